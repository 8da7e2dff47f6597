using System.Runtime.InteropServices;

namespace Engine;

/// <summary>How an engine is set up: where the assets and the player's data live, and what the build is.</summary>
public sealed class EngineOptions
{
    /// <summary>The folder holding build.json, Scenes/, Resources/ and StreamingAssets/.</summary>
    public string assetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// The folder holding build.json and Scenes/ when they live apart from the resources (a program of
    /// sample scenes drawn with a game's resources); null reads them from <see cref="assetsPath"/>.
    /// </summary>
    public string? scenesPath { get; set; }

    /// <summary>Where build.json and Scenes/ are read from.</summary>
    public string sceneListPath => scenesPath ?? assetsPath;

    /// <summary>The player's data folder (settings, log).</summary>
    public string dataPath { get; set; } = DefaultDataPath("Studio", "Game");

    public string productName { get; set; } = "Game";
    public string companyName { get; set; } = "Studio";
    public string identifier { get; set; } = "com.studio.game";
    public string version { get; set; } = "1.0.0";
    public bool isDevelopmentBuild { get; set; }
    public RuntimePlatform platform { get; set; } = CurrentPlatform();

    /// <summary>A language code that wins over the machine's ("ja", "pt-BR").</summary>
    public string? languageOverride { get; set; }

    /// <summary>A font file (.ttf, .otf, .ttc) text prefers over the system fonts; characters it lacks still fall back to them.</summary>
    public string? fontFile { get; set; }

    public int? systemMemoryOverride { get; set; }

    /// <summary>The Java side of an Android build; null everywhere else (and fakes in tests).</summary>
    public IJavaBridge? javaBridge { get; set; }
    public bool logToConsole { get; set; } = true;
    public bool logToFile { get; set; } = true;

    public static RuntimePlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>The usual per-user data folder of the platform, for this company and product.</summary>
    public static string DefaultDataPath(string company, string product)
    {
        string baseDir;
        if (OperatingSystem.IsWindows())
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(baseDir, company, product);
    }

    /// <summary>
    /// The data folder a player or a test asked for: "--data-dir DIR" on the command line, else the
    /// environment variable (PRODUCT_DATA_DIR, upper case), else the platform default.
    /// </summary>
    public static string ResolveDataPath(IReadOnlyList<string> args, string company, string product)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Count) return Path.GetFullPath(args[i + 1]);
            if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal)) return Path.GetFullPath(args[i]["--data-dir=".Length..]);
        }
        var env = Environment.GetEnvironmentVariable(DataDirVariable(product));
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        return DefaultDataPath(company, product);
    }

    public static string DataDirVariable(string product) =>
        new string(product.ToUpperInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').ToArray()) + "_DATA_DIR";

    internal static string Describe() => RuntimeInformation.OSDescription;
}
