/*
 * Starts an EngineHost on a HeadlessBackend in its own temporary folder and collects the log
 * messages for tests to check. The options turn console output off. The host must be disposed
 * before the folder goes, and Dispose keeps that order.
 */
namespace Engine.Tests;

/// <summary>A headless engine on a temporary data folder, with every log line captured.</summary>
public sealed class TestEngine : IDisposable
{
    private readonly string _root;

    public TestEngine(string? assetsPath = null, int width = 1920, int height = 1080)
    {
        _root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        backend = new HeadlessBackend(width, height);
        var options = new EngineOptions
        {
            assetsPath = assetsPath ?? Path.Combine(_root, "assets"),
            dataPath = Path.Combine(_root, "data"),
            logToConsole = false,
        };
        host = new EngineHost(backend, options);
        PlatformLog.messageReceived += (message, _, type) => logs.Add((type, message));
    }

    public HeadlessBackend backend { get; }
    public EngineHost host { get; }
    public List<(LogType type, string message)> logs { get; } = new();
    public string root => _root;

    /// <summary>
    /// Evaluated anew at each read, so it reflects the log at that moment. Warnings are left out.
    /// </summary>
    public IEnumerable<string> Errors => logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message);

    /// <summary>One frame of 1/60 s.</summary>
    public void Frame(int count = 1) => host.RunFrames(count);

    public void Dispose()
    {
        // Disposing the host saves its settings, so the folder must still exist here.
        host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
