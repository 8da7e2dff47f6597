using Engine;
using QZConfigsParser;
using QZUtils;

namespace Studio.Tests.Config;

/// <summary>
/// One run of the configuration reader: a headless engine whose streaming-assets folder holds the given files
/// (none: the file is left out), with every platform log line captured. The reader's process-wide state is
/// reset before and after.
/// </summary>
public sealed class ReaderRun : IDisposable
{
    public const string Tag = "QZConfigParser: ";

    private readonly string _root;

    public ReaderRun(string? build = ConfigTexts.ValidBuild, string? project = ConfigTexts.ValidProject, string? assetsPath = null)
    {
        _root = Path.Combine(Path.GetTempPath(), "studio-tests", Guid.NewGuid().ToString("N"));
        var assets = assetsPath ?? Path.Combine(_root, "assets");
        streamingAssets = Path.Combine(assets, "StreamingAssets");
        if (assetsPath is null)
        {
            Directory.CreateDirectory(streamingAssets);
            if (build is not null) File.WriteAllText(Path.Combine(streamingAssets, QZBuildParamsInside.QZ_BUILDS_FILE_NAME), build);
            if (project is not null) File.WriteAllText(Path.Combine(streamingAssets, QZProjectInfoInside.QZ_PROJECT_FILE_NAME), project);
        }
        host = new EngineHost(new HeadlessBackend(1920, 1080), new EngineOptions
        {
            assetsPath = assets,
            dataPath = Path.Combine(_root, "data"),
            logToConsole = false,
            logToFile = false,
            platform = RuntimePlatform.LinuxPlayer,
        });
        PlatformLog.messageReceived += Record;
    }

    public EngineHost host { get; }
    public string streamingAssets { get; }
    public List<(LogType type, string message)> logs { get; } = new();

    /// <summary>The reader's error lines, without its tag.</summary>
    public List<string> Errors() =>
        logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => Untagged(l.message)).ToList();

    /// <summary>The reader's ordinary lines, without its tag.</summary>
    public List<string> Lines() =>
        logs.Where(l => l.type == LogType.Log && l.message.StartsWith(Tag, StringComparison.Ordinal)).Select(l => Untagged(l.message)).ToList();

    /// <summary>Creates the reader as the plugin host does and runs the frame in which it starts.</summary>
    public QZParseJsonConfig StartReader()
    {
        var reader = QZParseJsonConfig.CreateReader();
        host.RunFrames(1);
        return reader;
    }

    /// <summary>Runs frames (real time passing between them) until the condition holds; false after 10 s.</summary>
    public bool RunUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline || host.hasQuit) return condition();
            host.RunFrames(1);
            Thread.Sleep(2);
        }
        return true;
    }

    private static string Untagged(string message) => message.StartsWith(Tag, StringComparison.Ordinal) ? message[Tag.Length..] : message;

    private void Record(string message, string stack, LogType type) => logs.Add((type, message));

    public void Dispose()
    {
        PlatformLog.messageReceived -= Record;
        host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Valid files and the means to break them one rule at a time.</summary>
public static class ConfigTexts
{
    public const string ValidProject = """
        {
            "project_info": {
                "available_languages": ["en", "ru"],
                "quality_settings": [
                    { "ram": 1024, "quality_level": 1, "master_texture_limit": 2 },
                    { "ram": 4096, "quality_level": 3, "master_texture_limit": 0 }
                ],
                "banner_method": "check",
                "banner_position": { "x": "left", "y": "top" },
                "orientation": "p",
                "resolutions": ["1920x1080", "1280x720"]
            },
            "disable_auto_interstitial": true,
            "cross_ad": true,
            "app_id": 101,
            "balancer_app_id": 202,
            "offers_app_id": 303,
            "advertising_at_the_start": false,
            "start_screen_opacity": 0.5,
            "enable_qzlogger_console": "yes",
            "custom_code_debug": true,
            "debug_mode_for_plugins": ["Tallyfold", "QZEvents"],
            "interstitial_delay": 45,
            "auto_interstitial_scenes": ["Game2", "Menu"],
            "event-console": true
        }
        """;

    public const string ValidBuild = """
        {
            "build_params": [
                {
                    "bundle": "com.example.game",
                    "innerID": "inner-7",
                    "platform": "google",
                    "language": ["en", "de"],
                    "unlock": true,
                    "has_banner": true,
                    "build_type": "test"
                }
            ]
        }
        """;

    /// <summary>The valid project file changed by `change` (given the root and its "project_info").</summary>
    public static string Project(Action<JSONObject, JSONObject> change)
    {
        var root = JSON.Parse(ValidProject).AsObject!;
        change(root, root["project_info"].AsObject!);
        return root.ToString();
    }

    /// <summary>The valid project file with these members of "project_info" replaced (none: removed).</summary>
    public static string ProjectInfo(params (string key, JSONNode? value)[] members) =>
        Project((_, info) => Apply(info, members));

    /// <summary>The valid project file with these top-level members replaced (none: removed).</summary>
    public static string ProjectTop(params (string key, JSONNode? value)[] members) =>
        Project((root, _) => Apply(root, members));

    /// <summary>The valid project file with these members of "banner_position" replaced (none: removed).</summary>
    public static string Position(params (string key, JSONNode? value)[] members) =>
        Project((_, info) => Apply(info["banner_position"].AsObject!, members));

    /// <summary>The valid build file with these members of the first "build_params" element replaced (none: removed).</summary>
    public static string Build(params (string key, JSONNode? value)[] members)
    {
        var root = JSON.Parse(ValidBuild).AsObject!;
        Apply(root["build_params"][0].AsObject!, members);
        return root.ToString();
    }

    /// <summary>The valid build file with "build_params" replaced.</summary>
    public static string BuildParams(JSONNode value)
    {
        var root = JSON.Parse(ValidBuild).AsObject!;
        root["build_params"] = value;
        return root.ToString();
    }

    public static JSONArray Items(params JSONNode[] items)
    {
        var array = new JSONArray();
        foreach (var item in items) array.Add(item);
        return array;
    }

    /// <summary>Marks a member as removed in the helpers above.</summary>
    public static readonly JSONNode? Gone;

    private static void Apply(JSONObject target, (string key, JSONNode? value)[] members)
    {
        foreach (var (key, value) in members)
        {
            if (value is null) target.Remove(key);
            else target[key] = value;
        }
    }
}
