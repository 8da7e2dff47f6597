using Engine;
using QZConfigsParser;
using QZLogging;
using QZUtils;

namespace QZEvents;

/// <summary>
/// The events hub: one instance for the whole run, on the persistent scene object "QZEvents", which is the
/// address the native events layer sends its message callbacks to. Once the configuration is read it
/// registers the plugin's event channels with the native layer; from its frame tick it watches scene
/// changes, the time scale and the screen orientation and raises its events, to which the native forwarders
/// are subscribed while automatic interstitials are on (that is how the native layer hears of new scenes and
/// decides on interstitials itself); and it turns the native layer's callbacks into the events of the ad,
/// consent, sharing and internet interfaces. Under the plugin host it takes its settings from the host.
/// </summary>
public partial class QZEvents : Behaviour
{
    private static QZEventsRunState run => RunContext.Get<QZEventsRunState>();

    /// <summary>The start-up scene: a change away from it is never reported.</summary>
    public const string CUSTOM_CODE_SCENE_NAME = "SceneCustomCode";

    /// <summary>A root object of this name keeps its scene from being reported.</summary>
    public const string NO_NEW_SCENE_EVENT = "NoNewSceneInterstitial";

    /// <summary>Settings-store key: the day of the year of the last start (read by the start-popup decision).</summary>
    public const string NAME_LAST_STARTUP_DAY = "LastStartupDay";

    /// <summary>The hub's scene object name, the address of the native layer's callbacks.</summary>
    public const string OBJECT_NAME = "QZEvents";

    /// <summary>The native event channels registered at plug-in start, in this order.</summary>
    public static readonly IReadOnlyList<string> Channels = new[] { "banner", "interstitial", "video", "rewardedVideo", "sharing", "internet", "policy" };

    // ---- designer-set values ----

    /// <summary>Scenes a change into which may be reported; none: every change may be, empty: none may be.</summary>
    public List<AutoInterstitialScene>? autoInterstitialScenes;

    /// <summary>Verbose lines here and in the bridge.</summary>
    public bool DebugMode;

    /// <summary>Draw the events debug page (without the host; under the host the host draws it).</summary>
    public bool DebugMenu;

    public bool HandleController;

    /// <summary>Let the native layer hear of scene changes, pauses, resumes, inactivity and orientation.</summary>
    public bool AutoInterstitial = true;

    public bool CrossAd;
    public bool AdAtStart = true;
    public float StartScreenOpacity = 0.95f;
    public int InterstitialDelay = 60;

    /// <summary>Freeze time and audio while an interstitial shows.</summary>
    public bool AutoPause;

    // ---- per hub ----

    private string currentLevel = "";
    private float time;
    private float currentTimescale = 1f;

    // Unknown until the first frame tick, so that tick always reports the orientation once.
    private ScreenOrientation? CurrentOrientation;

    private Scene? lastSceneSeen;
    private bool forwardersSubscribed;
    private bool sceneLoadedSubscribed;

    // ---- settings written by the plugin host (read only while customCodeEnable is on) ----

    public static bool customCodeEnable
    {
        get => RunContext.Peek<QZEventsRunState>()?.customCodeEnable ?? default;
        set => RunContext.Get<QZEventsRunState>().customCodeEnable = value;
    }
    public static bool ccDebugMode
    {
        get => RunContext.Peek<QZEventsRunState>()?.ccDebugMode ?? default;
        set => RunContext.Get<QZEventsRunState>().ccDebugMode = value;
    }
    public static bool ccDebugMenu
    {
        get => RunContext.Peek<QZEventsRunState>()?.ccDebugMenu ?? default;
        set => RunContext.Get<QZEventsRunState>().ccDebugMenu = value;
    }
    public static bool ccHandleController
    {
        get => RunContext.Peek<QZEventsRunState>()?.ccHandleController ?? default;
        set => RunContext.Get<QZEventsRunState>().ccHandleController = value;
    }
    public static bool ccAutoInterstitial
    {
        get => RunContext.Peek<QZEventsRunState>()?.ccAutoInterstitial ?? default;
        set => RunContext.Get<QZEventsRunState>().ccAutoInterstitial = value;
    }

    /// <summary>The host's scene list, handed over as the same list object (compared by identity).</summary>
    public static List<AutoInterstitialScene>? ccAutoInterstitialScenes
    {
        get => RunContext.Peek<QZEventsRunState>()?.ccAutoInterstitialScenes;
        set => RunContext.Get<QZEventsRunState>().ccAutoInterstitialScenes = value;
    }

