using Engine;
using KissGame.Gameplay;
using KissGame.Shell;
using KissGame.UI;

namespace KissGame.Levels;

/// <summary>
/// The menu's scene controller: Play opens the chosen level screen, or on the very first launch the dress-up
/// room with the first level; Settings opens the sound settings popup. The level screen the last Play chose
/// lives for the whole run, so the finish popup knows where the last level of a part leads.
/// </summary>
public class Menu : Main
{
    /// <summary>The level screen the menu opens first, until a Play chooses another.</summary>
    public const string DEFAULT_LEVELS_SCENE = "LevelsGrid";

    /// <summary>On the first launch Play opens the game scene directly.</summary>
    public bool loadGameAtFirstLaunch = true;

    /// <summary>Which level screen Play opens.</summary>
    public LevelsSceneType levelsSceneType = LevelsSceneType.LevelsGrid;

    /// <summary>The scene Play opens for <see cref="LevelsSceneType.Custom"/>.</summary>
    public string customLevelsScene = "";

    public Button? playButton;
    public Button? settingsButton;

    /// <summary>The sound settings popup.</summary>
    public PopupPanel? soundPanel;

    /// <summary>The level screen chosen by the last Play ("LevelsGrid" until then).</summary>
    public static string levelsSceneName
    {
        get => RunContext.Peek<MenuRunState>()?.levelsSceneName ?? DEFAULT_LEVELS_SCENE;
        set => RunContext.Get<MenuRunState>().levelsSceneName = value;
    }

    /// <summary>The scene a level-screen choice stands for.</summary>
    public static string SceneNameOf(LevelsSceneType type, string customLevelsScene) => type switch
    {
        LevelsSceneType.None => gameScene,
        LevelsSceneType.LevelsSimple => nameof(LevelsSceneType.LevelsSimple),
        LevelsSceneType.LevelsGrid => nameof(LevelsSceneType.LevelsGrid),
        LevelsSceneType.Custom => customLevelsScene,
        _ => DEFAULT_LEVELS_SCENE,
    };

    protected override void Start()
    {
        base.Start();
        playButton?.onClick.AddListener(OnPlay);
        settingsButton?.onClick.AddListener(OnSettings);
        QZEvents.Ad.Interstitial.Impression += PauseByBanner;
        CarriedGirl.MoveOutOfSight();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        QZEvents.Ad.Interstitial.Impression -= PauseByBanner;
    }

    /// <summary>Opens the sound settings popup with its animation.</summary>
    public void OnSettings() => soundPanel?.OpenPanel(false);

    /// <summary>Play: the level screen, or on the first launch the dress-up room with the first level.</summary>
    public void OnPlay()
    {
        levelsSceneName = SceneNameOf(levelsSceneType, customLevelsScene);
        if (!loadGameAtFirstLaunch || !BaseProfile.instance.firstLaunch)
        {
            LoadSceneS(levelsSceneName, false);
            return;
        }

        PlatformLog.Log("first launch, loading Game");
        LevelManager.instance.currentLevel = 0;
        // The first level belongs to the first part; the run's part starts elsewhere, so choose it here or
        // level 0 would be played in another part's setting.
        Gameplay.Game.NumberScene = 1;
        LoadSceneS(gameScene, false);
        if (levelsSceneName != gameScene && levelsSceneName != menuScene)
        {
            string levels = levelsSceneName;
            AddBackAction(() =>
            {
                SceneManager.LoadScene(levels);
                RemoveBackAction();
            });
        }
    }

    /// <summary>An interstitial is on screen.</summary>
    public void PauseByBanner() => PlatformLog.Log("Pause by banner");
}

/// <summary>The menu's process-wide members.</summary>
public sealed class MenuRunState
{
    public string levelsSceneName = Menu.DEFAULT_LEVELS_SCENE;
}
