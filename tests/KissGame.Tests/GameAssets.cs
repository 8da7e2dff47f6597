using Engine;

namespace KissGame.Tests;

/// <summary>The game's real assets folder (the source copy, so tests see what the repository holds).</summary>
public static class GameAssets
{
    public static string path { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "KissGame", "assets");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("src/KissGame/assets not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A headless engine on the game's assets with a throw-away data folder.</summary>
    public static (EngineHost host, HeadlessBackend backend, List<(LogType type, string message)> logs, string dataDir) Engine()
    {
        // The game's components live in its own assembly, which a test process does not load by itself.
        ComponentRegistry.Shared.Register(typeof(KissGame.Program).Assembly);
        var data = Path.Combine(Path.GetTempPath(), "kissgame-tests", Guid.NewGuid().ToString("N"));
        var backend = new HeadlessBackend();
        var host = new EngineHost(backend, new EngineOptions { assetsPath = path, dataPath = data, logToConsole = false });
        var logs = new List<(LogType, string)>();
        PlatformLog.messageReceived += (m, _, t) => logs.Add((t, m));
        return (host, backend, logs, data);
    }
}