    public static bool ccCrossAd
    {
        get => RunContext.Peek<QZEventsRunState>()?.ccCrossAd ?? default;
        set => RunContext.Get<QZEventsRunState>().ccCrossAd = value;
    }
    public static bool ccAdAtStart
    {
        get => RunContext.Peek<QZEventsRunState>()?.ccAdAtStart ?? default;
        set => RunContext.Get<QZEventsRunState>().ccAdAtStart = value;
    }
    public static float ccStartScreenOpacity
    {
        get => RunContext.Peek<QZEventsRunState>()?.ccStartScreenOpacity ?? 0.95f;
        set => RunContext.Get<QZEventsRunState>().ccStartScreenOpacity = value;
    }
    public static int ccInterstitialDelay
    {
        get => RunContext.Peek<QZEventsRunState>()?.ccInterstitialDelay ?? 60;
        set => RunContext.Get<QZEventsRunState>().ccInterstitialDelay = value;
    }
    public static bool ccAutoPause
    {
        get => RunContext.Peek<QZEventsRunState>()?.ccAutoPause ?? default;
        set => RunContext.Get<QZEventsRunState>().ccAutoPause = value;
    }

    // ---- process-wide ----

    /// <summary>The single live hub, or none.</summary>
    public static QZEvents? Instance
    {
        get => RunContext.Peek<QZEventsRunState>()?.instance;
        private set => RunContext.Get<QZEventsRunState>().instance = value;
    }

    /// <summary>Plug-in start has finished.</summary>
    public static bool isInit
    {
        get => RunContext.Peek<QZEventsRunState>()?.isInit ?? default;
        private set => RunContext.Get<QZEventsRunState>().isInit = value;
    }

    /// <summary>The hub's scene object name once it is the instance ("QZEvents"); empty before.</summary>
    public static string currentGameObjectName
    {
        get => RunContext.Peek<QZEventsRunState>()?.currentGameObjectName ?? "";
        private set => RunContext.Get<QZEventsRunState>().currentGameObjectName = value;
    }

    /// <summary>The events plugin's logger; the bridges and the ad interface write through it too.</summary>
    public static QZLogger logger => RunContext.find is null ? QZLogger.GetInstance("QZEvents: ") : RunContext.Get<QZEventsRunState>().logger;

    public static bool firstShow
    {
        get => RunContext.Peek<QZEventsRunState>()?.firstShow ?? default;
        private set => RunContext.Get<QZEventsRunState>().firstShow = value;
    }
    public static bool shown
    {
        get => RunContext.Peek<QZEventsRunState>()?.shown ?? default;
        private set => RunContext.Get<QZEventsRunState>().shown = value;
    }

    /// <summary>Whether the native layer took the hub as interstitial listener in the last start-popup decision.</summary>
    public static bool ListenerReady
    {
        get => RunContext.Peek<QZEventsRunState>()?.listenerReady ?? default;
        private set => RunContext.Get<QZEventsRunState>().listenerReady = value;
    }

    // Connectivity and the clock, replaceable so the start-popup decision can be tried on any day and network.
    // Seams for tests: where the start-screen check reads the network and the date.
    internal static Func<bool> isConnected { get => run.isConnected; set => run.isConnected = value; }
    internal static Func<DateTime> now { get => run.now; set => run.now = value; }


    // The native forwarders, made once so they can be found again for removal.
    private static readonly Action ForwardNewScene = NativeBridge.NewSceneEvent;
    private static readonly Action ForwardPause = NativeBridge.PauseSceneEvent;
    private static readonly Action ForwardResume = NativeBridge.ResumeSceneEvent;
    private static readonly Action ForwardApplicationInactive = NativeBridge.ApplicationInactiveEvent;
    private static readonly Action ForwardOrientationChange = NativeBridge.OrientationChangeEvent;
    private static readonly Action InterstitialLoadedHandler = OnInterstitialLoaded;
    private static readonly Action InterstitialFailedHandler = OnInterstitialFailed;

    /// <summary>A scene change qualified for a new-scene report.</summary>
    public static event Action NewSceneEvent { add => Ad.Add(run.newScene, value); remove => run.newScene.Remove(value); }

