using CustomCode;
using Engine;
using QZConfigsParser;

namespace Studio.Tests.Startup;

/// <summary>
/// Stand-ins for the plugins the host creates, with the process-wide settings, single instances and debug
/// pages the host reaches by name. Each records what it saw when it was created, so tests can check what the
/// host had done by then. Some settings are properties and some fields: the host must reach both.
/// </summary>
internal static class FakePlugins
{
    public static readonly List<string> trace = new();

    /// <summary>The resolver the host uses in these tests: the plugin names mapped to the fakes.</summary>
    public static Type? Resolve(string name) => name switch
    {
        "QZEvents" => typeof(FakeEventsHub),
        "EventManager" => typeof(FakeEventManager),
        "CustomQualitySetup" => typeof(FakeQualitySetup),
        "QZLoggerConsole" => typeof(FakeConsole),
        "CustomResourcesManagerAssetBundles" => typeof(FakeAssetBundles),
        _ => null,
    };

    public static void Reset()
    {
        trace.Clear();
        FakeEventsHub.Reset();
        FakeEventManager.Reset();
        FakeQualitySetup.Reset();
        FakeConsole.Reset();
        FakeAssetBundles.nextSceneName = null;
    }

    /// <summary>What a plugin sees when it is created: was the configuration read, and what the host's switches say.</summary>
    public static string Seen(string plugin)
    {
        var host = CustomResourcesManager.Instance;
        return $"{plugin} created (config read: {QZParseJsonConfig.isInit}, host cross ad: {host?.qzEventsCrossAd})";
    }
}

public sealed class FakeEventsHub : Behaviour
{
    private static bool s_debugMode;

    public static bool customCodeEnable { get; set; }

    /// <summary>Counts the writes, to see that the host writes only changes.</summary>
    public static bool ccDebugMode
    {
        get => s_debugMode;
        set
        {
            s_debugMode = value;
            debugModeWrites++;
        }
    }

    public static int debugModeWrites { get; set; }
    public static bool ccDebugMenu { get; set; }
    public static bool ccAutoInterstitial { get; set; }
    public static List<AutoInterstitialScene>? ccAutoInterstitialScenes { get; set; }
    public static bool ccCrossAd { get; set; }
    public static bool ccAdAtStart { get; set; }
    public static float ccStartScreenOpacity { get; set; } = 0.95f;
    public static bool ccAutoPause { get; set; }
    public static FakeEventsHub? Instance { get; private set; }

    public static int inactiveCount { get; set; }
    public static int pageDraws { get; set; }
    public static int pageCloses { get; set; }

    /// <summary>The cross-ad setting as the hub saw it when it was created.</summary>
    public static bool crossAdAtCreation { get; set; }

    public static void OnApplicationInactive() => inactiveCount++;

    public void DrawDebugMenu() => pageDraws++;

    public void CloseDebugMenu() => pageCloses++;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(sceneObject);
        crossAdAtCreation = ccCrossAd;
        FakePlugins.trace.Add(FakePlugins.Seen("QZEvents"));
    }

    public sealed record AutoInterstitialScene(string name, bool skip)
    {
        public static int calls { get; set; }
        public static bool? lastFromInspector { get; set; }

        /// <summary>A missing list is built from the project file's scene names; an existing one comes back unchanged.</summary>
        public static List<AutoInterstitialScene> UpdateList(List<AutoInterstitialScene>? source, bool fromInspector)
        {
            calls++;
            lastFromInspector = fromInspector;
            return source ?? QZProjectInfoInside.autoInterstitialScenes!.Select(n => new AutoInterstitialScene(n, false)).ToList();
        }
    }

    public static void Reset()
    {
        customCodeEnable = false;
        s_debugMode = false;
        debugModeWrites = 0;
        ccDebugMenu = false;
        ccAutoInterstitial = false;
        ccAutoInterstitialScenes = null;
        ccCrossAd = false;
        ccAdAtStart = false;
        ccStartScreenOpacity = 0.95f;
        ccAutoPause = false;
        Instance = null;
        inactiveCount = 0;
        pageDraws = 0;
        pageCloses = 0;
        crossAdAtCreation = false;
        AutoInterstitialScene.calls = 0;
        AutoInterstitialScene.lastFromInspector = null;
    }
}

public sealed class FakeEventManager : Behaviour
{
    public static bool customCodeEnable { get; set; }
    public static bool ccDebugMode { get; set; }
    public static bool ccDebugMenu { get; set; }
    public static FakeEventManager? Instance { get; private set; }
    public static int pageDraws { get; set; }
    public static int pageCloses { get; set; }

    public void DrawDebugMenu() => pageDraws++;

    public void CloseDebugMenu() => pageCloses++;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(sceneObject);
        FakePlugins.trace.Add(FakePlugins.Seen("EventManager"));
    }

    public static void Reset()
    {
        customCodeEnable = false;
        ccDebugMode = false;
        ccDebugMenu = false;
        Instance = null;
        pageDraws = 0;
        pageCloses = 0;
    }
}

// Settings as plain static fields: the host must reach fields as well as properties.
#pragma warning disable CA2211
public sealed class FakeQualitySetup : Behaviour
{
    public static bool customCodeEnable;
    public static bool ccCustomMode;
#pragma warning restore CA2211

    protected override void Awake()
    {
        DontDestroyOnLoad(sceneObject);
        FakePlugins.trace.Add(FakePlugins.Seen("CustomQualitySetup"));
    }

    public static void Reset()
    {
        customCodeEnable = false;
        ccCustomMode = false;
    }
}

public sealed class FakeConsole : Behaviour
{
    public static bool customCodeEnable { get; set; }
    public static bool customCodeIsInit { get; set; }
    public static bool ccEnableConsole { get; set; }
    public static int ccFontSize { get; set; }
    public static int ccLineSize { get; set; }

    protected override void Awake()
    {
        DontDestroyOnLoad(sceneObject);
        FakePlugins.trace.Add(FakePlugins.Seen("QZLoggerConsole"));
    }

    public static void Reset()
    {
        customCodeEnable = false;
        customCodeIsInit = false;
        ccEnableConsole = false;
        ccFontSize = 0;
        ccLineSize = 0;
    }
}

public sealed class FakeAssetBundles : Behaviour
{
    public static string? nextSceneName { get; set; }
}
