/*
 * Holds the project file's key names and its parsed values, with every value property a thin front
 * for one field of the state object kept in RunContext. Getters go through Peek and accept that no
 * state object exists yet, giving null, 0 or false; setters go through Get and write straight into
 * the object. Control comes from the reader: it loads the file, the parser fills the values, and
 * EndInit then checks the loaded flag before running the waiting callbacks. Code that needs real
 * values should therefore wait through isParseEnd, because an early read fails silently with
 * defaults.
 */
using Engine;

namespace QZConfigsParser;

/// <summary>
/// The values of the project file "qz_project.txt", for the whole run. Filled by
/// <see cref="QZParseJsonConfig.parseProjectInfo"/>; until then every member has its value before parsing.
/// The plugin host reads the members directly; other code takes a <see cref="QZProjectInfo"/> snapshot.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The file's key names (APP_ID) and the stored values (app_id) are both part of the store's contract.")]
public static class QZProjectInfoInside
{
    /// <summary>
    /// QZParseJsonConfig.Start hands this name to ReadFile, which joins it to the streaming-assets
    /// path, as a URL with "/" or as a folder path.
    /// </summary>
    public const string QZ_PROJECT_FILE_NAME = "qz_project.txt";

    public const string PROJECT_INFO_KEY = "project_info";
    public const string AVAILABLE_LANGUAGES_KEY = "available_languages";
    public const string QUALITY_SETTINGS_KEY = "quality_settings";
    public const string BANNER_METHOD_KEY = "banner_method";
    public const string BANNER_POSITION_KEY = "banner_position";
    public const string ORIENTATION_KEY = "orientation";
    public const string RESOLUTION_KEY = "resolutions";

    /// <summary>
    /// These three name the parts of a single quality row, matching the ram, qualityLevel and
    /// masterTextureLimit that the quality chooser copies from each row.
    /// </summary>
    public const string RAM_KEY = "ram";
    public const string QUALITY_LEVEL_KEY = "quality_level";
    public const string MASTER_TEXTURE_LIMIT_KEY = "master_texture_limit";

    public const string DISABLE_AUTO_INTERSTITIAL_KEY = "disable_auto_interstitial";
    public const string CROSS_AD_KEY = "cross_ad";
    /// <summary>
    /// This is the key's text, while app_id below is the stored number. The types differ, so most
    /// mix-ups fail to compile, but string concatenation accepts either one.
    /// </summary>
    public const string APP_ID = "app_id";
    public const string BALANCER_APP_ID = "balancer_app_id";
    public const string OFFERS_APP_ID = "offers_app_id";
    public const string AD_AT_THE_START_KEY = "advertising_at_the_start";
    public const string START_SCREEN_OPACITY_KEY = "start_screen_opacity";
    public const string ENABLE_QZLOGGER_CONSOLE_KEY = "enable_qzlogger_console";
    public const string CUSTOM_CODE_DEBUG_KEY = "custom_code_debug";
    public const string DEBUG_MODE_FOR_PLUGINS_KEY = "debug_mode_for_plugins";
    public const string INTERSTITIAL_DELAY_KEY = "interstitial_delay";
    public const string AUTO_INTERSTITIAL_SCENES_KEY = "auto_interstitial_scenes";
    /// <summary>
    /// Spelled with a hyphen, unlike the underscores in the other keys; the difference counts in an
    /// exact key lookup.
    /// </summary>
    public const string EVENT_CONSOLE = "event-console";

