using Engine;
using KissGame.Levels;
using KissGame.Shell;
using QZConfigsParser;

namespace KissGame.Tests.Road;

/// <summary>
/// A headless engine on the game's real assets (its menu, level screens, dress-up room and loading scene)
/// with a data folder that can outlive it, a 1920 × 1080 screen, and every log line and opened scene.
/// </summary>
public sealed class RoadWorld : IDisposable
{
    public const int ScreenWidth = 1920, ScreenHeight = 1080;

    private readonly bool _ownsData;

    public RoadWorld(string? dataDir = null)
    {
        _ownsData = dataDir is null;
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "kissgame-road", Guid.NewGuid().ToString("N"));
        ComponentRegistry.Shared.Register(typeof(Program).Assembly);
        backend = new HeadlessBackend(ScreenWidth, ScreenHeight);
        host = new EngineHost(backend, new EngineOptions { assetsPath = GameAssets.path, dataPath = this.dataDir, logToConsole = false });
        PlatformLog.messageReceived += (message, _, type) => logs.Add((type, message));
        SceneManager.sceneLoaded += (scene, _) => opened.Add(scene.name);
    }

    public EngineHost host { get; }
    public HeadlessBackend backend { get; }
    public string dataDir { get; }
    public List<(LogType type, string message)> logs { get; } = new();
    public List<string> opened { get; } = new();
    public string active => SceneManager.activeScene.name;
    public IEnumerable<string> Errors => logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message);
    public IEnumerable<string> Lines => logs.Select(l => l.message);

    public void Frame(int count = 1) => host.RunFrames(count);

    public void Seconds(double seconds) => host.Advance(seconds);

    /// <summary>Runs frames until the condition holds; fails after `limit` frames.</summary>
    public void FramesUntil(Func<bool> condition, string what, int limit = 900)
    {
        // Loads read on worker threads take longer on a busy machine (tests run side by side): allow ten seconds too.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; (i < limit || waited.Elapsed < TimeSpan.FromSeconds(10)) && !condition() && !host.hasQuit; i++)
        {
            Frame();
            if (!condition()) Thread.Sleep(1);
        }
        Assert.True(condition(), $"not reached: {what}. Opened: {string.Join(" → ", opened)}. Log: {string.Join(" | ", logs.Select(l => l.message))}");
    }

    /// <summary>Opens a scene as the first of the run and lets it start.</summary>
    public void Open(string scene)
    {
        SceneManager.LoadScene(scene);
        Frame(2);
        Assert.Equal(scene, active);
    }

    /// <summary>Runs frames until the scene is the open one (loads through "Dummy" take a few).</summary>
    public void Until(string scene) => FramesUntil(() => active == scene && opened.LastOrDefault() == scene, $"'{scene}' open");

    /// <summary>An object by its path from a root, hidden or shown.</summary>
    public SceneObject Object(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = SceneObject.Find(slash < 0 ? path : path[..slash]);
        var found = slash < 0 ? root : root?.transform.Find(path[(slash + 1)..])?.sceneObject;
        return found ?? throw new Xunit.Sdk.XunitException($"no object '{path}' in {active}");
    }

    public T Component<T>(string path) where T : class => Object(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    /// <summary>A tap of the left button at a screen point (top-left origin), pressed and released over two frames.</summary>
    public void TapAt(System.Numerics.Vector2 point)
    {
        backend.PointerMove(point.X, point.Y);
        Frame();
        backend.PointerDown(point.X, point.Y);
        Frame();
        backend.PointerUp(point.X, point.Y);
        Frame();
    }

    /// <summary>Presses the button as a player would: its onClick, if it reacts.</summary>
    public void Click(string path)
    {
        var button = Component<Button>(path);
        Assert.True(button.IsInteractable(), $"'{path}' does not react");
        button.onClick.Invoke();
    }

    public void Dispose()
    {
        host.Dispose();
        if (_ownsData)
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
