using System.Globalization;
using System.Numerics;
using Engine;
using KissGame.Gameplay;
using KissGame.Shell;

namespace KissGame.Levels;

/// <summary>
/// One part's card on the grid screen: its earned stars out of the part's best, a lock while none of its
/// levels is open, and a larger, brighter look while it is the chosen part.
/// </summary>
public sealed class PartCard : Behaviour
{
    /// <summary>The part (1 to 4).</summary>
    public int part = 1;

    /// <summary>Shows the earned stars, "7/15".</summary>
    public Label? starsLabel;

    /// <summary>Shown while every level of the part is closed.</summary>
    public SceneObject? lockObject;

    public float chosenScale = 1.08f;
    public float otherAlpha = 0.8f;

    /// <summary>Sets the card from the saved progress.</summary>
    public void Refresh(int levelsPerPart)
    {
        var levels = LevelManager.instance;
        int stars = 0;
        bool open = Main.unlock;
        for (int i = 0; i < levelsPerPart; i++)
        {
            var level = levels.GetLevelPrefs((part - 1) * levelsPerPart + i);
            if (level is null) continue;
            stars += level.stars;
            open |= level.available;
        }
        if (IsAlive(starsLabel))
            starsLabel.text = stars.ToString(CultureInfo.InvariantCulture) + "/" + (levelsPerPart * 3).ToString(CultureInfo.InvariantCulture);
        lockObject?.SetActive(!open);
        if (GetComponent<Button>() is { } button) button.interactable = open;

        bool chosen = Game.NumberScene == part;
        transform.localScale = chosen ? new Vector3(chosenScale, chosenScale, 1) : Vector3.One;
        var group = GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();
        group.alpha = chosen ? 1f : otherAlpha;
    }
}