    /// <summary>
    /// The getter hands out the stored array itself, so changing an element changes it for every
    /// later reader of the store.
    /// </summary>
    public static string[]? availableLanguages
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.availableLanguages;
        set => RunContext.Get<QZProjectInfoInsideRunState>().availableLanguages = value;
    }
    public static string[]? resolutions
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.resolutions;
        set => RunContext.Get<QZProjectInfoInsideRunState>().resolutions = value;
    }
    public static string? bannerMethod
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.bannerMethod;
        set => RunContext.Get<QZProjectInfoInsideRunState>().bannerMethod = value;
    }
    public static banPos bannerPosition
    {
        // Since banPos is a struct, callers get a copy: to change x or y, build a whole new value
        // and assign it. Without a state object the result has both parts null.
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.bannerPosition ?? default;
        set => RunContext.Get<QZProjectInfoInsideRunState>().bannerPosition = value;
    }
    public static string? orientation
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.orientation;
        set => RunContext.Get<QZProjectInfoInsideRunState>().orientation = value;
    }
    /// <summary>
    /// Not the row type of the CustomQualitySetup namespace: the chooser converts each row, turning
    /// masterTextureLimit into overrideMasterTextureLevel. If its snapshot has no rows, it returns
    /// before touching the quality level.
    /// </summary>
    public static CustomQualitySetting[]? customQualitySettings
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.customQualitySettings;
        set => RunContext.Get<QZProjectInfoInsideRunState>().customQualitySettings = value;
    }
    public static bool disableAutoInterstitial
    {
        // The conditional access yields a nullable bool, and "?? default" turns a missing state
        // into false. An early read thus looks the same as a stored false; _loaded tells them
        // apart.
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.disableAutoInterstitial ?? default;
        set => RunContext.Get<QZProjectInfoInsideRunState>().disableAutoInterstitial = value;
    }
    public static bool crossAd
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.crossAd ?? default;
        set => RunContext.Get<QZProjectInfoInsideRunState>().crossAd = value;
    }
    public static bool advertisingAtTheStart
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.advertisingAtTheStart ?? default;
        set => RunContext.Get<QZProjectInfoInsideRunState>().advertisingAtTheStart = value;
    }
    public static float startScreenOpacity
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.startScreenOpacity ?? default;
        set => RunContext.Get<QZProjectInfoInsideRunState>().startScreenOpacity = value;
    }

    /// <summary>The text the file gave; none when the key is absent or not a text (any text switches the console on).</summary>
    public static string? enableQZLoggerConsole
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.enableQZLoggerConsole;
        set => RunContext.Get<QZProjectInfoInsideRunState>().enableQZLoggerConsole = value;
    }

    /// <summary>"True" or "False" from the file's boolean; "" when the key is absent or not a boolean.</summary>
    public static string? customCodeDebug
    {
        // Null means nothing has been stored, which is distinct from "". The capital in "True"
        // matters to an ordinal comparison: "true" would not match.
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.customCodeDebug;
        set => RunContext.Get<QZProjectInfoInsideRunState>().customCodeDebug = value;
    }

    public static string[]? debugModeForPlugins
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.debugModeForPlugins;
        set => RunContext.Get<QZProjectInfoInsideRunState>().debugModeForPlugins = value;
    }
    public static int interstitialDelay
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.interstitialDelay ?? default;
        set => RunContext.Get<QZProjectInfoInsideRunState>().interstitialDelay = value;
    }

    /// <summary>None when the file has no scene list; an empty list blocks every automatic interstitial.</summary>
    public static List<string>? autoInterstitialScenes
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.autoInterstitialScenes;
        set => RunContext.Get<QZProjectInfoInsideRunState>().autoInterstitialScenes = value;
    }

    public static bool eventConsole
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.eventConsole ?? default;
        set => RunContext.Get<QZProjectInfoInsideRunState>().eventConsole = value;
    }
    /// <summary>
    /// The three app ids have no counterpart in the QZProjectInfo snapshot, so they are read from
    /// here. A 0 may simply mean that nothing has been stored.
    /// </summary>
    public static int app_id
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.appId ?? default;
        set => RunContext.Get<QZProjectInfoInsideRunState>().appId = value;
    }
    public static int balancer_app_id
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.balancerAppId ?? default;
        set => RunContext.Get<QZProjectInfoInsideRunState>().balancerAppId = value;
    }
    public static int offers_app_id
    {
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.offersAppId ?? default;
        set => RunContext.Get<QZProjectInfoInsideRunState>().offersAppId = value;
    }

    /// <summary>True once the project file has been parsed without error.</summary>
    public static bool _loaded
    {
        // EndInit runs after each file and needs this flag and the build file's. If the project
        // file finishes first, that call returns early and the build file's call runs the
        // callbacks. Set it only after the other values, as EndInit checks none of them. False
        // alone does not separate waiting from failure; FailReading records the latter in
        // projectInfoError.
        get => RunContext.Peek<QZProjectInfoInsideRunState>()?.loaded ?? default;
        set => RunContext.Get<QZProjectInfoInsideRunState>().loaded = value;
    }
}

/// <summary>The project file's values for this run.</summary>
public sealed class QZProjectInfoInsideRunState
{
    /// <summary>
    /// No field has an initializer, so a fresh object reads exactly like a missing one. Giving a
    /// field another starting value would make the getters' answer depend on whether some setter
    /// had already run.
    /// </summary>
    public string[]? availableLanguages;
    public string[]? resolutions;
    public string? bannerMethod;
    public banPos bannerPosition;
    public string? orientation;
    public CustomQualitySetting[]? customQualitySettings;
    public bool disableAutoInterstitial;
    public bool crossAd;
    public bool advertisingAtTheStart;
    public float startScreenOpacity;
    public string? enableQZLoggerConsole;
    public string? customCodeDebug;
    public string[]? debugModeForPlugins;
    public int interstitialDelay;
    public List<string>? autoInterstitialScenes;
    public bool eventConsole;
    public int appId;
    public int balancerAppId;
    public int offersAppId;
    /// <summary>
    /// Kept beside the values it vouches for, so a new state object starts as not loaded along with
    /// its empty values.
    /// </summary>
    public bool loaded;
}
