using System.Text.Json;
using System.Text.Json.Nodes;
using CustomCode;
using Engine;
using QZConfigsParser;
using QZLogging;

namespace Studio.Tests.Startup;

/// <summary>What a start-up test's game carries: the host's designer-set values, the two configuration files and the marker resources.</summary>
internal sealed class StartupAssets
{
    /// <summary>Designer-set values of the host in the start-up scene.</summary>
    public Dictionary<string, object> host { get; } = new();

    /// <summary>Top-level keys of qz_project.txt besides "project_info", as JSON values ("true", "\"false\"", "[\"Tallyfold\"]").</summary>
    public Dictionary<string, string> project { get; } = new();

    public string buildType { get; set; } = "release";

    /// <summary>Marker resources in Resources/CustomCode (text files).</summary>
    public List<string> markers { get; } = new() { "QZEvents", "CustomQualitySetup", "EventManager", "QZLoggerConsole" };

    /// <summary>The build list after the start-up scene; each is an empty scene.</summary>
    public List<string> scenes { get; } = new() { "Start", "Other" };

    /// <summary>A whole start-up scene document to use instead of one made from <see cref="host"/>.</summary>
    public string? startupSceneDocument { get; set; }
}

/// <summary>
/// A headless game whose first scene is the start-up scene with the plugin host, on a temporary folder. By
/// default the host's table holds the stand-in plugins; with <c>fakePlugins: false</c> it holds the build's own.
/// </summary>
internal sealed class StartupWorld : IDisposable
{
    public StartupWorld(Action<StartupAssets>? configure = null, int width = 1920, int height = 1080,
        CustomResourcesManagerPlugins? plugins = null, bool fakePlugins = true, RuntimePlatform? platform = null, string? dataPath = null)
    {
        assets = new StartupAssets();
        configure?.Invoke(assets);
        root = Path.Combine(Path.GetTempPath(), "studio-tests", Guid.NewGuid().ToString("N"));
        WriteAssets(Path.Combine(root, "assets"));

        backend = new HeadlessBackend(width, height);
        var options = new EngineOptions
        {
            assetsPath = Path.Combine(root, "assets"),
            dataPath = dataPath ?? Path.Combine(root, "data"),
            logToConsole = false,
            logToFile = false,
        };
        if (platform is { } chosen) options.platform = chosen;
        host = new EngineHost(backend, options);
        PlatformLog.messageReceived += Record;
        if (fakePlugins) CustomResourcesManagerPlugins.Use(plugins ?? FakePlugins.Table());
    }

    public StartupAssets assets { get; }

    /// <summary>The player's data folder (the settings store); another world given it is the next start on the same device.</summary>
    public string dataPath => host.options.dataPath;
    public string root { get; }
    public HeadlessBackend backend { get; }
    public EngineHost host { get; }
    public List<(LogType type, string message)> logs { get; } = new();

    public CustomResourcesManager manager => CustomResourcesManager.Instance ?? throw new InvalidOperationException("no host");

    public string activeScene => SceneManager.activeScene.name;

    /// <summary>Frame 1 opens the start-up scene (the host wakes at its end); frame 2 reads the configuration and starts the plugins.</summary>
    public void Boot()
    {
        host.Boot();
        host.RunFrames(1);
    }

    public void Frames(int count = 1) => host.RunFrames(count);

    /// <summary>The host's lines, without its tag.</summary>
    public List<string> HostLines() => logs
        .Where(l => l.message.StartsWith("CustomResourceManager: ", StringComparison.Ordinal))
        .Select(l => l.message["CustomResourceManager: ".Length..]).ToList();

    public List<string> Errors() => logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message).ToList();

    public static List<SceneObject> ObjectsNamed(string name)
    {
        var found = new List<SceneObject>();
        for (int i = 0; i < SceneManager.sceneCount; i++)
            found.AddRange(SceneManager.GetSceneAt(i).GetRootObjects().Where(o => o.name == name));
        found.AddRange(PersistentRoots().Where(o => o.name == name));
        return found;
    }

    /// <summary>The roots of the persistent scene, in the order they were made persistent.</summary>
    public static SceneObject[] PersistentRoots()
    {
        // The host is persistent, so its scene is the persistent one.
        var host = CustomResourcesManager.Instance ?? throw new InvalidOperationException("no host");
        return host.sceneObject.scene.GetRootObjects();
    }

    private void Record(string message, string stack, LogType type) => logs.Add((type, message));

    private void WriteAssets(string dir)
    {
        Directory.CreateDirectory(Path.Combine(dir, "Scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "StreamingAssets"));
        Directory.CreateDirectory(Path.Combine(dir, "Resources", "CustomCode"));

        var build = new JsonObject { ["scenes"] = new JsonArray(new[] { "SceneCustomCode" }.Concat(assets.scenes).Select(s => (JsonNode)s!).ToArray()) };
        File.WriteAllText(Path.Combine(dir, "build.json"), build.ToJsonString());

        var component = new JsonObject { ["type"] = "CustomResourcesManager" };
        foreach (var (key, value) in assets.host) component[key] = JsonSerializer.SerializeToNode(value);
        var startup = new JsonObject
        {
            ["objects"] = new JsonArray(new JsonObject { ["name"] = "CustomCode", ["components"] = new JsonArray(component) }),
        };
        File.WriteAllText(Path.Combine(dir, "Scenes", "SceneCustomCode.scene.json"), assets.startupSceneDocument ?? startup.ToJsonString());
        foreach (var scene in assets.scenes)
            File.WriteAllText(Path.Combine(dir, "Scenes", scene + ".scene.json"), "{\"objects\": [{\"name\": \"" + scene + "Root\"}]}");

        foreach (var marker in assets.markers)
            File.WriteAllText(Path.Combine(dir, "Resources", "CustomCode", marker + ".txt"), marker);

        var project = new System.Text.StringBuilder(
            "{\"project_info\": {\"available_languages\": [\"en\"], \"banner_method\": \"none\", " +
            "\"banner_position\": {\"x\": \"center\", \"y\": \"bottom\"}, \"orientation\": \"ll\", \"resolutions\": []}");
        foreach (var (key, json) in assets.project) project.Append(", \"").Append(key).Append("\": ").Append(json);
        project.Append('}');
        File.WriteAllText(Path.Combine(dir, "StreamingAssets", QZProjectInfoInside.QZ_PROJECT_FILE_NAME), project.ToString());
        File.WriteAllText(Path.Combine(dir, "StreamingAssets", QZBuildParamsInside.QZ_BUILDS_FILE_NAME),
            "{\"build_params\": [{\"bundle\": \"com.norvale.test\", \"innerID\": \"1\", \"platform\": \"android\", \"language\": [\"en\"], " +
            "\"unlock\": false, \"has_banner\": false, \"build_type\": \"" + assets.buildType + "\"}]}");
    }

    public void Dispose()
    {
        PlatformLog.messageReceived -= Record;
        host.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
