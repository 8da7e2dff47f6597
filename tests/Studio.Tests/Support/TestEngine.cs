/*
 * Gives a test its own engine on a folder with a unique name, so engines do not share files on
 * disk. Dispose ends the host and then removes the folder.
 */
using Engine;

namespace Studio.Tests;

/// <summary>A headless engine on a temporary data folder, with every platform log message captured.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        root = Path.Combine(Path.GetTempPath(), "studio-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        backend = new HeadlessBackend(1920, 1080);
        host = new EngineHost(backend, new EngineOptions
        {
            assetsPath = Path.Combine(root, "assets"),
            dataPath = Path.Combine(root, "data"),
            logToConsole = false,
            logToFile = false,
            platform = platform,
        });
        // The host is already built here, so messages logged during its construction are not in
        // logs. The tuple puts the type first, though the event passes it last.
        PlatformLog.messageReceived += (message, stack, type) => logs.Add((type, message, stack));
    }

    public HeadlessBackend backend { get; }
    public EngineHost host { get; }
    public string root { get; }
    public List<(LogType type, string message, string stack)> logs { get; } = new();

    public void Dispose()
    {
        // The host goes first, since files it still held open could block the delete. An
        // IOException leaves the folder behind instead of failing the test.
        host.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