    /// <summary>The game's time scale became 0.</summary>
    public static event Action PauseEvent { add => Ad.Add(run.pause, value); remove => run.pause.Remove(value); }

    /// <summary>The game's time scale left 0.</summary>
    public static event Action ResumeEvent { add => Ad.Add(run.resume, value); remove => run.resume.Remove(value); }

    /// <summary><see cref="OnApplicationInactive"/> was called.</summary>
    public static event Action ApplicationInactiveEvent { add => Ad.Add(run.applicationInactive, value); remove => run.applicationInactive.Remove(value); }

    /// <summary>The screen orientation differs from the last one seen.</summary>
    public static event Action OrientationChangeEvent { add => Ad.Add(run.orientationChange, value); remove => run.orientationChange.Remove(value); }

    /// <summary>The native layer reported an interstitial loaded ("onInterstitialLoaded").</summary>
    public static event Action InterstitialLoadedEvent { add => Ad.Add(run.interstitialLoaded, value); remove => run.interstitialLoaded.Remove(value); }

    /// <summary>The native layer reported an interstitial failing to load ("onInterstitialFailed").</summary>
    public static event Action InterstitialFailedEvent { add => Ad.Add(run.interstitialFailed, value); remove => run.interstitialFailed.Remove(value); }

    /// <summary>Plug-in start has finished.</summary>
    public static event Action EndInit { add => Ad.Add(run.endInit, value); remove => run.endInit.Remove(value); }

    // ---- static operations ----

    /// <summary>Runs the callback now when the hub has started, else when it does.</summary>
    public static void isInitPlugin(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (isInit) callback();
        else run.endInit.Add(callback);
    }

    /// <summary>Raises <see cref="ApplicationInactiveEvent"/>; the plugin host calls it.</summary>
    public static void OnApplicationInactive() => run.applicationInactive.Raise();

    /// <summary>Whether the native layer took the hub as interstitial listener in the last start-popup decision.</summary>
    public static bool isShowExitPopup() => ListenerReady;

    public static void onInterstitialFailedStatic()
    {
        if (IsAlive(Instance)) run.interstitialFailed.Raise();
    }

    /// <summary>
    /// Whether to show a popup at start: only for the running hub, when the native layer takes it as
    /// interstitial listener, the device is online, and the last start recorded in the settings store was on
    /// another day. On the recorded day the answer is no, for the rest of the run.
    /// </summary>
    public static bool isShowStartPopup()
    {
        if (!IsAlive(Instance)) return false;
        try
        {
            if (firstShow) return false;
            ListenerReady = NativeBridge.SetInterstitialListener(OBJECT_NAME);
            if (shown || !isConnected() || !ListenerReady) return false;
            int lastDay = Settings.GetInt(NAME_LAST_STARTUP_DAY, -1);
            if (lastDay != now().DayOfYear) return true;
            shown = true;
            return false;
        }
        catch (Exception e)
        {
            logger.Log("isShowStartPopup Error. Message: " + e.Message);
            return false;
        }
    }

    // ---- instance operations ----

    public void OnNewScene() => run.newScene.Raise();

    public void OnPauseEvent() => run.pause.Raise();

    public void OnResumeEvent() => run.resume.Raise();

    /// <summary>Draws the events debug page, made on first use and kept for the run (call in a GUI pass).</summary>
    public void DrawDebugMenu() => (RunContext.Get<QZEventsRunState>().debugMenu ??= new UI.Menu()).Show();

    /// <summary>Closes the events debug page; the next time it opens it starts at its main folder.</summary>
    public void CloseDebugMenu()
    {
        DebugMenu = false;
        RunContext.Peek<QZEventsRunState>()?.debugMenu?.Reset();
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        QZParseJsonConfig.EnsureReader();
        // At once when the files are read already (as under the host), else when they are.
        QZParseJsonConfig.isParseEnd(LoadPlugin);
    }

