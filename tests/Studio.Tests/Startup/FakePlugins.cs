using CustomCode;
using Engine;
using QZConfigsParser;

namespace Studio.Tests.Startup;

/// <summary>
/// Stand-ins for the plugins the host creates, with the process-wide settings, single instances and debug
/// pages the host reaches through its table. Each records what it saw when it was created, so tests can check
/// what the host had done by then. What they hold lives in the run, like the real plugins' state.
/// </summary>
internal static class FakePlugins
{
    /// <summary>
    /// Lines stand in the order in which the Awake methods ran, so a test can check the order of
    /// creation as well as what was seen.
    /// </summary>
    public static List<string> trace => RunContext.Get<FakePluginsRunState>().trace;

    /// <summary>The host's table in these tests: every plugin a stand-in.</summary>
    public static CustomResourcesManagerPlugins Table() => new()
    {
        qzEvents = typeof(FakeEventsHub),
        qzEventsEnable = new(() => FakeEventsHub.customCodeEnable, v => FakeEventsHub.customCodeEnable = v),
        qzEventsDebugMode = new(() => FakeEventsHub.ccDebugMode, v => FakeEventsHub.ccDebugMode = v),
        qzEventsDebugMenu = new(() => FakeEventsHub.ccDebugMenu, v => FakeEventsHub.ccDebugMenu = v),
        qzEventsAutoInterstitial = new(() => FakeEventsHub.ccAutoInterstitial, v => FakeEventsHub.ccAutoInterstitial = v),
        qzEventsAutoInterstitialScenes = new(() => FakeEventsHub.ccAutoInterstitialScenes,
            v => FakeEventsHub.ccAutoInterstitialScenes = (List<FakeEventsHub.AutoInterstitialScene>?)v, ReferenceEqualityComparer.Instance),
        qzEventsCrossAd = new(() => FakeEventsHub.ccCrossAd, v => FakeEventsHub.ccCrossAd = v),
        qzEventsAdAtStart = new(() => FakeEventsHub.ccAdAtStart, v => FakeEventsHub.ccAdAtStart = v),
        qzEventsStartScreenOpacity = new(() => FakeEventsHub.ccStartScreenOpacity, v => FakeEventsHub.ccStartScreenOpacity = v),
        qzEventsAutoPause = new(() => FakeEventsHub.ccAutoPause, v => FakeEventsHub.ccAutoPause = v),
        qzEventsPage = PluginDebugPage.Of(() => FakeEventsHub.Instance, h => h.DrawDebugMenu(), h => h.CloseDebugMenu()),
        qzEventsApplicationInactive = FakeEventsHub.OnApplicationInactive,
        qzEventsUpdateList = list => FakeEventsHub.AutoInterstitialScene.UpdateList((List<FakeEventsHub.AutoInterstitialScene>?)list, false),

        eventManager = typeof(FakeEventManager),
        eventManagerEnable = new(() => FakeEventManager.customCodeEnable, v => FakeEventManager.customCodeEnable = v),
        eventManagerDebugMode = new(() => FakeEventManager.ccDebugMode, v => FakeEventManager.ccDebugMode = v),
        eventManagerDebugMenu = new(() => FakeEventManager.ccDebugMenu, v => FakeEventManager.ccDebugMenu = v),
        eventManagerPage = PluginDebugPage.Of(() => FakeEventManager.Instance, m => m.DrawDebugMenu(), m => m.CloseDebugMenu()),

        console = typeof(FakeConsole),
        consoleEnable = new(() => FakeConsole.customCodeEnable, v => FakeConsole.customCodeEnable = v),
        consoleIsInit = new(() => FakeConsole.customCodeIsInit, v => FakeConsole.customCodeIsInit = v),
        consoleEnableConsole = new(() => FakeConsole.ccEnableConsole, v => FakeConsole.ccEnableConsole = v),
        consoleFontSize = new(() => FakeConsole.ccFontSize, v => FakeConsole.ccFontSize = v),
        consoleLineSize = new(() => FakeConsole.ccLineSize, v => FakeConsole.ccLineSize = v),

        qualitySetup = typeof(FakeQualitySetup),
        qualitySetupEnable = new(() => FakeQualitySetup.customCodeEnable, v => FakeQualitySetup.customCodeEnable = v),
        qualitySetupCustomMode = new(() => FakeQualitySetup.ccCustomMode, v => FakeQualitySetup.ccCustomMode = v),

        assetBundles = typeof(FakeAssetBundles),
        assetBundlesNextSceneName = new(() => FakeAssetBundles.nextSceneName!, v => FakeAssetBundles.nextSceneName = v),
    };

    /// <summary>What a plugin sees when it is created: was the configuration read, and what the host's switches say.</summary>
    public static string Seen(string plugin)
    {
        // The instance may still be null here; the line then ends with nothing after "host cross
        // ad: ", which a test can tell from True or False.
        var host = CustomResourcesManager.Instance;
        return $"{plugin} created (config read: {QZParseJsonConfig.isInit}, host cross ad: {host?.qzEventsCrossAd})";
    }
}

