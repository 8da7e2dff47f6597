using Engine;

namespace KissGame.Tests;

/// <summary>
/// The game's real assets folder and the sample scenes' own (the source copies, so tests see what the
/// repository holds); the samples are drawn with the game's resources.
/// </summary>
public static class GameAssets
{
    public static string path { get; } = Find(Path.Combine("src", "KissGame", "assets"));

    /// <summary>The samples' build.json and Scenes/.</summary>
    public static string samplesPath { get; } = Find(Path.Combine("samples", "KissGame.Samples", "assets"));

    private static string Find(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new DirectoryNotFoundException(relative + " not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A headless engine on the game's assets (or on the samples' scene list) with a throw-away data folder.</summary>
    public static (EngineHost host, HeadlessBackend backend, List<(LogType type, string message)> logs, string dataDir) Engine(bool samples = false, string? dataDir = null)
    {
        // The game's components live in its own assembly, which a test process does not load by itself.
        ComponentRegistry.Shared.Register(typeof(KissGame.Program).Assembly);
        ComponentRegistry.Shared.Register(typeof(KissGame.Samples.Program).Assembly);
        var data = dataDir ?? ThrowAwayFolder();
        var backend = new HeadlessBackend();
        var host = new EngineHost(backend, new EngineOptions { assetsPath = path, scenesPath = samples ? samplesPath : null, dataPath = data, logToConsole = false });
        var logs = new List<(LogType, string)>();
        PlatformLog.messageReceived += (m, _, t) => logs.Add((t, m));
        return (host, backend, logs, data);
    }

    // The game renders its music into the data folder's cache (tens of megabytes); folders a test does not
    // remove itself go when the test run ends.
    private static readonly List<string> Folders = new();

    static GameAssets() => AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveFolders();

    private static string ThrowAwayFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kissgame-tests", Guid.NewGuid().ToString("N"));
        lock (Folders) Folders.Add(dir);
        return dir;
    }

    private static void RemoveFolders()
    {
        lock (Folders)
            foreach (var dir in Folders)
            {
                try { Directory.Delete(dir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
    }
}
