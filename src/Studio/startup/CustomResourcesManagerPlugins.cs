using Engine;
using QZLogging;
using Tallyfold;
using Hub = QZEvents.QZEvents;
using Quality = CustomQualitySetup.CustomQualitySetup;

namespace CustomCode;

/// <summary>
/// The host's table of its plugins: each plugin's component type and typed accessors to the process-wide
/// settings the host writes, its single instance and its debug page. A plugin that is not part of the build has
/// no type and its entries are absent, and the host skips them. The build's table is <see cref="Framework"/>;
/// tests hand the host a table of stand-ins through <see cref="Use"/>. The per-frame copy runs through these
/// delegates and allocates nothing.
/// </summary>
internal sealed record CustomResourcesManagerPlugins
{
    public const string QZEventsName = "QZEvents";
    public const string EventManagerName = "EventManager";
    public const string QZLoggerConsoleName = "QZLoggerConsole";
    public const string CustomQualitySetupName = "CustomQualitySetup";
    public const string AssetBundlesName = "CustomResourcesManagerAssetBundles";

    private static CustomResourcesManagerPluginsRunState run => RunContext.Get<CustomResourcesManagerPluginsRunState>();

    /// <summary>The plugins of this run: the build's own unless a test handed over others.</summary>
    public static CustomResourcesManagerPlugins Current => run.current ??= Framework();

    /// <summary>Puts this table behind the host for the rest of the run; null goes back to the build's.</summary>
    internal static void Use(CustomResourcesManagerPlugins? plugins) => run.current = plugins;

    /// <summary>
    /// The plugins of the framework, every one part of this build.
    /// </summary>
    public static CustomResourcesManagerPlugins Framework() => new()
    {
        qzEvents = typeof(Hub),
        qzEventsEnable = new(() => Hub.customCodeEnable, v => Hub.customCodeEnable = v),
        qzEventsDebugMode = new(() => Hub.ccDebugMode, v => Hub.ccDebugMode = v),
        qzEventsDebugMenu = new(() => Hub.ccDebugMenu, v => Hub.ccDebugMenu = v),
        qzEventsAutoInterstitial = new(() => Hub.ccAutoInterstitial, v => Hub.ccAutoInterstitial = v),
        qzEventsAutoInterstitialScenes = new(() => Hub.ccAutoInterstitialScenes,
            v => Hub.ccAutoInterstitialScenes = (List<Hub.AutoInterstitialScene>?)v, ReferenceEqualityComparer.Instance),
        qzEventsCrossAd = new(() => Hub.ccCrossAd, v => Hub.ccCrossAd = v),
        qzEventsAdAtStart = new(() => Hub.ccAdAtStart, v => Hub.ccAdAtStart = v),
        qzEventsStartScreenOpacity = new(() => Hub.ccStartScreenOpacity, v => Hub.ccStartScreenOpacity = v),
        qzEventsAutoPause = new(() => Hub.ccAutoPause, v => Hub.ccAutoPause = v),
        qzEventsPage = PluginDebugPage.Of(() => Hub.Instance, h => h.DrawDebugMenu(), h => h.CloseDebugMenu()),
        qzEventsApplicationInactive = Hub.OnApplicationInactive,
        qzEventsUpdateList = list => Hub.AutoInterstitialScene.UpdateList((List<Hub.AutoInterstitialScene>?)list, false),

        eventManager = typeof(EventManager),
        eventManagerEnable = new(() => EventManager.customCodeEnable, v => EventManager.customCodeEnable = v),
        eventManagerDebugMode = new(() => EventManager.ccDebugMode, v => EventManager.ccDebugMode = v),
        eventManagerDebugMenu = new(() => EventManager.ccDebugMenu, v => EventManager.ccDebugMenu = v),
        eventManagerPage = PluginDebugPage.Of(() => EventManager.Instance, m => m.DrawDebugMenu(), m => m.CloseDebugMenu()),

        console = typeof(QZLoggerConsole),
        consoleEnable = new(() => QZLoggerConsole.customCodeEnable, v => QZLoggerConsole.customCodeEnable = v),
        consoleIsInit = new(() => QZLoggerConsole.customCodeIsInit, v => QZLoggerConsole.customCodeIsInit = v),
        consoleEnableConsole = new(() => QZLoggerConsole.ccEnableConsole, v => QZLoggerConsole.ccEnableConsole = v),
        consoleFontSize = new(() => QZLoggerConsole.ccFontSize, v => QZLoggerConsole.ccFontSize = v),
        consoleLineSize = new(() => QZLoggerConsole.ccLineSize, v => QZLoggerConsole.ccLineSize = v),

        qualitySetup = typeof(Quality),
        qualitySetupEnable = new(() => Quality.customCodeEnable, v => Quality.customCodeEnable = v),
        qualitySetupCustomMode = new(() => Quality.ccCustomMode, v => Quality.ccCustomMode = v),

        assetBundles = typeof(CustomResourcesManagerAssetBundles),
        assetBundlesNextSceneName = new(() => CustomResourcesManagerAssetBundles.nextSceneName, v => CustomResourcesManagerAssetBundles.nextSceneName = v),
    };

    // The plugin component types; null for a plugin that is not part of this build.
    public Type? qzEvents { get; init; }
    public Type? eventManager { get; init; }
    public Type? console { get; init; }
    public Type? qualitySetup { get; init; }
    public Type? assetBundles { get; init; }

