namespace QZConfigsParser;

/// <summary>
/// A snapshot of the project file's values (<see cref="QZParseJsonConfig.GetQZProjectInfo"/> makes a new one
/// per call). The arrays are copies, so changing them leaves the store alone; `autoInterstitialScenes` is the
/// store's own list.
/// </summary>
public sealed record QZProjectInfo
{
    public string[] availableLanguages { get; init; } = [];
    public string[] resolutions { get; init; } = [];
    public string? bannerMethod { get; init; }
    public banPos bannerPosition { get; init; }
    public string? orientation { get; init; }
    public CustomQualitySetting[] customQualitySettings { get; init; } = [];
    public bool disableAutoInterstitial { get; init; }
    public bool crossAd { get; init; }
    public bool advertisingAtTheStart { get; init; }
    public float startScreenOpacity { get; init; }
    public string? enableQZLoggerConsole { get; init; }
    public string? customCodeDebug { get; init; }
    public string[] debugModeForPlugins { get; init; } = [];
    public int interstitialDelay { get; init; }
    public List<string>? autoInterstitialScenes { get; init; }
    public bool eventConsole { get; init; }
    public bool _loaded { get; init; }
}
