using Engine;
using KissGame.Gameplay;
using KissGame.Levels;

namespace KissGame.Tests.Gameplay;

/// <summary>
/// The real kissing scene "Game2" on the headless backend, opened at one level as the level screens do.
/// Frames are one physics tick long (1/50 s), so each frame runs exactly one tick; `now` is the game time
/// since the scene's controllers started. Kisses are held with the Space key (read before the tick of
/// the same frame) or pressed on the couple with the pointer.
/// </summary>
internal sealed class KissWorld : IDisposable
{
    public const double Tick = 0.02;

    private readonly string _data;
    private readonly bool _ownsData;
    private double _start;

    /// <summary>
    /// `dataDir`: a data folder kept after the world (a restart on the same device); none gives a fresh one.
    /// The first level's tutorial is taken as seen unless `tutorialSeen` is off, so that kisses are not
    /// frozen behind its popup.
    /// </summary>
    public KissWorld(int level, int? part = null, Action? beforeStart = null, string? dataDir = null, bool tutorialSeen = true)
    {
        _ownsData = dataDir is null;
        (host, backend, logs, _data) = GameAssets.Engine(dataDir: dataDir);
        Tallyfold.NativeBridge.nativeBridge = analytics;
        if (tutorialSeen) Settings.SetInt(KissGame.UI.TutorialExtension.SHOW_TUTORIAL_KEY, 0);
        LevelLaunch.Open(level);
        if (part is int p) Game.NumberScene = p;
        host.RunFrames(1, Tick);
        Assert.Equal("Game2", SceneManager.activeScene.name);
        WaitForSoundEffects();
        beforeStart?.Invoke();
        host.RunFrames(1, Tick);
        Assert.True(game.started, "the controller did not start: " + string.Join(" | ", logs.Select(l => l.message)));
        _start = Time.time;
    }

    /// <summary>
    /// The long effects (the long kiss, the ambient water) are rendered on a worker when a scene opens
    /// straight away, not through the loading scene: the test waits for them, in real time, before the
    /// level's clock starts, so a sound asked for is heard at once as in the game.
    /// </summary>
    private static void WaitForSoundEffects()
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        foreach (var sound in EngineObject.FindObjectsOfType<KissGame.Shell.NTSound>(includeInactive: true))
            while (sound.source.clip is { isReady: false } && DateTime.UtcNow < until) Thread.Sleep(5);
    }

    public EngineHost host { get; }
    public HeadlessBackend backend { get; }
    public List<(LogType type, string message)> logs { get; }
    public RecordingAnalytics analytics { get; } = new();

    public MyGame2 game => MyGame2.instance ?? throw new InvalidOperationException("no kissing scene controller");
    public ClickBack kiss => ClickBack.instance ?? throw new InvalidOperationException("no kiss mechanic");
    public SmenaDejstviya watcher => kiss.security ?? throw new InvalidOperationException("no main watcher registered");
    public float bar => kiss.slider!.value;
    public string boy => game.prince!.sprite?.name ?? "";
    public double now => Time.time - _start;

    public void Frames(int count) => host.RunFrames(count, Tick);

    /// <summary>Runs frames until `seconds` of game time have passed since the start, or the game is frozen (a popup).</summary>
    public void Until(double seconds)
    {
        while (now + 1e-6 < seconds && !host.hasQuit && Time.timeScale > 0) host.RunFrames(1, Tick);
    }

    public void Hold() => backend.PressKey(KeyCode.Space);
    public void Let() => backend.ReleaseKey(KeyCode.Space);

    /// <summary>Samples `looking` after every frame from now until `seconds`; the start and length of each look.</summary>
    public List<(double start, double length)> Looks(Func<bool> looking, double seconds)
    {
        var found = new List<(double, double)>();
        double? from = null;
        while (now + 1e-6 < seconds && Time.timeScale > 0)
        {
            Frames(1);
            bool l = looking();
            if (l && from is null) from = now;
            if (!l && from is double s)
            {
                found.Add((s, now - s));
                from = null;
            }
        }
        return found;
    }

    public IEnumerable<string> Messages => logs.Select(l => l.message);
    public IEnumerable<string> Errors => logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message);

    /// <summary>The names of the sounds started since the mark, in order.</summary>
    public List<string> SoundsSince(int mark) => backend.audioRecorder.started.Skip(mark).Select(s => s.name).ToList();

    public int soundMark => backend.audioRecorder.started.Count;

    public void Dispose()
    {
        host.Dispose();
        if (!_ownsData) return;
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