/// <summary>What the stand-ins hold and count in one run.</summary>
internal sealed class FakePluginsRunState
{
    /// <summary>
    /// Filled by the Awake methods through FakePlugins.trace; the list itself is created with the
    /// run's state.
    /// </summary>
    public readonly List<string> trace = new();

    public bool hubEnable;
    public bool hubDebugMode;
    /// <summary>
    /// Goes up with each assignment to FakeEventsHub.ccDebugMode, including one that repeats the
    /// present value.
    /// </summary>
    public int hubDebugModeWrites;
    public bool hubDebugMenu;
    public bool hubAutoInterstitial;
    public List<FakeEventsHub.AutoInterstitialScene>? hubAutoInterstitialScenes;
    public bool hubCrossAd;
    public bool hubAdAtStart;
    /// <summary>
    /// Starts at 0.95, while the settings around it start at their type's default.
    /// </summary>
    public float hubStartScreenOpacity = 0.95f;
    public bool hubAutoPause;
    public FakeEventsHub? hub;
    public int hubInactiveCount;
    public int hubPageDraws;
    public int hubPageCloses;
    /// <summary>
    /// Copied from hubCrossAd once, in the hub's Awake. Later writes to hubCrossAd leave it alone,
    /// which is what lets a test prove that the setting was there before the hub.
    /// </summary>
    public bool hubCrossAdAtCreation;
    public int updateListCalls;
    /// <summary>
    /// Three-valued on purpose: null says UpdateList has not been called, false or true repeats the
    /// argument of its latest call.
    /// </summary>
    public bool? updateListFromInspector;

    public bool managerEnable;
    public bool managerDebugMode;
    public bool managerDebugMenu;
    /// <summary>
    /// Set by FakeEventManager.Awake and null before it, like the hub's reference above.
    /// </summary>
    public FakeEventManager? manager;
    public int managerPageDraws;
    public int managerPageCloses;

    public bool qualityEnable;
    public bool qualityCustomMode;

    public bool consoleEnable;
    /// <summary>
    /// Changes only through FakeConsole.customCodeIsInit; the console's Awake does not touch it.
    /// </summary>
    public bool consoleIsInit;
    public bool consoleEnableConsole;
    public int consoleFontSize;
    public int consoleLineSize;

    /// <summary>
    /// Null until someone writes a scene name through FakeAssetBundles.
    /// </summary>
    public string? assetBundlesNextSceneName;
}

public sealed class FakeEventsHub : Behaviour
{
    /// <summary>
    /// Looked up again at each access. Caching the object in a static field would keep one run's
    /// values alive in the next.
    /// </summary>
    private static FakePluginsRunState S => RunContext.Get<FakePluginsRunState>();

    public static bool customCodeEnable { get => S.hubEnable; set => S.hubEnable = value; }

    /// <summary>Counts the writes, to see that the host writes only changes.</summary>
    public static bool ccDebugMode
    {
        get => S.hubDebugMode;
        set
        {
            S.hubDebugMode = value;
            // Counted without comparing old and new value; a host that rewrote the same value on
            // each tick would show up here as a growing number.
            S.hubDebugModeWrites++;
        }
    }

    /// <summary>
    /// Writable so that a test can set it back to zero and count only the writes of the step it is
    /// about.
    /// </summary>
    public static int debugModeWrites { get => S.hubDebugModeWrites; set => S.hubDebugModeWrites = value; }
    public static bool ccDebugMenu { get => S.hubDebugMenu; set => S.hubDebugMenu = value; }
    public static bool ccAutoInterstitial { get => S.hubAutoInterstitial; set => S.hubAutoInterstitial = value; }
    /// <summary>
    /// Keeps the reference without copying. The table pairs this setting with
    /// ReferenceEqualityComparer, under which two lists with equal entries still differ, so the
    /// identity of the list matters.
    /// </summary>
    public static List<AutoInterstitialScene>? ccAutoInterstitialScenes { get => S.hubAutoInterstitialScenes; set => S.hubAutoInterstitialScenes = value; }
    public static bool ccCrossAd { get => S.hubCrossAd; set => S.hubCrossAd = value; }
    public static bool ccAdAtStart { get => S.hubAdAtStart; set => S.hubAdAtStart = value; }
    public static float ccStartScreenOpacity { get => S.hubStartScreenOpacity; set => S.hubStartScreenOpacity = value; }
    public static bool ccAutoPause { get => S.hubAutoPause; set => S.hubAutoPause = value; }
    public static FakeEventsHub? Instance => S.hub;

    public static int inactiveCount => S.hubInactiveCount;
    public static int pageDraws => S.hubPageDraws;
    public static int pageCloses => S.hubPageCloses;

    /// <summary>The cross-ad setting as the hub saw it when it was created.</summary>
    public static bool crossAdAtCreation => S.hubCrossAdAtCreation;

