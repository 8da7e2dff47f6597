using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;

namespace KissGame;

public static class Program
{
    public const string Company = "Norvale";
    public const string Product = "KissGame";

    /// <summary>The game's name as its logo writes it: the window's title.</summary>
    public const string Title = "Kiss Game";

    /// <summary>The window's icon beside the scenes and resources: the logo's heart, framed square.</summary>
    internal const string IconFile = "icon.svg";

    /// <summary>The line --quit-after-first-frame prints: this marker, then the Unix time in microseconds.</summary>
    public const string FirstFrameMarker = "first-frame";

    internal const int ExitOk = 0;
    internal const int ExitFailed = 1;
    internal const int ExitBadArguments = 2;

    /// <summary>The game started from its source tree under a virtual screen.</summary>
    internal const string VirtualScreenCommand = "xvfb-run -a dotnet run --project src/KissGame";

    internal static readonly (string flag, string meaning)[] Flags =
    {
        ("--window WxH", "open the window at this size in pixels (default: the size you left it at, else 1280x720)"),
        ("--fullscreen", "start in borderless full screen (F11 switches while playing)"),
        ("--data-dir DIR", $"keep settings and the log in DIR (also the variable {EngineOptions.DataDirVariable(Product)})"),
        ("--language xx", "play in this language instead of the system's (en, ru, ja, zh-CN, pt-BR...)"),
        ("--font FILE", "draw text with this font file first (.ttf, .otf); characters it lacks come from the system fonts"),
        ("--scene NAME", "open this scene of the build list first (for example Menu) instead of the start-up scene"),
        ("--assets DIR", "read the game's scenes and resources from DIR instead of the assets folder next to the game"),
        ("--bundles ADDRESS", "take asset bundles from this folder (http(s) address, file:// or path; it holds Linux/, Windows/, OSX/) instead of StreamingAssets/AssetBundles"),
        ("--screenshot FILE", "save the window as a PNG after --after seconds or --frames frames, then quit (exit code 0 when saved)"),
        ("--after SECONDS", "real seconds to wait before --screenshot (default 3)"),
        ("--level N", "play level N (0 to 19) of the kissing scene at once, its part chosen"),
        ("--verbose", "write the kissing scene's development lines (several on every physics tick) to the log"),
        ("--frames N", "take --screenshot once the first scene has loaded and drawn N frames with every picture ready; time then moves 1/60 s a frame, so the picture is the same on any machine"),
        ("--in-scene NAME", "with --frames: count the frames of this scene once it has loaded (for example the loading scene Dummy)"),
        ("--quit-after-first-frame", $"benchmark: print '{FirstFrameMarker} <unix microseconds>' once the first game scene is shown, then quit"),
        ("--debug-menu [PAGE]", "development builds: open the plugin host's debug page (PAGE QZEvents or Tallyfold opens that plugin's page); F12 shows the log console"),
        ("--help", "print these flags and quit"),
    };

    /// <summary>What the command line asked for.</summary>
    internal sealed record Launch(
        (int width, int height)? windowSize,
        bool fullscreen,
        string? language,
        string? font,
        string? scene,
        string? assets,
        string? screenshotPath,
        double screenshotAfter,
        bool quitAfterFirstFrame,
        bool help,
        CustomCode.DebugMenuState? debugMenu = null,
        string? bundles = null,
        int? screenshotFrames = null,
        string? frameScene = null,
        int? level = null,
        bool verbose = false);

    public static int Main(string[] args) => Run(args, ProgramSetup.Game);

