using Engine;
using QZConfigsParser;

namespace KissGame.Shell;

/// <summary>
/// Base of every scene controller: scene changes by name (the heavy game scene through the loading scene),
/// the back-action stack that the back key and the scenes' back buttons run, and the once-per-run set-up
/// of the game shell. The stack lives for the whole run; entering the menu resets it to the quit action.
/// </summary>
public class Main : Behaviour
{
    public const string menuScene = "Menu";
    public const string gameScene = "Game";
    public const string gameScene2 = "Game2";
    public const string dummyScene = "Dummy";
    public const string levelsGridScene = "LevelsGrid";

    /// <summary>Log every change of the back-action stack.</summary>
    public bool logEvents;

    /// <summary>The scene's on-screen back button, if it has one.</summary>
    public Button? backButton;

    // A restarted engine (or the next test) is a new run with no stack.
    private static MainRunState? Current => EngineHost.Current is null ? null : RunContext.Get<MainRunState>();

    private static MainRunState Required => RunContext.Get<MainRunState>();

    /// <summary>The last created scene controller; when none is set, the first active one in the open scenes.</summary>
    public static Main? instance
    {
        get
        {
            var state = Current;
            if (state is null) return null;
            if (state.instance is { } last && IsAlive(last)) return last;
            state.instance = FindObjectOfType<Main>();
            return state.instance;
        }
    }

    /// <summary>True once the shell's once-per-run set-up has run.</summary>
    public static bool initialized => Current?.initialized ?? false;

    /// <summary>The back-action stack, bottom first; null until the first scene controller is created.</summary>
    public static IReadOnlyList<Action>? onBackPressed => Current?.onBackPressed;

    /// <summary>The scene the loading scene opens.</summary>
    public static string? sceneToLoad
    {
        get => Current?.sceneToLoad;
        set => Required.sceneToLoad = value;
    }

    // ---------- build parameters ----------

    public static bool unlock => QZParseJsonConfig.GetQZBuildParams()?.unlock ?? false;
    public static bool hasBanner => QZParseJsonConfig.GetQZBuildParams()?.hasBanner ?? false;
    public static string? bundle => QZParseJsonConfig.GetQZBuildParams()?.bundle;
    public static string? platform => QZParseJsonConfig.GetQZBuildParams()?.platform;

    // ---------- once per run ----------

    public static void Init()
    {
        var state = Required;
        if (state.initialized) return;
        state.initialized = true;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        // Players who use the keys see where they are.
        FocusNavigator.showRing = true;
        Localization.SetDictionary("localization");
        Localization.SetLanguage(0);
        LanguageChoice.ApplyStoredChoice();
    }

    // ---------- the back-action stack ----------

    private static bool LogEvents => instance?.logEvents ?? false;

    /// <summary>A new stack holding only the quit action.</summary>
    public static void CreateActionList()
    {
        Required.onBackPressed = new List<Action> { QuitAction };
        if (LogEvents) PlatformLog.Log("Action list created");
    }

    private static void QuitAction()
    {
        // On desktop the menu asks before the game closes.
        if (Levels.QuitQuestion.Ask()) return;
        PlatformLog.LogError("Quit Action");
        Application.Quit();
    }

    /// <summary>The stack, made with its quit action if a popup or a scene change comes before any scene controller.</summary>
    private static List<Action> Stack()
    {
        if (Required.onBackPressed is null) CreateActionList();
        return Required.onBackPressed!;
    }