    /// <summary>Plug-in start, once both configuration files are read.</summary>
    private void LoadPlugin()
    {
        if (isDestroyed) return;
        if (IsAlive(Instance) && Instance != this)
        {
            Destroy(sceneObject);
            return;
        }

        Instance = this;
        DontDestroyOnLoad(sceneObject);
        sceneObject.name = OBJECT_NAME;
        currentGameObjectName = sceneObject.name;

        if (customCodeEnable) AdoptHostSettings();

        if (AutoInterstitial)
        {
            SubscribeForwarders();
            autoInterstitialScenes = AutoInterstitialScene.UpdateList(autoInterstitialScenes, false);
        }

        if (AutoPause)
        {
            SceneManager.sceneLoaded += OnSceneLoaded;
            sceneLoadedSubscribed = true;
            PauseController.Init();
        }

        run.interstitialLoaded.Add(InterstitialLoadedHandler);
        run.interstitialFailed.Add(InterstitialFailedHandler);

        NativeBridge.SetDebugMode(DebugMode);

        if (Ad.enableCrossRequired) NativeBridge.EnableCross(OBJECT_NAME);

        foreach (var channel in Channels) NativeBridge.AddAdListener(OBJECT_NAME, channel);

        isInit = true;
        run.endInit.Raise();
    }

    protected override void Update()
    {
        if (Instance is not null && Instance != this) return; // a second hub, gone at the end of this frame

        if (customCodeEnable)
        {
            AdoptHostSettings();
            // The host can only switch the bridge's lines on; nothing switches them off during a run.
            if (DebugMode && !NativeBridge.GetDebugMode()) NativeBridge.SetDebugMode(true);
        }

        // A new scene restarts the engine's level clock below the hub's count, so the check fires in the
        // first frame tick of every scene. The clock alone misses two cases: the hub's own first tick, which
        // under the host comes after the first game scene has already opened, and a scene that lasted a
        // single frame (the count is still 0). Seeing another scene object catches both.
        var scene = SceneManager.activeScene;
        if (time >= Time.timeSinceLevelLoad || !ReferenceEquals(scene, lastSceneSeen))
        {
            lastSceneSeen = scene;
            SetNewLevel(scene);
        }
        else
        {
            time += Time.deltaTime;
        }

        float timeScale = Time.timeScale;
        if (timeScale != currentTimescale)
        {
            if (timeScale == 0f)
            {
                OnPauseEvent();
                currentTimescale = 0f;
            }
            else
            {
                bool wasPaused = currentTimescale == 0f;
                currentTimescale = timeScale;
                if (wasPaused) OnResumeEvent();
            }
        }

        var orientation = Screen.orientation;
        if (CurrentOrientation != orientation)
        {
            CurrentOrientation = orientation;
            run.orientationChange.Raise();
        }
    }

    protected override void OnGui()
    {
        if (Instance != this) return;
        if (DebugMenu && !customCodeEnable) DrawDebugMenu();
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        if (sceneLoadedSubscribed && EngineHost.Current is not null) SceneManager.sceneLoaded -= OnSceneLoaded;
        sceneLoadedSubscribed = false;
    }

    /// <summary>The host's settings, taken whenever the host is running.</summary>
    private void AdoptHostSettings()
    {
        DebugMode = ccDebugMode;
        DebugMenu = ccDebugMenu;
        HandleController = ccHandleController;
        CrossAd = ccCrossAd;
        AdAtStart = ccAdAtStart;
        StartScreenOpacity = ccStartScreenOpacity;
        InterstitialDelay = ccInterstitialDelay;
        if (ccAutoInterstitial != AutoInterstitial)
        {
            AutoInterstitial = ccAutoInterstitial;
            ResubscribeForwarders();
        }
        // Also an absent host list replaces the hub's: the hub then has no list.
        if (!ReferenceEquals(ccAutoInterstitialScenes, autoInterstitialScenes)) autoInterstitialScenes = ccAutoInterstitialScenes;
        if (ccAutoPause != AutoPause) AutoPause = ccAutoPause;
    }

    private void ResubscribeForwarders()
    {
        UnsubscribeForwarders();
        if (AutoInterstitial) SubscribeForwarders();
    }

    // Each forwarder is on its event at most once, so a report never reaches the native layer twice.
    private void SubscribeForwarders()
    {
        if (forwardersSubscribed) return;
        run.newScene.Add(ForwardNewScene);
        run.pause.Add(ForwardPause);
        run.resume.Add(ForwardResume);
        run.applicationInactive.Add(ForwardApplicationInactive);
        run.orientationChange.Add(ForwardOrientationChange);
        forwardersSubscribed = true;
    }

