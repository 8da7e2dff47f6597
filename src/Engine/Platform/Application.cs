namespace Engine;

/// <summary>The running application: its platform, build, folders, language, focus, and the quit request.</summary>
public static class Application
{
    private static EngineHost Host => EngineHost.Require();

    /// <summary>Asks the application to end; it ends at the end of the current frame with this exit code.</summary>
    public static void Quit(int exitCode = 0) => Host.RequestQuit(exitCode);

    public static bool isQuitRequested => Host.quitRequested;
    public static RuntimePlatform platform => Host.options.platform;
    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static bool isEditor => platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;
    public static bool isDevelopmentBuild => Host.options.isDevelopmentBuild;
    public static string version => Host.options.version;
    public static string productName => Host.options.productName;
    public static string companyName => Host.options.companyName;
    public static string identifier => Host.options.identifier;

    /// <summary>The player's data folder: settings, logs, saves.</summary>
    public static string persistentDataPath => Host.options.dataPath;

    /// <summary>A cache folder the game may clear (downloaded bundles).</summary>
    public static string temporaryCachePath => Path.Combine(Host.options.dataPath, "cache");

    /// <summary>The folder of files shipped with the game and read as files ("StreamingAssets").</summary>
    public static string streamingAssetsPath => Path.Combine(Host.options.assetsPath, "StreamingAssets");

    public static SystemLanguage systemLanguage => SystemLanguages.FromCode(Host.options.languageOverride ?? Host.backend.systemLanguageCode);

    /// <summary>True when the language was given at start (the game's --language), so it wins over every other choice.</summary>
    public static bool isLanguageOverridden => Host.options.languageOverride is not null;

    public static bool isFocused => Host.backend.hasFocus;
    public static NetworkReachability internetReachability => Reachability.current;

    /// <summary>Frames per second the desktop loop aims for (0 or less: as fast as the display allows).</summary>
    public static int targetFrameRate { get => Host.targetFrameRate; set => Host.targetFrameRate = value; }

    /// <summary>Raised on the main thread just before the application ends.</summary>
    public static event Action quitting
    {
        add => Host.quitting += value;
        remove => Host.quitting -= value;
    }
}
