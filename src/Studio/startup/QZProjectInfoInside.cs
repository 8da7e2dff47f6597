namespace QZConfigsParser;

/// <summary>
/// The values of the project file "qz_project.txt", for the whole run. Filled by
/// <see cref="QZParseJsonConfig.parseProjectInfo"/>; until then every member has its value before parsing.
/// The plugin host reads the members directly; other code takes a <see cref="QZProjectInfo"/> snapshot.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The file's key names (APP_ID) and the stored values (app_id) are both part of the store's contract.")]
public static class QZProjectInfoInside
{
    public const string QZ_PROJECT_FILE_NAME = "qz_project.txt";

    public const string PROJECT_INFO_KEY = "project_info";
    public const string AVAILABLE_LANGUAGES_KEY = "available_languages";
    public const string QUALITY_SETTINGS_KEY = "quality_settings";
    public const string BANNER_METHOD_KEY = "banner_method";
    public const string BANNER_POSITION_KEY = "banner_position";
    public const string ORIENTATION_KEY = "orientation";
    public const string RESOLUTION_KEY = "resolutions";

    public const string RAM_KEY = "ram";
    public const string QUALITY_LEVEL_KEY = "quality_level";
    public const string MASTER_TEXTURE_LIMIT_KEY = "master_texture_limit";

    public const string DISABLE_AUTO_INTERSTITIAL_KEY = "disable_auto_interstitial";
    public const string CROSS_AD_KEY = "cross_ad";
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
    public const string EVENT_CONSOLE = "event-console";

    public static string[]? availableLanguages { get; set; }
    public static string[]? resolutions { get; set; }
    public static string? bannerMethod { get; set; }
    public static banPos bannerPosition { get; set; }
    public static string? orientation { get; set; }
    public static CustomQualitySetting[]? customQualitySettings { get; set; }
    public static bool disableAutoInterstitial { get; set; }
    public static bool crossAd { get; set; }
    public static bool advertisingAtTheStart { get; set; }
    public static float startScreenOpacity { get; set; }

    /// <summary>The text the file gave; none when the key is absent or not a text (any text switches the console on).</summary>
    public static string? enableQZLoggerConsole { get; set; }

    /// <summary>"True" or "False" from the file's boolean; "" when the key is absent or not a boolean.</summary>
    public static string? customCodeDebug { get; set; }

    public static string[]? debugModeForPlugins { get; set; }
    public static int interstitialDelay { get; set; }

    /// <summary>None when the file has no scene list; an empty list blocks every automatic interstitial.</summary>
    public static List<string>? autoInterstitialScenes { get; set; }

    public static bool eventConsole { get; set; }
    public static int app_id { get; set; }
    public static int balancer_app_id { get; set; }
    public static int offers_app_id { get; set; }

    /// <summary>True once the project file has been parsed without error.</summary>
    public static bool _loaded { get; set; }

    /// <summary>Every member back to its value before parsing.</summary>
    internal static void Clear()
    {
        availableLanguages = null;
        resolutions = null;
        bannerMethod = null;
        bannerPosition = default;
        orientation = null;
        customQualitySettings = null;
        disableAutoInterstitial = false;
        crossAd = false;
        advertisingAtTheStart = false;
        startScreenOpacity = 0f;
        enableQZLoggerConsole = null;
        customCodeDebug = null;
        debugModeForPlugins = null;
        interstitialDelay = 0;
        autoInterstitialScenes = null;
        eventConsole = false;
        app_id = 0;
        balancer_app_id = 0;
        offers_app_id = 0;
        _loaded = false;
    }
}