    public StaticSetting<bool> qzEventsEnable { get; init; } = StaticSetting<bool>.Absent;
    public StaticSetting<bool> qzEventsDebugMode { get; init; } = StaticSetting<bool>.Absent;
    public StaticSetting<bool> qzEventsDebugMenu { get; init; } = StaticSetting<bool>.Absent;
    public StaticSetting<bool> qzEventsAutoInterstitial { get; init; } = StaticSetting<bool>.Absent;

    /// <summary>The scene list is handed over as the same list object, so it is compared by identity.</summary>
    public StaticSetting<object?> qzEventsAutoInterstitialScenes { get; init; } = StaticSetting<object?>.Absent;

    public StaticSetting<bool> qzEventsCrossAd { get; init; } = StaticSetting<bool>.Absent;
    public StaticSetting<bool> qzEventsAdAtStart { get; init; } = StaticSetting<bool>.Absent;
    public StaticSetting<float> qzEventsStartScreenOpacity { get; init; } = StaticSetting<float>.Absent;
    public StaticSetting<bool> qzEventsAutoPause { get; init; } = StaticSetting<bool>.Absent;
    public PluginDebugPage qzEventsPage { get; init; } = PluginDebugPage.Absent;
    public Action? qzEventsApplicationInactive { get; init; }

    /// <summary>UpdateList(list, fromInspector: false) of the hub's scene entry type.</summary>
    public Func<object?, object?>? qzEventsUpdateList { get; init; }

    public StaticSetting<bool> eventManagerEnable { get; init; } = StaticSetting<bool>.Absent;
    public StaticSetting<bool> eventManagerDebugMode { get; init; } = StaticSetting<bool>.Absent;
    public StaticSetting<bool> eventManagerDebugMenu { get; init; } = StaticSetting<bool>.Absent;
    public PluginDebugPage eventManagerPage { get; init; } = PluginDebugPage.Absent;

    public StaticSetting<bool> consoleEnable { get; init; } = StaticSetting<bool>.Absent;
    public StaticSetting<bool> consoleIsInit { get; init; } = StaticSetting<bool>.Absent;
    public StaticSetting<bool> consoleEnableConsole { get; init; } = StaticSetting<bool>.Absent;
    public StaticSetting<int> consoleFontSize { get; init; } = StaticSetting<int>.Absent;
    public StaticSetting<int> consoleLineSize { get; init; } = StaticSetting<int>.Absent;

    public StaticSetting<bool> qualitySetupEnable { get; init; } = StaticSetting<bool>.Absent;
    public StaticSetting<bool> qualitySetupCustomMode { get; init; } = StaticSetting<bool>.Absent;

    public StaticSetting<string> assetBundlesNextSceneName { get; init; } = StaticSetting<string>.Absent;

    /// <summary>The component type of a plugin by its name; null when the plugin is not part of this build.</summary>
    public Type? Resolve(string componentName) => componentName switch
    {
        QZEventsName => qzEvents,
        EventManagerName => eventManager,
        QZLoggerConsoleName => console,
        CustomQualitySetupName => qualitySetup,
        AssetBundlesName => assetBundles,
        _ => null,
    };
}

/// <summary>A process-wide setting of a plugin, or nothing when the plugin or the setting is not in the build.</summary>
internal sealed class StaticSetting<T>
{
    public static readonly StaticSetting<T> Absent = new();

    private readonly Func<T>? _get;
    private readonly Action<T>? _set;
    private readonly IEqualityComparer<T> _comparer;

    public StaticSetting(Func<T> get, Action<T> set, IEqualityComparer<T>? comparer = null)
    {
        _get = get;
        _set = set;
        _comparer = comparer ?? EqualityComparer<T>.Default;
    }

    private StaticSetting() => _comparer = EqualityComparer<T>.Default;

    public bool exists => _set is not null;

    public T? value => _get is null ? default : _get();

    public void Set(T value) => _set?.Invoke(value);

    /// <summary>Writes the value only when the plugin holds another one.</summary>
    public void Copy(T value)
    {
        if (_set is null) return;
        if (!_comparer.Equals(_get!(), value)) _set(value);
    }
}

/// <summary>A plugin's debug page: its single instance draws it and closes it.</summary>
internal sealed class PluginDebugPage
{
    public static readonly PluginDebugPage Absent = new(null, null, null);

    private readonly Func<EngineObject?>? _instance;
    private readonly Action<EngineObject>? _draw;
    private readonly Action<EngineObject>? _close;

    private PluginDebugPage(Func<EngineObject?>? instance, Action<EngineObject>? draw, Action<EngineObject>? close)
    {
        _instance = instance;
        _draw = draw;
        _close = close;
    }

    /// <summary>The page of the plugin whose single instance `instance` reads.</summary>
    public static PluginDebugPage Of<TPlugin>(Func<TPlugin?> instance, Action<TPlugin> draw, Action<TPlugin> close) where TPlugin : EngineObject =>
        new(() => instance(), p => draw((TPlugin)p), p => close((TPlugin)p));

    public bool exists => _instance is not null;

    public void Draw() => Call(_draw);

    public void Close() => Call(_close);

    private void Call(Action<EngineObject>? action)
    {
        if (action is null || _instance!() is not { } instance || !EngineObject.IsAlive(instance)) return;
        action(instance);
    }
}

/// <summary>The plugin table of this run.</summary>
internal sealed class CustomResourcesManagerPluginsRunState
{
    public CustomResourcesManagerPlugins? current;
}
