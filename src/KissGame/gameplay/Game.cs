using Engine;
using KissGame.Levels;
using KissGame.Shell;
using KissGame.UI;
using QZEvents;
using Tallyfold;

namespace KissGame.Gameplay;

/// <summary>
/// Base of the play scenes' controllers: the pause and finish flow with its two popups, the guards that
/// keep them from opening together, pausing on focus loss and on an interstitial ad, and the level
/// start, win and loss reports. The chosen part lives for the whole run: the level screens set it and
/// the kissing scene, the kiss mechanic and the watchers read it.
/// </summary>
public class Game : Main
{
    public const string LEVEL_NAME_PREFIX = "Game/lvl";
    public const string LEVEL_MODE = "classic";
    public const string CANT_SHOW_PAUSE = "Can't show pause!";
    public const string CANT_SHOW_FINISH = "Can't show finish!";

    /// <summary>Shown when the level ends; carries a finish, star finish or record finish popup.</summary>
    public PopupPanel? finishPopup;

    /// <summary>The pause dialog, with child buttons "MenuButton" and "ReplayButton".</summary>
    public PopupPanel? pausePopup;

    /// <summary>The controller has finished its first-frame set-up.</summary>
    public bool started;

    /// <summary>A pause is pending or showing.</summary>
    public bool isPauseInvoked;

    /// <summary>The finish is pending or showing.</summary>
    public bool isFinishInvoked;

    private Action? _pauseByBanner;
    private Action? _backPauses;

    // A loss asks once; dropped because a pause was pending, it would leave the level without an end.
    private bool _lossHeldByPause;
    private float _lossDelay;

    /// <summary>The chosen part of the game, 1 to 4.</summary>
    public static int NumberScene
    {
        get => RunContext.Peek<GameRunState>()?.numberScene ?? GameRunState.INITIAL_PART;
        set => RunContext.Get<GameRunState>().numberScene = value;
    }

    /// <summary>The controller of the open play scene, none when there is none.</summary>
    public static Game? _instance
    {
        get => RunContext.Peek<GameRunState>()?.instance is { } game && IsAlive(game) ? game : null;
        set => RunContext.Get<GameRunState>().instance = value;
    }

    public static new Game? instance => _instance;