    /// <summary>
    /// Static, as the table passes it directly as a delegate; it counts even when no hub has been
    /// created.
    /// </summary>
    public static void OnApplicationInactive() => S.hubInactiveCount++;

    public void DrawDebugMenu() => S.hubPageDraws++;

    public void CloseDebugMenu() => S.hubPageCloses++;

    protected override void Awake()
    {
        // Registers the instance first, because the table's debug page reaches the hub through
        // Instance.
        S.hub = this;
        DontDestroyOnLoad(sceneObject);
        // Must read the setting here and not later: the value is only evidence of what the host
        // had done before creating the hub.
        S.hubCrossAdAtCreation = ccCrossAd;
        FakePlugins.trace.Add(FakePlugins.Seen("QZEvents"));
    }

    /// <summary>
    /// Being a record, it compares by name and skip, so tests can compare entries without holding
    /// the same objects.
    /// </summary>
    public sealed record AutoInterstitialScene(string name, bool skip)
    {
        public static int calls => S.updateListCalls;
        public static bool? lastFromInspector => S.updateListFromInspector;

        /// <summary>A missing list is built from the project file's scene names; an existing one comes back unchanged.</summary>
        public static List<AutoInterstitialScene> UpdateList(List<AutoInterstitialScene>? source, bool fromInspector)
        {
            // Both notes are taken before the list is looked at, so a call that gets its own list
            // back is recorded too.
            S.updateListCalls++;
            S.updateListFromInspector = fromInspector;
            // With a null source the project's scene names must already be loaded. Names "A" and
            // "B" then give the entries ("A", false) and ("B", false); an empty list is not null
            // and comes back as it is.
            return source ?? QZProjectInfoInside.autoInterstitialScenes!.Select(n => new AutoInterstitialScene(n, false)).ToList();
        }
    }
}

public sealed class FakeEventManager : Behaviour
{
    private static FakePluginsRunState S => RunContext.Get<FakePluginsRunState>();

    public static bool customCodeEnable { get => S.managerEnable; set => S.managerEnable = value; }
    public static bool ccDebugMode { get => S.managerDebugMode; set => S.managerDebugMode = value; }
    public static bool ccDebugMenu { get => S.managerDebugMenu; set => S.managerDebugMenu = value; }
    public static FakeEventManager? Instance => S.manager;
    public static int pageDraws => S.managerPageDraws;
    public static int pageCloses => S.managerPageCloses;

    public void DrawDebugMenu() => S.managerPageDraws++;

    public void CloseDebugMenu() => S.managerPageCloses++;

    protected override void Awake()
    {
        // Makes the manager reachable for the table's page delegates before the trace line is
        // written.
        S.manager = this;
        DontDestroyOnLoad(sceneObject);
        FakePlugins.trace.Add(FakePlugins.Seen("EventManager"));
    }
}

/// <summary>
/// Has no Instance and no debug page; the trace line is the sign that it was created.
/// </summary>
public sealed class FakeQualitySetup : Behaviour
{
    private static FakePluginsRunState S => RunContext.Get<FakePluginsRunState>();

    public static bool customCodeEnable { get => S.qualityEnable; set => S.qualityEnable = value; }
    public static bool ccCustomMode { get => S.qualityCustomMode; set => S.qualityCustomMode = value; }

    protected override void Awake()
    {
        DontDestroyOnLoad(sceneObject);
        FakePlugins.trace.Add(FakePlugins.Seen("CustomQualitySetup"));
    }
}

/// <summary>
/// Holds the console's switches and sizes as plain values. Nothing is drawn or logged by it, so a
/// test sees just what the host wrote.
/// </summary>
public sealed class FakeConsole : Behaviour
{
    private static FakePluginsRunState S => RunContext.Get<FakePluginsRunState>();

    public static bool customCodeEnable { get => S.consoleEnable; set => S.consoleEnable = value; }
    public static bool customCodeIsInit { get => S.consoleIsInit; set => S.consoleIsInit = value; }
    public static bool ccEnableConsole { get => S.consoleEnableConsole; set => S.consoleEnableConsole = value; }
    public static int ccFontSize { get => S.consoleFontSize; set => S.consoleFontSize = value; }
    public static int ccLineSize { get => S.consoleLineSize; set => S.consoleLineSize = value; }

    protected override void Awake()
    {
        DontDestroyOnLoad(sceneObject);
        FakePlugins.trace.Add(FakePlugins.Seen("QZLoggerConsole"));
    }
}

/// <summary>
/// Has no Awake, so its creation leaves no line in the trace; a test can only follow it through the
/// scene name.
/// </summary>
public sealed class FakeAssetBundles : Behaviour
{
    public static string? nextSceneName
    {
        get => RunContext.Get<FakePluginsRunState>().assetBundlesNextSceneName;
        set => RunContext.Get<FakePluginsRunState>().assetBundlesNextSceneName = value;
    }
}
