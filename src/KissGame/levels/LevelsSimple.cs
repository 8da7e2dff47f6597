using Engine;
using KissGame.Gameplay;
using KissGame.Shell;

namespace KissGame.Levels;

/// <summary>
/// The level screen of the chosen part's five levels in a row: available levels react, the others are
/// faded and ignore taps; a tap opens the kissing scene directly.
/// </summary>
public class LevelsSimple : Main
{
    /// <summary>Every button is available.</summary>
    public bool allAvaliable;

    /// <summary>Opacity of an unavailable button.</summary>
    public float disabledAlpha = 0.5f;

    /// <summary>The level buttons of one part, in level order.</summary>
    public Button?[]? levelButtons;

    /// <summary>The record last looked at.</summary>
    public Level? level;

    /// <summary>Kept for designers; the screen itself does not read them.</summary>
    public Image?[]? childrenImages;

    public Color c = Color.white;

    /// <summary>The opacity group last used.</summary>
    public CanvasGroup? cg;

    protected override void Start()
    {
        base.Start();
        CarriedGirl.MoveOutOfSight();
        SetupLevelManager();
        SetInteractable();
        if (levelButtons is null) return;
        for (int i = 0; i < levelButtons.Length; i++)
        {
            var button = levelButtons[i];
            if (!IsAlive(button)) continue;
            int index = i;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => OnLevelButtonClick(index));
        }
    }

    /// <summary>The first level of the chosen part.</summary>
    protected static int FirstLevelOfPart => (Game.NumberScene - 1) * 5;

    /// <summary>Makes the chosen part's level i current and opens the kissing scene.</summary>
    public void OnLevelButtonClick(int levelIndex)
    {
        LevelManager.instance.currentLevel = levelIndex + Game.NumberScene * 5 - 5;
        LoadSceneS(gameScene2, false);
    }

    /// <summary>Tells the level manager how many levels one part has (the number of buttons).</summary>
    public void SetupLevelManager()
    {
        if (levelButtons is null || levelButtons.Length == 0)
        {
            PlatformLog.LogError("Не заполнен массив кнопок уровней 'Level Buttons'!");
            return;
        }
        LevelManager.instance.levelsTotal = levelButtons.Length;
    }

    /// <summary>Each button reacts when its level is available (or everything is unlocked); the others fade.</summary>
    public void SetInteractable()
    {
        if (levelButtons is null) return;
        var levels = LevelManager.instance;
        for (int i = 0; i < levelButtons.Length; i++)
        {
            var button = levelButtons[i];
            if (!IsAlive(button)) continue;
            level = levels.GetLevelPrefs(i + FirstLevelOfPart);
            bool interactable = (level?.available ?? false) || allAvaliable || unlock;
            button.interactable = interactable;
            cg = GetOrAddCanvasGroup(button.sceneObject);
            cg.alpha = interactable ? 1f : disabledAlpha;
        }
    }

    /// <summary>The opacity group on the object, added when it has none.</summary>
    public CanvasGroup GetOrAddCanvasGroup(SceneObject obj) => obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
}