    public static void AddBackAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var stack = Stack();
        stack.Add(action);
        if (LogEvents) PlatformLog.Log("Action added, length " + stack.Count);
    }

    /// <summary>Makes the back key do nothing until the matching RemoveBackAction.</summary>
    public static void AddEmptyBackAction()
    {
        var stack = Stack();
        stack.Add(static () => { });
        if (LogEvents) PlatformLog.Log("Empty Action added, length " + stack.Count);
    }

    public static void RemoveBackAction()
    {
        var stack = Current?.onBackPressed;
        if (stack is null || stack.Count == 0)
        {
            PlatformLog.LogError("Empty back action list, nothing to remove");
            return;
        }
        if (stack.Count == 1)
        {
            PlatformLog.Log("Can't remove quit action!");
            return;
        }
        stack.RemoveAt(stack.Count - 1);
        if (LogEvents) PlatformLog.Log("Action removed, length " + stack.Count);
    }

    /// <summary>Runs the newest action without removing it: an action pops itself when it should.</summary>
    public static void ExecuteBackActionS()
    {
        var stack = Current?.onBackPressed;
        if (stack is null || stack.Count == 0)
        {
            PlatformLog.LogError("Empty back action list, something gone wrong");
            return;
        }
        stack[^1]();
    }

    // ---------- scene changes ----------

    /// <summary>
    /// Opens a scene and pushes the action that comes back to this one. "Game", and any scene when asked
    /// for asynchronously, opens through the loading scene; the way back goes through it only when asked
    /// for asynchronously.
    /// </summary>
    public static void LoadSceneS(string sceneName, bool asyncronious)
    {
        string from = SceneManager.activeScene.name;
        bool backThroughLoading = asyncronious;
        Action goBack = () =>
        {
            if (backThroughLoading) OpenThroughLoadingScene(from);
            else SceneManager.LoadScene(from);
            RemoveBackAction();
        };
        AddBackAction(goBack);
        if (sceneName == gameScene || asyncronious)
        {
            // The loading scene takes the player back by this action when its load fails.
            OpenThroughLoadingScene(sceneName);
            return;
        }
        // A scene that cannot be opened leaves the player where they are, so its way back goes too: left on
        // the stack, the back key would only open this same scene again.
        var load = SceneManager.LoadScene(sceneName);
        if (load is null) TakeOff(goBack);
        else load.completed += done =>
        {
            if (((SceneLoadOperation)done).error is not null) TakeOff(goBack);
        };
    }

    // Removes one action wherever it is (others may have been pushed above it meanwhile); never the quit action.
    private static void TakeOff(Action action)
    {
        var stack = Current?.onBackPressed;
        if (stack is null) return;
        int at = stack.LastIndexOf(action);
        if (at <= 0) return;
        stack.RemoveAt(at);
        if (LogEvents) PlatformLog.Log("Action removed, length " + stack.Count);
    }

    private static void OpenThroughLoadingScene(string sceneName)
    {
        sceneToLoad = sceneName;
        SceneManager.LoadScene(dummyScene);
    }

    public static void ExecuteBackActionSS() => LoadSceneS(menuScene, false);

    public static void ExecuteBackActionSSS() => LoadSceneS(levelsGridScene, false);

    // ---------- for buttons ----------

    public void ExecuteBackAction() => ExecuteBackActionS();

    public void LoadScene(string sceneName) => LoadSceneS(sceneName, false);

    public void Quit() => Application.Quit();

    // ---------- lifecycle ----------

    protected override void Awake()
    {
        Init();
        var state = Required;
        state.instance = this;
        if (state.onBackPressed is null || SceneManager.activeScene.name == menuScene) CreateActionList();
        if (!state.loadingSceneReadAhead && SceneManager.activeScene.name != dummyScene) StartCoroutine(ReadLoadingSceneAhead());
    }

    /// <summary>
    /// The first scene controller of the run has the loading scene read on a worker, so the first change of
    /// scene through it shows it at once instead of waiting for its pictures to be drawn. It waits until its
    /// own scene has been shown: the start is not slowed, and the pictures the start keeps for the next one
    /// stay those of the first screen.
    /// </summary>
    private static System.Collections.IEnumerator ReadLoadingSceneAhead()
    {
        yield return null;
        yield return null;
        var state = Required;
        if (state.loadingSceneReadAhead) yield break;
        state.loadingSceneReadAhead = true;
        EngineHost.Current?.PrepareSceneAhead(dummyScene);
    }

    protected override void Start()
    {
        if (backButton is null) return;
        var click = backButton.onClick;
        if (click.GetPersistentEventCount() == 0)
        {
            click.AddListener(ExecuteBackActionS);
            return;
        }
        // The back key does what the designer made the button do.
        var button = backButton;
        AddBackAction(() =>
        {
            if (IsAlive(button)) button.onClick.Invoke();
        });
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) ExecuteBackActionS();
    }

    protected override void OnDestroy()
    {
        if (Current is { } state) state.instance = null;
    }
}

/// <summary>The shell's process-wide members: the scene controller, the once-per-run set-up, the back-action stack.</summary>
public sealed class MainRunState
{
    public Main? instance;
    public bool initialized;
    public List<Action>? onBackPressed;
    public string? sceneToLoad;
    public bool loadingSceneReadAhead;
}
