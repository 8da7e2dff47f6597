using Engine;

namespace TestSupport;

/// <summary>
/// A headless engine on a temporary folder, with every platform log line captured. Each one is a run of
/// its own, so tests that make their own engines may run side by side.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(string? assetsPath = null, int width = 1920, int height = 1080,
        RuntimePlatform platform = RuntimePlatform.LinuxPlayer, HeadlessBackend? backend = null, string? dataPath = null,
        IJavaBridge? javaBridge = null, bool logToFile = false)
    {
        root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        this.backend = backend ?? new HeadlessBackend(width, height);
        host = new EngineHost(this.backend, new EngineOptions
        {
            assetsPath = assetsPath ?? Path.Combine(root, "assets"),
            dataPath = dataPath ?? Path.Combine(root, "data"),
            logToConsole = false,
            logToFile = logToFile,
            platform = platform,
            javaBridge = javaBridge,
        });
        // Subscribed while this engine is the current one: the log hub is the host's, not the process's.
        PlatformLog.messageReceived += Record;
    }

    /// <summary>An engine that reports itself as running on `platform`.</summary>
    public TestEngine(RuntimePlatform platform) : this(assetsPath: null, platform: platform) { }

    public HeadlessBackend backend { get; }

    public EngineHost host { get; }
    public string root { get; }
    public List<(LogType type, string message)> logs { get; } = new();

    public IEnumerable<string> Errors => logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message);

    /// <summary>The lines that start with this tag, as the logger wrote them.</summary>
    public List<(LogType type, string message)> Tagged(string tag) => logs.Where(l => l.message.StartsWith(tag, StringComparison.Ordinal)).ToList();

    /// <summary>One frame of 1/60 s, or `count` of them.</summary>
    public void Frame(int count = 1) => host.RunFrames(count);

    /// <summary>A fresh folder under the temporary folder, for tests that keep their data across engines.</summary>
    public static string NewDataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A bare engine over a backend and data folder the test owns (a window, a folder reused by the next run).</summary>
    public static EngineHost Create(IBackend backend, string dataFolder) =>
        new(backend, new EngineOptions
        {
            dataPath = dataFolder,
            assetsPath = Path.Combine(dataFolder, "no-assets"),
            logToConsole = false,
            logToFile = false,
        });

    private void Record(string message, string stackTrace, LogType type)
    {
        lock (logs) logs.Add((type, message));
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
