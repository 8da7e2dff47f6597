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

    public static bool customCodeEnable { get; set; }
    public static bool ccDebugMode { get; set; }
    public static bool ccDebugMenu { get; set; }
    public static bool ccHandleController { get; set; }
    public static bool ccAutoInterstitial { get; set; }

    /// <summary>The host's scene list, handed over as the same list object (compared by identity).</summary>
    public static List<AutoInterstitialScene>? ccAutoInterstitialScenes { get; set; }

    public static bool ccCrossAd { get; set; }
    public static bool ccAdAtStart { get; set; }
    public static float ccStartScreenOpacity { get; set; } = 0.95f;
    public static int ccInterstitialDelay { get; set; } = 60;
    public static bool ccAutoPause { get; set; }

    // ---- process-wide ----

    /// <summary>The single live hub, or none.</summary>
    public static QZEvents? Instance { get; private set; }

    /// <summary>Plug-in start has finished.</summary>
    public static bool isInit { get; private set; }

    /// <summary>The hub's scene object name once it is the instance ("QZEvents"); empty before.</summary>
    public static string currentGameObjectName { get; private set; } = "";

    /// <summary>The events plugin's logger; the bridges and the ad interface write through it too.</summary>
    public static QZLogger logger { get; } = QZLogger.GetInstance("QZEvents: ");

    public static bool firstShow { get; private set; }
    public static bool shown { get; private set; }

    /// <summary>Whether the native layer took the hub as interstitial listener in the last start-popup decision.</summary>
    public static bool ListenerReady { get; private set; }

    // Connectivity and the clock, replaceable so the start-popup decision can be tried on any day and network.
    internal static Func<bool> isConnected = QZNetwork.IsConnected;
    internal static Func<DateTime> now = static () => DateTime.Now;

    private static readonly ProcessEvent s_newScene = new();
    private static readonly ProcessEvent s_pause = new();
    private static readonly ProcessEvent s_resume = new();
    private static readonly ProcessEvent s_applicationInactive = new();
    private static readonly ProcessEvent s_orientationChange = new();
    private static readonly ProcessEvent s_interstitialLoaded = new();
    private static readonly ProcessEvent s_interstitialFailed = new();
    private static readonly ProcessEvent s_endInit = new();

    // The native forwarders, made once so they can be found again for removal.
    private static readonly Action ForwardNewScene = NativeBridge.NewSceneEvent;
    private static readonly Action ForwardPause = NativeBridge.PauseSceneEvent;
    private static readonly Action ForwardResume = NativeBridge.ResumeSceneEvent;
    private static readonly Action ForwardApplicationInactive = NativeBridge.ApplicationInactiveEvent;
    private static readonly Action ForwardOrientationChange = NativeBridge.OrientationChangeEvent;
    private static readonly Action InterstitialLoadedHandler = OnInterstitialLoaded;
    private static readonly Action InterstitialFailedHandler = OnInterstitialFailed;

    /// <summary>A scene change qualified for a new-scene report.</summary>
    public static event Action NewSceneEvent { add => Ad.Add(s_newScene, value); remove => s_newScene.Remove(value); }

    /// <summary>The game's time scale became 0.</summary>
    public static event Action PauseEvent { add => Ad.Add(s_pause, value); remove => s_pause.Remove(value); }

    /// <summary>The game's time scale left 0.</summary>
    public static event Action ResumeEvent { add => Ad.Add(s_resume, value); remove => s_resume.Remove(value); }

    /// <summary><see cref="OnApplicationInactive"/> was called.</summary>
    public static event Action ApplicationInactiveEvent { add => Ad.Add(s_applicationInactive, value); remove => s_applicationInactive.Remove(value); }

    /// <summary>The screen orientation differs from the last one seen.</summary>
    public static event Action OrientationChangeEvent { add => Ad.Add(s_orientationChange, value); remove => s_orientationChange.Remove(value); }

    /// <summary>The native layer reported an interstitial loaded ("onInterstitialLoaded").</summary>
    public static event Action InterstitialLoadedEvent { add => Ad.Add(s_interstitialLoaded, value); remove => s_interstitialLoaded.Remove(value); }

    /// <summary>The native layer reported an interstitial failing to load ("onInterstitialFailed").</summary>
    public static event Action InterstitialFailedEvent { add => Ad.Add(s_interstitialFailed, value); remove => s_interstitialFailed.Remove(value); }

    /// <summary>Plug-in start has finished.</summary>
    public static event Action EndInit { add => Ad.Add(s_endInit, value); remove => s_endInit.Remove(value); }

    // ---- static operations ----

    /// <summary>Runs the callback now when the hub has started, else when it does.</summary>
    public static void isInitPlugin(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (isInit) callback();
        else s_endInit.Add(callback);
    }

    /// <summary>Raises <see cref="ApplicationInactiveEvent"/>; the plugin host calls it.</summary>
    public static void OnApplicationInactive() => s_applicationInactive.Raise();

    /// <summary>Whether the native layer took the hub as interstitial listener in the last start-popup decision.</summary>
    public static bool isShowExitPopup() => ListenerReady;

    public static void onInterstitialFailedStatic()
    {
        if (IsAlive(Instance)) s_interstitialFailed.Raise();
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

    public void OnNewScene() => s_newScene.Raise();

    public void OnPauseEvent() => s_pause.Raise();

    public void OnResumeEvent() => s_resume.Raise();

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

        s_interstitialLoaded.Add(InterstitialLoadedHandler);
        s_interstitialFailed.Add(InterstitialFailedHandler);

        NativeBridge.SetDebugMode(DebugMode);

        if (Ad.enableCrossRequired) NativeBridge.EnableCross(OBJECT_NAME);

        foreach (var channel in Channels) NativeBridge.AddAdListener(OBJECT_NAME, channel);

        isInit = true;
        s_endInit.Raise();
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
            s_orientationChange.Raise();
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
        s_newScene.Add(ForwardNewScene);
        s_pause.Add(ForwardPause);
        s_resume.Add(ForwardResume);
        s_applicationInactive.Add(ForwardApplicationInactive);
        s_orientationChange.Add(ForwardOrientationChange);
        forwardersSubscribed = true;
    }

    private void UnsubscribeForwarders()
    {
        s_newScene.Remove(ForwardNewScene);
        s_pause.Remove(ForwardPause);
        s_resume.Remove(ForwardResume);
        s_applicationInactive.Remove(ForwardApplicationInactive);
        s_orientationChange.Remove(ForwardOrientationChange);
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

        if (mayReport && s_newScene.count > 0 && AutoInterstitial && !Ad.disablingAdsIsInProgress) OnNewScene();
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

    /// <summary>
    /// Forgets the hub, its settings, every event subscription of the plugin and the bridge, as if the process
    /// had just started. For tools and tests that run several engines one after another in one process.
    /// </summary>
    public static void ResetRun()
    {
        Instance = null;
        isInit = false;
        currentGameObjectName = "";
        firstShow = false;
        shown = false;
        ListenerReady = false;

        customCodeEnable = false;
        ccDebugMode = false;
        ccDebugMenu = false;
        ccHandleController = false;
        ccAutoInterstitial = false;
        ccAutoInterstitialScenes = null;
        ccCrossAd = false;
        ccAdAtStart = false;
        ccStartScreenOpacity = 0.95f;
        ccInterstitialDelay = 60;
        ccAutoPause = false;

        s_newScene.Clear();
        s_pause.Clear();
        s_resume.Clear();
        s_applicationInactive.Clear();
        s_orientationChange.Clear();
        s_interstitialLoaded.Clear();
        s_interstitialFailed.Clear();
        s_endInit.Clear();

        isConnected = QZNetwork.IsConnected;
        now = static () => DateTime.Now;

        Ad.ResetRun();
        Policy.ResetRun();
        Sharing.ResetRun();
        Internet.ResetRun();
        NativeBridge.Use(null);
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

/// <summary>The events hub's process-wide members.</summary>
public sealed class QZEventsRunState
{
    /// <summary>The events debug page, made by the first <see cref="QZEvents.DrawDebugMenu"/>.</summary>
    public UI.Menu? debugMenu;
}