    /// <summary>"Game/lvl" followed by the level number.</summary>
    public static string LevelName(int level) => LEVEL_NAME_PREFIX + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        base.Awake();
        _instance = this;
    }

    protected override void Start()
    {
        base.Start();
        // Without a pause dialog a pause request could never be answered and the back key would stop working.
        if (IsAlive(pausePopup)) AddBackAction(_backPauses ??= BackPauses);
        WirePausePopup();
        WireFinishPopup();

        var levels = LevelManager.instance;
        if (levels.currentLevel == 0) BaseProfile.instance.score = 0;
        EventManager.StartLevel(LevelName(levels.currentLevel), LEVEL_MODE);

        _pauseByBanner ??= PauseByBanner;
        Ad.Interstitial.Impression += _pauseByBanner;
        started = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (RunContext.Peek<GameRunState>() is { } state && state.instance == this) state.instance = null;
        if (_pauseByBanner is not null) Ad.Interstitial.Impression -= _pauseByBanner;
    }

    private void BackPauses() => InvokePause(0);

    /// <summary>
    /// Takes this scene's pause action off the back stack before the scene is left forward, so the back
    /// key in the next scene never runs a pause of a controller that is gone. Only the newest action is
    /// taken: with a popup above it nothing is removed.
    /// </summary>
    protected void RemovePauseBackAction()
    {
        if (_backPauses is null || onBackPressed is not { Count: > 1 } stack || !ReferenceEquals(stack[^1], _backPauses)) return;
        RemoveBackAction();
        _backPauses = null;
    }

    private void WirePausePopup()
    {
        if (!IsAlive(pausePopup)) return;
        pausePopup.GetButton("MenuButton")?.onClick.AddListener(OnPauseMenu);
        pausePopup.GetButton("ReplayButton")?.onClick.AddListener(OnPauseReplay);
        pausePopup.onPanelClosed.AddListener(OnPauseClosed);
    }

    private void WireFinishPopup()
    {
        if (!IsAlive(finishPopup)) return;
        finishPopup.onOpenPanel.AddListener(PopTwoBackActions);
        if (finishPopup.GetComponent<FinishPopup>()?.menuButton is { } menu) menu.onClick.AddListener(ExecuteBackActionS);
        finishPopup.onPanelClosed.AddListener(OnFinishClosed);
    }

    // The popup's own close action and the pause action beneath it.
    private static void PopTwoBackActions()
    {
        RemoveBackAction();
        RemoveBackAction();
    }

    private static void OnPauseMenu()
    {
        PopTwoBackActions();
        if (SceneManager.activeScene.name == gameScene2) ExecuteBackActionSSS();
        else ExecuteBackActionSS();
    }

    private static void OnPauseReplay()
    {
        PopTwoBackActions();
        var scene = SceneManager.activeScene;
        if (scene.buildIndex >= 0) SceneManager.LoadScene(scene.buildIndex);
        else SceneManager.LoadScene(scene.name);
    }

    private void OnPauseClosed()
    {
        isPauseInvoked = false;
        if (!_lossHeldByPause) return;
        _lossHeldByPause = false;
        InvokeFinish(_lossDelay, false);
    }

    private void OnFinishClosed() => isFinishInvoked = false;

    private bool anyPopupShowing => (IsAlive(pausePopup) && pausePopup.isShowing) || (IsAlive(finishPopup) && finishPopup.isShowing);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) return;
        if (!started || isPauseInvoked || isFinishInvoked || anyPopupShowing)
        {
            PlatformLog.LogError(CANT_SHOW_PAUSE);
            return;
        }
        pausePopup?.OpenPanel(true);
    }

    /// <summary>An interstitial ad is on screen: pause at once, unless a popup or a request is already there.</summary>
    public void PauseByBanner()
    {
        // The ad events outlive a run; a controller whose run has ended lets go of them.
        if (_instance != this)
        {
            if (_pauseByBanner is not null) Ad.Interstitial.Impression -= _pauseByBanner;
            return;
        }
        PlatformLog.Log("Pause by banner");
        if (anyPopupShowing || isPauseInvoked || isFinishInvoked)
        {
            PlatformLog.LogError(CANT_SHOW_PAUSE);
            return;
        }
        isPauseInvoked = true;
        pausePopup?.OpenPanel(true);
    }

    /// <summary>Asks for the pause dialog after `delay` seconds of game time; ignored while a pause or a finish is invoked.</summary>
    public void InvokePause(float delay)
    {
        if (isPauseInvoked || isFinishInvoked) return;
        isPauseInvoked = true;
        Invoke(nameof(ShowPause), delay);
    }

    public void ShowPause()
    {
        if (anyPopupShowing)
        {
            PlatformLog.LogError(CANT_SHOW_PAUSE);
            return;
        }
        isPauseInvoked = true;
        pausePopup?.OpenPanel(false);
    }

    /// <summary>Ends the level as won or lost and shows the finish dialog after `delay` seconds of game time.</summary>
    public void InvokeFinish(float delay, bool success)
    {
        if (isFinishInvoked || isPauseInvoked)
        {
            if (!success && !isFinishInvoked)
            {
                _lossHeldByPause = true;
                _lossDelay = delay;
            }
            return;
        }
        isFinishInvoked = true;
        LoadFinishData(success);
        if (IsAlive(finishPopup)) PlayOnceOpened(finishPopup, success ? "Win" : "Lose");
        string level = LevelName(LevelManager.instance.currentLevel);
        if (success) EventManager.LevelWin(level, LEVEL_MODE);
        else EventManager.LevelLose(level, LEVEL_MODE);
        Invoke(nameof(ShowFinish), delay);
    }

    private static void PlayOnceOpened(PopupPanel popup, string sound)
    {
        Action? play = null;
        play = () =>
        {
            popup.onPanelOpened.RemoveListener(play!);
            NTSound.GetSound(sound)?.PlayOneShot();
        };
        popup.onPanelOpened.AddListener(play);
    }

    public void ShowFinish()
    {
        if (anyPopupShowing)
        {
            PlatformLog.LogError(CANT_SHOW_FINISH);
            return;
        }
        isFinishInvoked = true;
        finishPopup?.OpenPanel(false);
    }

    /// <summary>
    /// What both play scenes do before filling the finish popup: the profile's score and best take fixed
    /// values, and a won level always earns three stars and opens the levels that follow it.
    /// </summary>
    protected static void KeepFixedResult(bool success)
    {
        var profile = BaseProfile.instance;
        profile.score = 100;
        profile.highscore = 200;
        if (success) LevelManager.instance.CompleteLevel(3);
    }

    /// <summary>Fills the finish popup: the first of a star, record or plain finish popup found on it.</summary>
    public virtual void LoadFinishData(bool success)
    {
        if (!IsAlive(finishPopup)) return;
        if (finishPopup.GetComponent<StarFinishPopup>() is { } stars)
            stars.Configure(success, LevelManager.instance.currentLevelPrefs?.stars ?? 0);
        else if (finishPopup.GetComponent<RecordFinishPopup>() is { } record)
            record.Configure(success, BaseProfile.instance.score, BaseProfile.instance.highscore);
        else finishPopup.GetComponent<FinishPopup>()?.Configure(success);
    }
}
