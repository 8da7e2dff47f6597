/*
 * Gives network tests an engine with its own folder and a list of what was logged. The constructor
 * makes the folder, starts the host on it and then hooks Record to the static PlatformLog; Dispose
 * undoes these steps in reverse.
 */
using Engine;

namespace Studio.Tests.Network;

/// <summary>A headless engine on a temporary folder that records every platform log line.</summary>
public sealed class LoggedEngine : IDisposable
{
    public LoggedEngine()
    {
        root = Path.Combine(Path.GetTempPath(), "studio-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        host = new EngineHost(new HeadlessBackend(), new EngineOptions
        {
            assetsPath = Path.Combine(root, "assets"),
            dataPath = Path.Combine(root, "data"),
            logToConsole = false,
            logToFile = false,
        });
        // Hooked after the host is built, so lines logged during its construction are not in the
        // list.
        PlatformLog.messageReceived += Record;
    }

    public EngineHost host { get; }
    public string root { get; }
    public List<(LogType type, string message)> logs { get; } = new();

    public void Frame(int count = 1) => host.RunFrames(count);

    /// <summary>The lines that start with this tag, as the logger wrote them.</summary>
    public List<(LogType type, string message)> Tagged(string tag) => logs.Where(l => l.message.StartsWith(tag, StringComparison.Ordinal)).ToList();

    public List<string> Errors() => logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message).ToList();

    private void Record(string message, string stackTrace, LogType type) => logs.Add((type, message));

    public void Dispose()
    {
        // The event is static: without this, the object would stay referenced and go on recording
        // lines from later engines.
        PlatformLog.messageReceived -= Record;
        host.Dispose();
        // Clean-up is best effort, so a file still in use does not fail a test that has passed.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
