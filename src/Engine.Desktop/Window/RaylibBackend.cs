using System.Globalization;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The desktop backend: a raylib window (resizable, borderless full screen on F11), its input, GPU drawing,
/// and screenshots. Everything here runs on the thread that created it.
///
/// The window is opened without raylib's high-DPI flag (resizing with it is unreliable in this raylib):
/// the drawable size is real pixels and `dpi` reports the monitor scale, which the interface scaler uses.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    private const float BaseDpi = 96f;
    private const double SizeSaveDelaySeconds = 1.0;

    private readonly IClock _clock;
    private readonly ManualClock? _frameClock; // set when each frame moves the clock by a fixed step
    private readonly RaylibRenderer _renderer;
    private readonly InputCollector _input;
    private readonly RaylibWindowOptions _options;
    private readonly SkiaImageRasterizer _images;
    private Task<byte[]?>? _icon;
    private IDisposable? _display;
    private bool _opened;
    private bool _startupSizeApplied;
    private bool _closeRequested;
    private bool _inFrame;
    private bool _disposed;
    private int _appliedTargetFps = int.MinValue;
    private double _sizeSaveDue = double.NaN;
    private int _screenWidth, _screenHeight;
    private float _pointerScale = 1f;
    private float _dpi = BaseDpi;
    private bool _hasFocus = true;
    private bool _isPaused;
    private string? _pendingScreenshot;
    private readonly BackendLog _log = new();
    private BackendLink? _engine;

    /// <summary>
    /// Opens the window (unless the options say `openLater`); throws WindowUnavailableException (with what
    /// to do) when it cannot.
    /// </summary>
    public RaylibBackend(RaylibWindowOptions? options = null) : this(options, new RaylibInputSource()) { }

    /// <summary>Tests script the keyboard and mouse through their own input source.</summary>
    internal RaylibBackend(RaylibWindowOptions? options, IRaylibInputSource inputSource)
    {
        _options = options ?? new RaylibWindowOptions();
        if (_options.secondsPerFrame is double step)
        {
            if (!(step > 0) || !double.IsFinite(step)) throw new ArgumentOutOfRangeException(nameof(options), step, "secondsPerFrame must be a positive number of seconds.");
            _frameClock = new ManualClock();
            _clock = _frameClock;
        }
        else _clock = new SystemClock();
        _input = new InputCollector(inputSource);
        (_screenWidth, _screenHeight) = _options.size ?? (DefaultWidth, DefaultHeight);
        // Opening the window holds this thread for a while: the picture libraries load, and the last
        // start's pictures are read from the cache, on other cores meanwhile.
        _images = CreateImages(_options.cacheFolder);
        _images.WarmUp();
        SkiaTextRenderer.WarmUp();
        _icon = _options.icon is { } picture ? WindowIcon.Prepare(_images, picture, _options.iconExtension, _log) : null;
        // Asked first, so a machine without a display is told before anything else is set up; the
        // connection stays open until the window is (see DisplayCheck).
        _display = DisplayCheck.EnsureDisplay();
        // None of these needs the window: drawing and text upload only once frames are drawn.
        _renderer = new RaylibRenderer();
        audio = CreateAudio(_clock);
        text = CreateText(_renderer);
        if (!_options.openLater) Open();
    }

    /// <summary>True once the window is open.</summary>
    public bool isOpen => _opened;

    /// <summary>
    /// Opens the window of a backend made with `openLater` (nothing when it is open already); throws
    /// WindowUnavailableException (with what to do) when it cannot. Until then the screen reports the size
    /// the window will open at: the size asked for, else the one the attached engine's store remembers.
    /// </summary>
    public void Open()
    {
        if (_opened) return;
        _opened = true;
        int width = _screenWidth, height = _screenHeight;
        using (_display)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            RaylibLogSilencer.Install();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, _options.title);
        }
        _display = null;
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException(
                "The game window could not be opened: the display refused it or there is no OpenGL 3.3 driver. "
                + $"Update the graphics driver, or run under a virtual screen ({DisplayCheck.VirtualScreenHint}).");

        // Escape is the game's back key; only the close button ends the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Every press and release in order, so a tap inside one frame is not lost (see MouseButtonQueue).
        if (_icon is not null) WindowIcon.Apply(_icon.Result);
        _icon = null;
        unsafe { MouseButtonQueue.TryInstall((nint)Raylib.GetWindowHandle(), RaylibExport("IsMouseButtonPressed")); }
        Raylib.SetWindowMinSize(WindowSizeSettings.MinWidth, WindowSizeSettings.MinHeight);
        if (_options.fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            int monitor = Raylib.GetCurrentMonitor();
            WaitForDrawableSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
        ApplyTargetFrameRate();
        ReadWindowState();
    }

    /// <summary>The address of one of raylib's exported functions; 0 when it cannot be found.</summary>
    private static nint RaylibExport(string name) =>
        System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
        && System.Runtime.InteropServices.NativeLibrary.TryGetExport(library, name, out var address) ? address : 0;

    // The window's sound, images and text; each factory names the implementation the window uses.
    private static RaylibAudio CreateAudio(IClock clock) => new RaylibAudio(clock);

    private static SkiaImageRasterizer CreateImages(string? cacheFolder) => new(cacheFolder);

    private static SkiaTextRenderer CreateText(IRenderer renderer) => new SkiaTextRenderer(renderer);

    public IClock clock => _clock;
    public int screenWidth => _screenWidth;
    public int screenHeight => _screenHeight;
    public float dpi => _dpi;
    public bool hasFocus => _hasFocus;
    public bool isPaused => _isPaused;
    public bool closeRequested => _closeRequested;

    public string? systemLanguageCode
    {
        get
        {
            var name = CultureInfo.CurrentUICulture.Name;
            return string.IsNullOrEmpty(name) ? null : name;
        }
    }

    public IRenderer renderer => _renderer;

    /// <summary>The renderer with its per-frame counters (texture switches, quads).</summary>
    public RaylibRenderer raylibRenderer => _renderer;

    public IAudioOutput audio { get; }
    public IImageRasterizer images => _images;

    /// <summary>
    /// Call once the first game scene is on screen: the picture cache keeps what the start needed for the
    /// next one (on a worker thread; the task is for tests).
    /// </summary>
    public Task FinishStartup() => _images.FinishStartup();
    public ITextRenderer text { get; }

    /// <summary>Whether the window covers the monitor (borderless full screen).</summary>
    public bool isFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless full screen on or off, as F11 switches it.</summary>
    public bool fullScreen
    {
        get => isFullscreen;
        set
        {
            if (value != isFullscreen) ToggleFullscreen();
        }
    }

    /// <summary>Raised after each frame has been shown.</summary>
    public event Action? framePresented;

    /// <summary>True while a screenshot asked for between frames waits for the next frame to be drawn.</summary>
    public bool hasPendingScreenshot => _pendingScreenshot is not null;

    /// <summary>Why the last screenshot could not be saved; null when it was.</summary>
    public string? lastScreenshotError { get; private set; }

    /// <summary>The engine running on this window: its frame rate paces the frames, its store keeps the window size.</summary>
    public void Attach(BackendLink engine)
    {
        _engine = engine;
        // A window not open yet opens straight at the size the store remembers, so what is prepared for
        // the screen before it opens is prepared for the right one.
        if (!_opened && _options.size is null && _options.rememberSize && !_options.fullscreen
            && WindowSizeSettings.Read(engine.settings) is { } remembered
            && remembered.width <= WindowSizeSettings.MaxOpeningWidth && remembered.height <= WindowSizeSettings.MaxOpeningHeight)
            (_screenWidth, _screenHeight) = remembered;
        _log.Attach(engine);
        (audio as RaylibAudio)?.Attach(engine);
        (text as SkiaTextRenderer)?.Attach(engine);
        _images.Attach(engine);
    }

    public void PollInput(List<InputEvent> events)
    {
        if (!_opened) throw new InvalidOperationException("The window is not open yet: call Open() before the first frame.");
        if (!_startupSizeApplied) ApplyStartupSize();

        int first = events.Count;
        _input.Collect(events, _pointerScale);
        for (int i = first; i < events.Count; i++)
            if (events[i].kind == InputEventKind.KeyDown && events[i].key == KeyCode.F11) ToggleFullscreen();

        if (Raylib.WindowShouldClose()) _closeRequested = true;
        if (Raylib.IsWindowResized()) OnResized();
        if (!double.IsNaN(_sizeSaveDue) && _clock.now >= _sizeSaveDue)
        {
            _sizeSaveDue = double.NaN;
            _engine?.settings.Flush();
        }
        ReadWindowState();
    }

    public void BeginFrame()
    {
        ApplyTargetFrameRate();
        Raylib.BeginDrawing();
        _inFrame = true;
        _renderer.BeginFrame(_screenWidth, _screenHeight);
    }

    public void EndFrame()
    {
        _renderer.EndFrame();
        if (_pendingScreenshot is not null)
        {
            Capture(_pendingScreenshot, out var error);
            // The caller reads the reason and reports it once, in its own place.
            lastScreenshotError = error;
            _pendingScreenshot = null;
        }
        Raylib.EndDrawing();
        _inFrame = false;
        if (_frameClock is not null) _frameClock.Advance(_options.secondsPerFrame!.Value);
        framePresented?.Invoke();
    }

    /// <summary>
    /// Saves the window as a PNG. Inside a frame it saves what has been drawn so far, at once. Between frames
    /// the shown picture can no longer be read back (after the swap the GPU keeps no copy), so it is taken
    /// at the end of the next frame, before that frame is shown; `hasPendingScreenshot` and
    /// `lastScreenshotError` tell when and how it went.
    /// </summary>
    public bool TrySaveScreenshot(string path, out string? error)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "No file name was given for the screenshot.";
            return false;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"The screenshot cannot be saved to '{path}': {e.Message} Choose a folder you can write to.";
            return false;
        }
        if (_inFrame) return Capture(full, out error);
        _pendingScreenshot = full;
        lastScreenshotError = null;
        error = null;
        return true;
    }

    private bool Capture(string path, out string? error)
    {
        // Quads still in the batch are not on the screen yet.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            unsafe
            {
                if (image.Data == null)
                {
                    error = "The screen could not be read back for a screenshot (the graphics driver gave no pixels).";
                    return false;
                }
            }
            // raylib guesses the format from the extension; the game's screenshots are PNG.
            if (!Raylib.ExportImage(image, path))
            {
                error = $"The screenshot could not be written to '{path}'. Check that the folder exists, can be written and the name ends in .png.";
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        error = null;
        return true;
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        ReadWindowState();
    }

    /// <summary>
    /// On the first frame, when the engine and its settings exist: the remembered size (or the default one,
    /// scaled for the monitor's DPI), shrunk to fit the monitor. A size given on the command line stays,
    /// unless it is larger than the monitor: then it is shrunk the same way, keeping its shape.
    /// </summary>
    private void ApplyStartupSize()
    {
        _startupSizeApplied = true;
        if (_options.fullscreen) return;

        int monitor = Raylib.GetCurrentMonitor();
        int maxW = Raylib.GetMonitorWidth(monitor), maxH = Raylib.GetMonitorHeight(monitor);
        (int w, int h) wanted;
        if (_options.size is { } asked)
        {
            if (maxW <= 0 || maxH <= 0 || (asked.width <= maxW && asked.height <= maxH)) return;
            wanted = asked;
        }
        else wanted = _options.rememberSize ? WindowSizeSettings.Read(_engine?.settings) ?? DpiScaledDefault() : DpiScaledDefault();
        // Leave room for the task bar and the title bar.
        var (w, h) = WindowSizeSettings.Fit(wanted.w, wanted.h, maxW * 9 / 10, maxH * 9 / 10);
        if (w == Raylib.GetScreenWidth() && h == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(w, h);
        if (maxW > 0 && maxH > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + (maxW - w) / 2, (int)origin.Y + (maxH - h) / 2);
        }
        WaitForDrawableSize(w, h);
        ReadWindowState();
    }

    /// <summary>
    /// The window system applies a new size asynchronously; until it answers, the drawable keeps the old
    /// one. Before the first frame there is no input to lose, so its events are polled here until the size
    /// arrives (or a window manager that chose another size has had a moment to say so).
    /// </summary>
    private static void WaitForDrawableSize(int width, int height)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height) && waited.ElapsedMilliseconds < 300)
        {
            Thread.Sleep(2);
            Raylib.PollInputEvents();
        }
    }

    private static (int, int) DpiScaledDefault()
    {
        // macOS sizes windows in points already; elsewhere window sizes are pixels and a 200% monitor
        // would show the default window at half its intended size.
        float scale = OperatingSystem.IsMacOS() ? 1f : Math.Max(1f, Raylib.GetWindowScaleDPI().X);
        return ((int)(DefaultWidth * scale), (int)(DefaultHeight * scale));
    }

    private void OnResized()
    {
        if (!_options.rememberSize || isFullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        WindowSizeSettings.Remember(_engine?.settings, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // A drag resizes many times; write the store once the size has settled.
        _sizeSaveDue = _clock.now + SizeSaveDelaySeconds;
    }

    private void ReadWindowState()
    {
        _screenWidth = Raylib.GetRenderWidth();
        _screenHeight = Raylib.GetRenderHeight();
        int logical = Raylib.GetScreenWidth();
        _pointerScale = logical > 0 && _screenWidth > 0 ? (float)_screenWidth / logical : 1f;
        _dpi = BaseDpi * Raylib.GetWindowScaleDPI().X;
        _hasFocus = Raylib.IsWindowFocused();
        _isPaused = Raylib.IsWindowMinimized();
    }

    private void ApplyTargetFrameRate()
    {
        // VSync is not reliable (a virtual screen ignores it), so the pace always comes from raylib's timer.
        int fps = _engine?.targetFrameRate ?? 60;
        if (fps == _appliedTargetFps) return;
        _appliedTargetFps = fps;
        Raylib.SetTargetFPS(Math.Max(fps, 0));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        (text as IDisposable)?.Dispose();
        (images as IDisposable)?.Dispose();
        (audio as IDisposable)?.Dispose();
        _log.Close();
        _renderer.DestroyAll();
        _display?.Dispose();
        if (!_opened) return;
        // raylib keeps its window flags across windows of one process; a later window must not start
        // out believing it covers the monitor.
        if (isFullscreen) Raylib.ToggleBorderlessWindowed();
        MouseButtonQueue.Uninstall();
        Raylib.CloseWindow();
    }
}
