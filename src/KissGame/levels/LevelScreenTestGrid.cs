using System.Numerics;
using Engine;

namespace KissGame.Levels;

/// <summary>The harness on a grid: the gaps between buttons shrink as buttons are added.</summary>
public sealed class LevelScreenTestGrid : LevelScreenTest
{
    public override void AddLevelButton()
    {
        base.AddLevelButton();
        ChangeSpacing();
    }

    public override void RemoveLevelButton()
    {
        base.RemoveLevelButton();
        ChangeSpacing();
    }

    public override void RemoveAllButtons()
    {
        base.RemoveAllButtons();
        ChangeSpacing();
    }

    /// <summary>The horizontal gap for the number of buttons; the vertical one stays 10.</summary>
    public void ChangeSpacing()
    {
        if (GetComponent<GridLayout>() is not { } grid) return;
        grid.spacing = new Vector2(SpacingFor(transform.childCount), 10);
    }

    public static float SpacingFor(int n) => n switch
    {
        <= 15 => 240,
        <= 20 => 220,
        <= 24 => 140,
        <= 28 => 80,
        <= 32 => 40,
        _ => 5,
    };
}
