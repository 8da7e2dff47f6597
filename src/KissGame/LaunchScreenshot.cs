using System.Diagnostics;
using Engine;
using Engine.Desktop;

namespace KissGame;

/// <summary>
/// The picture --screenshot asks for, then the quit. It is due after --after real seconds, or with --frames
/// once the counted scene has loaded and drawn that many frames with no picture still being rasterized; the
/// counted scene is the one --in-scene names, else the one --scene opens, else the first the start-up scene
/// opens. With --frames the window's clock moves a fixed step a frame, so frame N shows the same moment on a
/// fast machine and on a slow one.
/// </summary>
internal sealed class LaunchScreenshot
{
    public const double SecondsPerFrame = 1.0 / 60;

    private readonly RaylibBackend _backend;
    private readonly string _path;
    private readonly double _afterSeconds;
    private readonly int? _frames;
    private readonly string? _sceneName;
    private readonly Stopwatch _sinceStart;
    private bool _counting;
    private int _framesDrawn;
    private bool _asked;

    public LaunchScreenshot(EngineHost host, RaylibBackend backend, Program.Launch launch, Stopwatch sinceStart)
    {
        _backend = backend;
        _path = launch.screenshotPath ?? throw new ArgumentException("no --screenshot was asked for", nameof(launch));
        _afterSeconds = launch.screenshotAfter;
        _frames = launch.screenshotFrames;
        _sceneName = launch.frameScene ?? launch.scene;
        _sinceStart = sinceStart;
        if (_frames is null) return;
        SceneManager.sceneLoaded += (scene, _) =>
        {
            if (_counting) return;
            _counting = _sceneName is null
                ? scene.buildIndex != 0 || host.buildSettings.scenes.Count == 1 // the start-up scene draws nothing
                : scene.name == _sceneName;
        };
        backend.framePresented += () =>
        {
            if (_counting) _framesDrawn++;
        };
    }

    private bool isDue => _frames is int frames
        ? _counting && _framesDrawn >= frames && TextureCache.current.rasterizingCount == 0
        : _sinceStart.Elapsed.TotalSeconds >= _afterSeconds;

    /// <summary>Between frames: asks for the screenshot once it is due (it is taken as the next frame ends), and quits once it is saved.</summary>
    public void TakeWhenDue()
    {
        if (!_asked)
        {
            if (!isDue) return;
            _asked = true;
            if (!_backend.TrySaveScreenshot(_path, out var error))
            {
                Console.Error.WriteLine(error);
                Application.Quit(Program.ExitFailed);
            }
            return;
        }
        if (_backend.hasPendingScreenshot) return;
        if (_backend.lastScreenshotError is { } failure)
        {
            Console.Error.WriteLine(failure);
            Application.Quit(Program.ExitFailed);
            return;
        }
        string what = _frames is int n ? $" of '{SceneManager.activeScene.name}' after {n} frames" : "";
        Console.WriteLine($"Screenshot{what} saved to {Path.GetFullPath(_path)}");
        Application.Quit(Program.ExitOk);
    }
}
