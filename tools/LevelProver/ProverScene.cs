using Engine;
using KissGame.Gameplay;
using KissGame.Levels;

namespace LevelProver;

/// <summary>
/// The real kissing scene "Game2" on the headless backend with a manual clock, opened at one level as the
/// level screens open it, driven frame by frame at a fixed frame rate. The same level opened twice runs
/// its frames and physics ticks identically, so what one run records holds for the next.
/// </summary>
internal sealed class ProverScene : IDisposable
{
    private readonly string _data;
    private readonly long _firstTick;

    public ProverScene(string assets, int level, double frameSeconds)
    {
        this.frameSeconds = frameSeconds;
        ComponentRegistry.Shared.Register(typeof(KissGame.Program).Assembly);
        _data = Path.Combine(Path.GetTempPath(), "kissgame-prover", Guid.NewGuid().ToString("N"));
        backend = new HeadlessBackend();
        host = new EngineHost(backend, new EngineOptions { assetsPath = assets, dataPath = _data, logToConsole = false, logToFile = false });
        // The first level's tutorial would pause the game behind its popup; a prover has seen it.
        Settings.SetInt(KissGame.UI.TutorialExtension.SHOW_TUTORIAL_KEY, 0);
        LevelLaunch.Open(level);
        host.RunFrames(2, frameSeconds);
        if (MyGame2.instance is not { started: true }) throw new InvalidOperationException($"level {level}: the kissing scene did not start");
        _firstTick = host.fixedStepCount;
        startTime = Time.time;
    }

    public EngineHost host { get; }
    public HeadlessBackend backend { get; }
    public double frameSeconds { get; }
    public double startTime { get; }

    public ClickBack kiss => ClickBack.instance ?? throw new InvalidOperationException("the scene has no kiss mechanic");
    public MyGame2 game => MyGame2.instance ?? throw new InvalidOperationException("the scene has no controller");

    /// <summary>Physics ticks run since the scene started.</summary>
    public int ticks => (int)(host.fixedStepCount - _firstTick);

    public double now => Time.time - startTime;

    public bool mainLooking => kiss.security is { Osmotr: true };
    public bool extraLooking => kiss.helper.Osmotr;

    public void Frame() => host.RunFrames(1, frameSeconds);

    /// <summary>Where the couple's touch area is on the screen, in pointer pixels (top left origin).</summary>
    public (float x, float y) CouplePointer()
    {
        var at = Camera.main!.WorldToScreenPoint(kiss.transform.position);
        return (at.X, backend.screenHeight - at.Y);
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
