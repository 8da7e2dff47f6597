using System.Text.Json.Nodes;
using Engine;
using QZConfigsParser;
using Studio.Tests.Config;
using Tallyfold;

namespace Studio.Tests.Analytics;

/// <summary>
/// A headless game for the analytics plugin: the scenes "Start" (build index 0) and "Other" (1), both
/// configuration files in place, every platform log line captured, and the plugin's process-wide state and
/// the reader's reset before and after. By default the facade holds a <see cref="RecordingBridge"/>; with
/// <c>bridge: null</c> it chooses the platform's own bridge.
/// </summary>
internal sealed class AnalyticsWorld : IDisposable
{
    public const string Tag = "Tallyfold: ";

    public AnalyticsWorld(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, IJavaBridge? java = null, bool recordingBridge = true)
    {
        bridge = recordingBridge ? new RecordingBridge() : null;

        root = Path.Combine(Path.GetTempPath(), "studio-tests", Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Scenes"));
        Directory.CreateDirectory(Path.Combine(assets, "StreamingAssets"));
        File.WriteAllText(Path.Combine(assets, "build.json"), new JsonObject { ["scenes"] = new JsonArray("Start", "Other") }.ToJsonString());
        foreach (var scene in new[] { "Start", "Other" })
            File.WriteAllText(Path.Combine(assets, "Scenes", scene + ".scene.json"), "{\"objects\": [{\"name\": \"" + scene + "Root\"}]}");
        File.WriteAllText(Path.Combine(assets, "StreamingAssets", QZBuildParamsInside.QZ_BUILDS_FILE_NAME), ConfigTexts.ValidBuild);
        File.WriteAllText(Path.Combine(assets, "StreamingAssets", QZProjectInfoInside.QZ_PROJECT_FILE_NAME), ConfigTexts.ValidProject);

        backend = new HeadlessBackend(1920, 1080);
        host = new EngineHost(backend, new EngineOptions
        {
            assetsPath = assets,
            dataPath = Path.Combine(root, "data"),
            logToConsole = false,
            logToFile = false,
            platform = platform,
            javaBridge = java,
        });
        PlatformLog.messageReceived += Record;
        NativeBridge.nativeBridge = bridge;
        host.Boot();
        host.RunFrames(1);
    }

    public string root { get; }
    public HeadlessBackend backend { get; }
    public EngineHost host { get; }

    /// <summary>The facade's bridge, or null when the platform's own is used.</summary>
    public RecordingBridge? bridge { get; }

    public RecordingBridge recorder => bridge ?? throw new InvalidOperationException("this world uses the platform's bridge");

    public List<(LogType type, string message)> logs { get; } = new();

    /// <summary>The facade calls without the scene reports of the frame ticks.</summary>
    public List<string> Calls() => recorder.calls.Where(c => !c.StartsWith("StartScene(", StringComparison.Ordinal)).ToList();

    /// <summary>A manager on its own object "Tallyfold"; it has not started, so it is not loaded yet.</summary>
    public EventManager CreateManager(bool debugMode = false)
    {
        var manager = new SceneObject("Tallyfold").AddComponent<EventManager>();
        manager.DebugMode = debugMode;
        return manager;
    }

    /// <summary>A manager run until the configuration is read and it has loaded.</summary>
    public EventManager LoadManager(bool debugMode = false)
    {
        var manager = CreateManager(debugMode);
        RunUntil(() => EventManager.Instance == manager);
        return manager;
    }

    public void RunUntil(Func<bool> condition)
    {
        for (int i = 0; i < 30 && !condition(); i++) host.RunFrames(1);
        Assert.True(condition(), "the condition was not met within 30 frames");
    }

    public void Frames(int count = 1) => host.RunFrames(count);

    /// <summary>The plugin's ordinary lines, without its tag.</summary>
    public List<string> Lines() => logs
        .Where(l => l.type == LogType.Log && l.message.StartsWith(Tag, StringComparison.Ordinal))
        .Select(l => l.message[Tag.Length..]).ToList();

    public List<string> Warnings() => logs.Where(l => l.type == LogType.Warning).Select(l => l.message).ToList();

    public List<string> Exceptions() => logs.Where(l => l.type == LogType.Exception).Select(l => l.message).ToList();

    public void ClearLogs()
    {
        logs.Clear();
        bridge?.calls.Clear();
    }

    private void Record(string message, string stack, LogType type) => logs.Add((type, message));

    public void Dispose()
    {
        PlatformLog.messageReceived -= Record;
        host.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