    private void UnsubscribeForwarders()
    {
        run.newScene.Remove(ForwardNewScene);
        run.pause.Remove(ForwardPause);
        run.resume.Remove(ForwardResume);
        run.applicationInactive.Remove(ForwardApplicationInactive);
        run.orientationChange.Remove(ForwardOrientationChange);
        forwardersSubscribed = false;
    }

    /// <summary>A new scene is seen: it is reported when the change qualifies and nothing holds reports back.</summary>
    private void SetNewLevel(Scene scene)
    {
        string name = scene.name;
        if (name == currentLevel) return;

        bool mayReport = !HasNoReportMarker(scene)
            && currentLevel.Length != 0 && currentLevel != CUSTOM_CODE_SCENE_NAME
            && (autoInterstitialScenes is null || autoInterstitialScenes.Exists(e => e is not null && e.name == name && !e.skip));

        time = 0f;
        currentLevel = name;

        if (mayReport && run.newScene.count > 0 && AutoInterstitial && !Ad.disablingAdsIsInProgress) OnNewScene();
    }

    private static bool HasNoReportMarker(Scene scene)
    {
        foreach (var root in scene.GetRootObjects())
            if (root.name == NO_NEW_SCENE_EVENT) return true;
        return false;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (PauseController.needToPause) StartCoroutine(PauseController.SetPauseIfNecessery());
    }

    private static void OnInterstitialLoaded() => logger.Log("interstitialLoadedEvent");

    private static void OnInterstitialFailed()
    {
        // Nothing to do: the native layer tries again on its own.
    }

    /// <summary>A scene after which a new-scene report is allowed (unless <see cref="skip"/>).</summary>
    public sealed record AutoInterstitialScene
    {
        public string name = "";

        /// <summary>The entry allows no reports.</summary>
        public bool skip;

        public AutoInterstitialScene()
        {
        }

        public AutoInterstitialScene(string name, bool skip)
        {
            this.name = name;
            this.skip = skip;
        }

        /// <summary>
        /// Builds or refreshes a scene list from the project file's scene names. Not from the inspector: an
        /// existing list is kept as it is, a missing one is made from the configured names (empty when there
        /// are none). From the inspector: every entry is switched on when its name is configured and off when
        /// it is not (entries stay as they are when the project file names no scenes).
        /// </summary>
        public static List<AutoInterstitialScene> UpdateList(List<AutoInterstitialScene>? source, bool fromInspector)
        {
            var configured = QZProjectInfoInside.autoInterstitialScenes;
            if (!fromInspector)
            {
                if (source is not null) return source;
                var made = new List<AutoInterstitialScene>();
                if (configured is not null)
                    foreach (var name in configured) made.Add(new AutoInterstitialScene(name, false));
                return made;
            }

            source ??= new List<AutoInterstitialScene>();
            if (configured is not null)
                foreach (var entry in source)
                    if (entry is not null) entry.skip = !configured.Contains(entry.name);
            return source;
        }
    }
}

/// <summary>The events hub's process-wide members: the live hub, the host's settings, the plugin's event listeners.</summary>
public sealed class QZEventsRunState
{
    public Func<bool> isConnected = QZNetwork.IsConnected;
    public Func<DateTime> now = static () => DateTime.Now;
    public bool customCodeEnable;
    public bool ccDebugMode;
    public bool ccDebugMenu;
    public bool ccHandleController;
    public bool ccAutoInterstitial;
    public List<QZEvents.AutoInterstitialScene>? ccAutoInterstitialScenes;
    public bool ccCrossAd;
    public bool ccAdAtStart;
    public float ccStartScreenOpacity = 0.95f;
    public int ccInterstitialDelay = 60;
    public bool ccAutoPause;
    public QZEvents? instance;
    public bool isInit;
    public string currentGameObjectName = "";
    public readonly QZLogger logger = QZLogger.GetInstance("QZEvents: ");
    public bool firstShow;
    public bool shown;
    public bool listenerReady;
    public readonly ProcessEvent newScene = new();
    public readonly ProcessEvent pause = new();
    public readonly ProcessEvent resume = new();
    public readonly ProcessEvent applicationInactive = new();
    public readonly ProcessEvent orientationChange = new();
    public readonly ProcessEvent interstitialLoaded = new();
    public readonly ProcessEvent interstitialFailed = new();
    public readonly ProcessEvent endInit = new();

    /// <summary>The events debug page, made by the first <see cref="QZEvents.DrawDebugMenu"/>.</summary>
    public UI.Menu? debugMenu;
}
