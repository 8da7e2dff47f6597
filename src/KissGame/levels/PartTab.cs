using Engine;
using KissGame.Gameplay;

namespace KissGame.Levels;

/// <summary>A part button of the simple level screen: chooses the part and shows its levels and setting.</summary>
public sealed class PartTab : Behaviour
{
    /// <summary>The part (1 to 4).</summary>
    public int part = 1;

    public void Choose()
    {
        Game.NumberScene = part;
        FindObjectOfType<LevelsSimple>()?.SetInteractable();
        foreach (var backdrop in FindObjectsOfType<PartBackdrop>()) backdrop.Refresh();
        foreach (var tab in FindObjectsOfType<PartTab>()) tab.ShowChosen();
    }

    protected override void Start()
    {
        GetComponent<Button>()?.onClick.AddListener(Choose);
        ShowChosen();
    }

    private void ShowChosen()
    {
        float s = Game.NumberScene == part ? 1.12f : 1f;
        transform.localScale = new System.Numerics.Vector3(s, s, 1);
    }
}