    /// <summary>Reads the command line, opens the window and runs the engine until it quits; returns the exit code.</summary>
    public static int Run(string[] args, ProgramSetup setup)
    {
        var sinceStart = Stopwatch.StartNew();
        if (!TryParse(args, out var launch, out var problem))
        {
            Console.Error.WriteLine(problem);
            return ExitBadArguments;
        }
        if (launch.help)
        {
            Console.Write(HelpText());
            return ExitOk;
        }

        string assetsPath = launch.assets is null ? Path.Combine(AppContext.BaseDirectory, "assets") : Path.GetFullPath(launch.assets);
        // A folder given by --assets holds the scene list too.
        string? scenesPath = launch.assets is null && setup.scenesFolder is { } scenes ? Path.Combine(AppContext.BaseDirectory, scenes) : null;
        foreach (var (flag, named) in new[] { ("--scene", launch.scene), ("--in-scene", launch.frameScene) })
        {
            if (named is not null && SceneProblem(scenesPath ?? assetsPath, named, flag) is { } sceneProblem)
            {
                Console.Error.WriteLine(sceneProblem);
                return ExitBadArguments;
            }
        }
        string dataPath = DataPath(args, setup);
        if (DataFolder.Problem(dataPath) is { } folderProblem)
        {
            Console.Error.WriteLine($"The data folder '{dataPath}' cannot be used: {folderProblem}. Give --data-dir (or {EngineOptions.DataDirVariable(Product)}) a folder you can write to.");
            return ExitBadArguments;
        }
        using var folderLock = DataFolderLock.TryAcquire(dataPath);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"The game is already running with the data folder '{dataPath}'; switch to that window, or start this one with another --data-dir.");
            return ExitFailed;
        }

        var options = new EngineOptions
        {
            assetsPath = assetsPath,
            scenesPath = scenesPath,
            productName = Product,
            companyName = Company,
            identifier = "com.norvale.kissgame",
            version = typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
            dataPath = dataPath,
            languageOverride = launch.language,
            fontFile = launch.font,
#if DEBUG
            isDevelopmentBuild = true,
#endif
        };

        var cacheFolder = PrepareFastStart(options.dataPath);
        // Component types are looked up while the window opens.
        var registered = Task.Run(() => RegisterComponentTypes(setup));
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new RaylibWindowOptions
            {
                title = setup.title,
                icon = ReadIcon(assetsPath),
                size = launch.windowSize,
                fullscreen = launch.fullscreen,
                cacheFolder = cacheFolder,
                secondsPerFrame = launch.screenshotFrames is null ? null : LaunchScreenshot.SecondsPerFrame,
                // The engine is set up first, so the first game scene is read while the window opens.
                openLater = true,
            });
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"{e.Message} From the source tree: {VirtualScreenCommand}");
            return ExitFailed;
        }
        registered.Wait();

        EngineHost host;
        try { host = new EngineHost(backend, options); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            backend.Dispose();
            Console.Error.WriteLine($"The data folder '{dataPath}' cannot be used: {e.Message.TrimEnd('.')}. Give --data-dir a folder you can write to.");
            return ExitBadArguments;
        }
        catch
        {
            backend.Dispose();
            throw;
        }
        if (launch.level is null && FirstGameScene(host, launch.scene) is { } first) host.PrepareSceneAhead(first);
        try { backend.Open(); }
        catch (WindowUnavailableException e)
        {
            host.Dispose();
            Console.Error.WriteLine($"{e.Message} From the source tree: {VirtualScreenCommand}");
            return ExitFailed;
        }
        using (host)
        {
            if (launch.debugMenu is { } page)
            {
                if (options.isDevelopmentBuild) CustomCode.DebugMenuLaunch.Request(page);
                else Console.Error.WriteLine("--debug-menu works only in development builds (dotnet build -c Debug); the game starts without it.");
            }
            Task startupKept = Task.CompletedTask;
            // The start-up scene draws nothing: its frames are not paced, so the first game scene comes
            // as soon as it is ready. The pace is set back then, unless something chose another meanwhile.
            int pace = Application.targetFrameRate;
            Application.targetFrameRate = 0;
            WhenFirstGameSceneShown(host, backend, launch.scene, () =>
            {
                if (Application.targetFrameRate == 0) Application.targetFrameRate = pace;
                startupKept = backend.FinishStartup();
                if (launch.quitAfterFirstFrame) PrintFirstFrameAndQuit();
            });
            if (launch.scene is not null && host.buildSettings.IndexOf(launch.scene) != 0) PrepareShellForDirectScene();
            if (launch.bundles is not null) CustomCode.CustomResourcesManagerAssetBundles.serverAddress = launch.bundles;
            var screenshot = launch.screenshotPath is null ? null : new LaunchScreenshot(host, backend, launch, sinceStart);
            if (launch.font is null) KissGame.UI.FontFileChoice.UseKeptFont(host);
            if (launch.verbose) Gameplay.VerboseLog.enabled = true;
            if (launch.level is int level)
            {
                PrepareShellForDirectScene();
                Gameplay.LevelLaunch.Open(level);
            }
            else if (!host.Boot(launch.scene)) return ExitFailed;
            while (host.Step()) screenshot?.TakeWhenDue();
            // A quit right after the first frame must still leave the picture cache for the next start.
            startupKept.Wait(TimeSpan.FromSeconds(5));
            return host.exitCode;
        }
    }

    /// <summary>
    /// A scene opened by name skips the start-up scene, which is where the build file is read and, through
    /// the first scene controller, the text table loaded and the language chosen. Every scene gets both,
    /// however the game was started.
    /// </summary>
    private static void PrepareShellForDirectScene()
    {
        var buildFile = Path.Combine(Application.streamingAssetsPath, QZConfigsParser.QZBuildParamsInside.QZ_BUILDS_FILE_NAME);
        try
        {
            if (File.Exists(buildFile)) QZConfigsParser.QZParseJsonConfig.parseBuildParams(File.ReadAllText(buildFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.LogError($"The build file {buildFile} could not be read ({e.Message.TrimEnd('.')}); the game's texts use English.");
        }
        KissGame.Shell.Main.Init();
    }

    /// <summary>The scene the player sees first: the one --scene names, else the one after the start-up scene.</summary>
    private static string? FirstGameScene(EngineHost host, string? named)
    {
        var scenes = host.buildSettings.scenes;
        if (named is not null && host.buildSettings.IndexOf(named) != 0) return named;
        return scenes.Count > 1 ? scenes[1] : null;
    }

    private static byte[]? ReadIcon(string assetsPath)
    {
        var file = Path.Combine(assetsPath, IconFile);
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the icon is lost: the window shows the system's.
            return null;
        }
    }

    /// <summary>Null when the build list names the scene; otherwise one line with the names it has.</summary>
    internal static string? SceneProblem(string sceneListPath, string scene, string flag = "--scene")
    {
        var file = Path.Combine(sceneListPath, "build.json");
        BuildSettings build;
        try { build = File.Exists(file) ? BuildSettings.Parse(File.ReadAllText(file), file) : BuildSettings.Empty; }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            return $"{flag}: the build list cannot be read ({e.Message.TrimEnd('.')}); fix build.json first.";
        }
        if (build.IndexOf(scene) >= 0) return null;
        if (build.scenes.Count == 0) return $"{flag}: the build list {file} names no scene; add '{scene}' to it.";
        return $"{flag}: there is no scene '{scene}' in the build list (names are case-sensitive); use one of {string.Join(", ", build.scenes)}. See --help.";
    }

    /// <summary>
    /// Start-up work that shortens the wait for the first frame. Opening the window holds the main thread for
    /// about a tenth of a second; the runtime compiles, on other cores, the methods the last start needed
    /// (recorded in the cache folder, which also keeps the first scene's pictures rasterized). Returns the
    /// cache folder, or null when it cannot be made.
    /// </summary>
    private static string? PrepareFastStart(string dataPath)
    {
        try
        {
            var cache = Path.Combine(dataPath, "cache");
            Directory.CreateDirectory(cache);
            System.Runtime.ProfileOptimization.SetProfileRoot(cache);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
            return cache;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only speed is lost: the game starts as it would the first time.
            return null;
        }
    }

    /// <summary>The component types of scene documents are looked up in the game's, the framework's and the engine's assemblies only, not in every library they load.</summary>
    private static void RegisterComponentTypes(ProgramSetup setup)
    {
        ComponentRegistry.Shared.Register(typeof(Program).Assembly);
        ComponentRegistry.Shared.Register(typeof(CustomCode.CustomResourcesManager).Assembly);
        ComponentRegistry.Shared.Register(typeof(EngineHost).Assembly);
        foreach (var assembly in setup.components) ComponentRegistry.Shared.Register(assembly);
    }

    /// <summary>
    /// The data folder asked for by --data-dir or the environment, else the player's; a program of samples
    /// keeps its settings in a folder of its own inside the player's, so trying a sample changes no save.
    /// </summary>
    private static string DataPath(string[] args, ProgramSetup setup)
    {
        var path = EngineOptions.ResolveDataPath(args, Company, Product);
        if (setup.dataSubfolder is { } own && path == EngineOptions.DefaultDataPath(Company, Product)) path = Path.Combine(path, own);
        return path;
    }

    /// <summary>
    /// Runs `shown` once, right after the first frame that shows the first game scene: the scene opened with
    /// --scene, or the one the start-up scene (build index 0, which draws nothing) opens next.
    /// </summary>
    private static void WhenFirstGameSceneShown(EngineHost host, RaylibBackend backend, string? firstScene, Action shown)
    {
        // Only a frame with a scene in it counts: a start that fails to open one never reports a first frame.
        // The scene --scene names counts whatever its index: the samples' list has no start-up scene.
        bool sceneShown = false;
        bool done = false;
        SceneManager.sceneLoaded += (scene, _) =>
        {
            if (scene.buildIndex != 0 || host.buildSettings.scenes.Count == 1 || scene.name == firstScene) sceneShown = true;
        };
        backend.framePresented += () =>
        {
            if (done || !sceneShown) return;
            done = true;
            shown();
        };
    }

    private static void PrintFirstFrameAndQuit()
    {
        long micros = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
        Console.WriteLine($"{FirstFrameMarker} {micros.ToString(CultureInfo.InvariantCulture)}");
        Console.Out.Flush();
        Application.Quit(ExitOk);
    }

    internal static string HelpText()
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{Product}: a casual kissing game. Flags:");
        int width = Flags.Max(f => f.flag.Length);
        foreach (var (flag, meaning) in Flags) text.AppendLine(CultureInfo.InvariantCulture, $"  {flag.PadRight(width)}  {meaning}");
        return text.ToString();
    }

    /// <summary>Reads the command line; on a mistake, `problem` is one line saying which flag and pointing to --help.</summary>
    internal static bool TryParse(IReadOnlyList<string> args, out Launch launch, out string? problem)
    {
        (int, int)? size = null;
        bool fullscreen = false, firstFrame = false, help = false, afterGiven = false;
        string? language = null, screenshot = null, font = null, scene = null, assets = null, inScene = null, bundles = null;
        int? frames = null;
        CustomCode.DebugMenuState? debugMenu = null;
        double after = 3;
        int? level = null;
        bool verbose = false;
        launch = new Launch(null, false, null, null, null, null, null, after, false, false);
        problem = null;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "--help" or "-h" or "-?":
                    help = true;
                    break;
                case "--fullscreen":
                    fullscreen = true;
                    break;
                case "--quit-after-first-frame":
                    firstFrame = true;
                    break;
                case "--verbose":
                    verbose = true;
                    break;
                case "--level":
                    if (!TakeValue(args, ref i, inline, name, "a level number from 0 to 19", out var levelText, out problem)) return false;
                    if (!int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out int levelNumber) || levelNumber > Gameplay.LevelLaunch.LAST_LEVEL)
                    {
                        problem = $"--level needs a level number from 0 to {Gameplay.LevelLaunch.LAST_LEVEL}, not '{levelText}'. See --help.";
                        return false;
                    }
                    level = levelNumber;
                    break;
                case "--debug-menu":
                    // The page is optional: a following word that is not a flag names it.
                    string? pageName = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null);
                    debugMenu = CustomCode.DebugMenuLaunch.Parse(pageName);
                    if (debugMenu is null)
                    {
                        problem = $"--debug-menu opens the page main, QZEvents or Tallyfold, not '{pageName}'. See --help.";
                        return false;
                    }
                    break;
                case "--window":
                    if (!TakeValue(args, ref i, inline, name, "a size like 1600x900", out var sizeText, out problem)) return false;
                    if (!TryParseSize(sizeText, out var parsed))
                    {
                        problem = $"--window needs a size like 1600x900 (at least 320x180), not '{sizeText}'. See --help.";
                        return false;
                    }
                    size = parsed;
                    break;
                case "--data-dir":
                    // Already read by EngineOptions.ResolveDataPath; only its value is checked here.
                    if (!TakeValue(args, ref i, inline, name, "a folder", out _, out problem)) return false;
                    break;
                case "--language":
                    if (!TakeValue(args, ref i, inline, name, "a language code like ja or pt-BR", out language, out problem)) return false;
                    if (!IsGameLanguage(language))
                    {
                        problem = $"--language: '{language}' is not a language of this game; use one of {string.Join(", ", GameLanguageCodes)} (a region may follow, as in pt-BR). See --help.";
                        return false;
                    }
                    break;
                case "--font":
                    if (!TakeValue(args, ref i, inline, name, "a font file like MyFont.ttf", out font, out problem)) return false;
                    if (!File.Exists(font))
                    {
                        problem = $"--font: the file '{font}' does not exist. See --help.";
                        return false;
                    }
                    break;
                case "--scene":
                    if (!TakeValue(args, ref i, inline, name, "a scene name from build.json", out scene, out problem)) return false;
                    break;
                case "--assets":
                    if (!TakeValue(args, ref i, inline, name, "a folder", out assets, out problem)) return false;
                    if (!File.Exists(Path.Combine(assets, "build.json")))
                    {
                        problem = $"--assets: '{assets}' holds no build.json; give the folder that has build.json, Scenes/ and Resources/. See --help.";
                        return false;
                    }
                    break;
                case "--bundles":
                    if (!TakeValue(args, ref i, inline, name, "a folder address like http://127.0.0.1:8080/AssetBundles", out bundles, out problem)) return false;
                    try { Engine.ContentAddress.Parse(bundles); }
                    catch (ArgumentException e)
                    {
                        problem = $"--bundles: {e.Message} See --help.";
                        return false;
                    }
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, inline, name, "a file name like shot.png", out screenshot, out problem)) return false;
                    break;
                case "--after":
                    if (!TakeValue(args, ref i, inline, name, "a number of seconds", out var secondsText, out problem)) return false;
                    if (!double.TryParse(secondsText, NumberStyles.Float, CultureInfo.InvariantCulture, out after) || after < 0 || !double.IsFinite(after))
                    {
                        problem = $"--after needs a number of seconds like 3 or 0.5, not '{secondsText}'. See --help.";
                        return false;
                    }
                    afterGiven = true;
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, inline, name, "a number of frames", out var framesText, out problem)) return false;
                    if (!int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        problem = $"--frames needs a whole number of frames like 60 (1 or more), not '{framesText}'. See --help.";
                        return false;
                    }
                    frames = n;
                    break;
                case "--in-scene":
                    if (!TakeValue(args, ref i, inline, name, "a scene name from build.json", out inScene, out problem)) return false;
                    break;
                default:
                    problem = $"Unknown flag '{arg}'. Run with --help to see every flag.";
                    return false;
            }
        }
        if (afterGiven && screenshot is null)
        {
            problem = "--after only says when to take --screenshot; add --screenshot FILE. See --help.";
            return false;
        }
        if (frames is not null && screenshot is null)
        {
            problem = "--frames only says when to take --screenshot; add --screenshot FILE. See --help.";
            return false;
        }
        if (frames is not null && afterGiven)
        {
            problem = "--after and --frames both say when to take --screenshot; give one of them. See --help.";
            return false;
        }
        if (inScene is not null && frames is null)
        {
            problem = "--in-scene only says whose frames --frames counts; add --frames N. See --help.";
            return false;
        }
        launch = new Launch(size, fullscreen, language, font, scene, assets, screenshot, after, firstFrame, help, debugMenu, bundles, frames, inScene, level, verbose);
        return true;
    }

    private static IEnumerable<string> GameLanguageCodes => KissGame.Shell.Localization.langMap.Where(c => c.Length > 0);

    /// <summary>A code of one of the table's languages, alone or with a region ("pt", "pt-BR", "zh_CN").</summary>
    private static bool IsGameLanguage(string code)
    {
        var language = code.Split('-', '_')[0];
        return language.Length > 0 && GameLanguageCodes.Contains(language, StringComparer.OrdinalIgnoreCase);
    }

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string? inline, string flag, string what, out string value, out string? problem)
    {
        problem = null;
        if (inline is not null) value = inline;
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
        else value = "";
        if (value.Length == 0)
        {
            problem = $"{flag} needs {what}. See --help.";
            return false;
        }
        return true;
    }

    private static bool TryParseSize(string text, out (int, int) size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 320 || h < 180 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }
}
