using Engine;
using KissGame.Shell;
using QZConfigsParser;

namespace KissGame.Tests.Navigation;

/// <summary>
/// A headless engine on a temporary assets folder: the game's real resources and loading scene "Dummy",
/// plus small stand-in scenes for the menu, the level screen and the game, each with a plain `Main` as its
/// controller. Records every scene that opens and every log line.
/// </summary>
public sealed class NavigationWorld : IDisposable
{
    /// <summary>A scene whose only object carries a plain scene controller.</summary>
    public static string ControllerScene(bool logEvents = false) =>
        $$"""{"objects": [{"name": "Controller", "components": [{"type": "Main", "logEvents": {{(logEvents ? "true" : "false")}}}]}]}""";

    public static readonly string[] StandardScenes = { "Hub", "Menu", "LevelsGrid", "Game", "Game2" };

    private readonly string _root;

    public NavigationWorld(IReadOnlyDictionary<string, string>? extraScenes = null, bool logEvents = false)
    {
        ComponentRegistry.Shared.Register(typeof(Program).Assembly);
        _root = Path.Combine(Path.GetTempPath(), "kissgame-navigation", Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(_root, "assets");
        CopyFolder(Path.Combine(GameAssets.path, "Resources"), Path.Combine(assets, "Resources"));
        var scenes = Path.Combine(assets, "Scenes");
        Directory.CreateDirectory(scenes);
        File.Copy(Path.Combine(GameAssets.path, "Scenes", "Dummy.scene.json"), Path.Combine(scenes, "Dummy.scene.json"));

        var names = new List<string>();
        foreach (var name in StandardScenes)
        {
            File.WriteAllText(Path.Combine(scenes, name + ".scene.json"), ControllerScene(logEvents));
            names.Add(name);
        }
        names.Add("Dummy");
        foreach (var (name, json) in extraScenes ?? new Dictionary<string, string>())
        {
            File.WriteAllText(Path.Combine(scenes, name + ".scene.json"), json);
            names.Add(name);
        }
        File.WriteAllText(Path.Combine(assets, "build.json"),
            "{\"scenes\": [" + string.Join(", ", names.Select(n => $"\"{n}\"")) + "]}");

        // No build file is read here: the language comes from the device alone.
        backend = new HeadlessBackend();
        host = new EngineHost(backend, new EngineOptions { assetsPath = assets, dataPath = Path.Combine(_root, "data"), logToConsole = false });
        PlatformLog.messageReceived += (message, _, type) => logs.Add((type, message));
        SceneManager.sceneLoaded += (scene, _) => opened.Add(scene.name);
    }

    public EngineHost host { get; }
    public HeadlessBackend backend { get; }
    public List<(LogType type, string message)> logs { get; } = new();

    /// <summary>Every scene opened so far, in order.</summary>
    public List<string> opened { get; } = new();

    public string active => SceneManager.activeScene.name;
    public int stackCount => Main.onBackPressed?.Count ?? 0;

    public IEnumerable<string> Messages(LogType type) => logs.Where(l => l.type == type).Select(l => l.message);
    public IEnumerable<string> Errors => logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message);

    public void Frame(int count = 1) => host.RunFrames(count);

    /// <summary>
    /// Runs frames until the condition holds; fails after `limit` frames (at least a millisecond each) and ten
    /// seconds: loads read on worker threads take longer on a busy machine (tests run side by side).
    /// </summary>
    public void FramesUntil(Func<bool> condition, int limit = 600, string? what = null)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; (i < limit || waited.Elapsed < TimeSpan.FromSeconds(10)) && !condition(); i++)
        {
            if (host.hasQuit) break;
            Frame();
            // Asynchronous loads read their documents on worker threads, in real time.
            if (!condition()) Thread.Sleep(1);
        }
        Assert.True(condition(), $"not reached after {limit} frames: {what}. Opened: {string.Join(" → ", opened)}. Log: {string.Join(" | ", logs.Select(l => l.message))}");
    }

    /// <summary>Opens a scene as the first one of the run.</summary>
    public void Open(string scene)
    {
        SceneManager.LoadScene(scene);
        Frame();
        Assert.Equal(scene, active);
    }

    /// <summary>The device's back key, pressed and released within the next frame.</summary>
    public void PressBack() => backend.TapKey(KeyCode.Escape);

    /// <summary>Runs frames until `scene` opens (a load asked for before this call); the scenes opened meanwhile are returned.</summary>
    public List<string> FramesUntilOpened(string scene, int limit = 600)
    {
        int mark = opened.Count;
        FramesUntil(() => opened.Skip(mark).Contains(scene), limit, $"'{scene}' to open");
        return opened.Skip(mark).ToList();
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
