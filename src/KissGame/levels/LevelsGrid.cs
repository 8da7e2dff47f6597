using Engine;
using KissGame.Gameplay;
using KissGame.Shell;

namespace KissGame.Levels;

/// <summary>
/// The level screen of star buttons: one button per level of a part, made from a template under a grid.
/// The part buttons choose the part (<see cref="Perehod"/>).
/// </summary>
public class LevelsGrid : Main
{
    /// <summary>Levels in each of the game's four parts.</summary>
    public const int LEVELS_PER_PART = 5;

    /// <summary>Parent of the level buttons.</summary>
    public GridLayout? grid;

    /// <summary>The buttons show their star rows.</summary>
    public bool showStars;

    /// <summary>Every button is available.</summary>
    public bool allAvaliable;

    /// <summary>Level buttons of one part; the level manager's count becomes four times this.</summary>
    public int totalLevels;

    /// <summary>Kept for designers; the screen itself does not read it.</summary>
    public int buttonSize = 240;

    /// <summary>One level button carrying an NTStarLevelButton.</summary>
    public Template? buttonPrefab;

    protected override void Awake()
    {
        base.Awake();
        SetLevelCount();
        LevelManager.instance.LoadPrefs();
    }

    protected override void Start()
    {
        base.Start();
        CarriedGirl.MoveOutOfSight();
    }

    /// <summary>Tells the level manager how many levels one part has.</summary>
    protected void SetLevelCount() => LevelManager.instance.levelsTotal = totalLevels;

    /// <summary>Makes the level buttons afresh.</summary>
    public void RespawnButtons()
    {
        if (IsAlive(grid))
        {
            var t = grid.transform;
            for (int i = t.childCount - 1; i >= 0; i--) DestroyImmediate(t.GetChild(i).sceneObject);
        }
        SetLevelCount();
        for (int i = 0; i < totalLevels; i++) AddLevelButton(i);
    }

    /// <summary>Makes the button of one level under the grid, at child position levelIndex.</summary>
    public virtual void AddLevelButton(int levelIndex)
    {
        if (buttonPrefab is null)
        {
            PlatformLog.LogError("Добавьте префаб кнопки");
            return;
        }
        if (!IsAlive(grid)) return;
        var made = Instantiate(buttonPrefab, grid.transform);
        made.transform.SetSiblingIndex(levelIndex);
        made.name = "LevelButton" + (levelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (made.GetComponent<NTStarLevelButton>() is { } star) Configure(star, levelIndex);
    }

    /// <summary>Gives a fresh star button its level and the screen's switches.</summary>
    protected virtual void Configure(NTStarLevelButton star, int levelIndex)
    {
        star.levelIndex = levelIndex;
        star.showStars = showStars;
        star.forceAvaliable = allAvaliable;
    }

    /// <summary>Chooses the part (1 to 4) for the part buttons.</summary>
    public virtual void Perehod(int nomer) => Game.NumberScene = nomer;
}
