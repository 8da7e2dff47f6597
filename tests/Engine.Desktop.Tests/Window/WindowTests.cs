/*
 * Exercises RaylibBackend with a real window: opening size, full screen, the frame clock, pacing,
 * and saving the size. Tests either drive a bare backend through Frame or let an engine host call
 * it through Step; remembered sizes need the host, because it brings the settings store. Each test
 * uses a fresh data folder, filled beforehand by SavedWindowSize where a previous run is needed.
 * The class belongs to the window collection, since the static Raylib calls address the process's
 * one window.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    /// <summary>
    /// Does one frame by hand, in the order poll, begin, end, for a backend without a host. Events
    /// are thrown away unless the caller passes a list.
    /// </summary>
    private static void Frame(RaylibBackend backend, List<InputEvent>? events = null)
    {
        backend.PollInput(events ?? new List<InputEvent>());
        backend.BeginFrame();
        backend.EndFrame();
    }

    /// <summary>
    /// Needs an open window, because raylib picks the monitor that window is on.
    /// </summary>
    private static (int w, int h) Monitor()
    {
        int m = Raylib.GetCurrentMonitor();
        return (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
    }

    [WindowFact]
    public void Without_a_remembered_size_the_window_opens_at_1280_by_720_and_reports_its_dpi()
    {
        using var backend = new RaylibBackend();
        Frame(backend);
        float scale = Raylib.GetWindowScaleDPI().X;
        // The exact size is compared only on an unscaled display; the dpi check holds at any
        // scale, for example 144 at 1.5.
        if (scale == 1f) Assert.Equal((1280, 720), (backend.screenWidth, backend.screenHeight));
        Assert.Equal(96f * scale, backend.dpi);
        Assert.False(backend.closeRequested);
        Assert.False(backend.isPaused);
        Assert.True(Raylib.IsWindowState(ConfigFlags.ResizableWindow));
    }

    [WindowFact]
    public void A_frame_clock_moves_one_step_a_frame_however_long_the_frames_take()
    {
        var dir = TestEngine.NewDataFolder();
        using var host = TestEngine.Create(new RaylibBackend(new RaylibWindowOptions { secondsPerFrame = 0.25 }), dir);
        host.Step();
        float first = Time.unscaledTime;
        Thread.Sleep(300); // a slow frame
        host.Step();
        host.Step();
        // Two steps lie between the readings, so time moves 2 × 0.25 = 0.5 seconds and the 300 ms
        // sleep adds nothing. All three steps together put the clock at 0.75.
        Assert.Equal(0.5, Time.unscaledTime - first, 5);
        Assert.Equal(0.75, host.backend.clock.now, 5);
    }

    [WindowFact]
    public void A_frame_clock_needs_a_positive_step()
    {
        // Zero is the boundary case, and the constructor itself throws, so there is no backend to
        // dispose.
        Assert.Throws<ArgumentOutOfRangeException>(() => new RaylibBackend(new RaylibWindowOptions { secondsPerFrame = 0 }));
    }

    [WindowFact]
    public void The_remembered_size_is_restored_before_the_first_frame_is_drawn()
    {
        var dir = TestEngine.NewDataFolder();
        SavedWindowSize.Write(dir, (WindowSizeSettings.WidthKey, 1000), (WindowSizeSettings.HeightKey, 600));
        using var host = TestEngine.Create(new RaylibBackend(), dir);
        var backend = (RaylibBackend)host.backend;
        // Starts at 0, so a final 1000 proves both that a frame was presented and that it already
        // had the remembered width.
        int widthWhenDrawing = 0;
        backend.framePresented += () => widthWhenDrawing = backend.screenWidth;
        host.Step();
        Assert.Equal((1000, 600), (backend.screenWidth, backend.screenHeight));
        Assert.Equal(1000, widthWhenDrawing);
    }

    [WindowFact]
    public void A_window_opened_later_opens_at_the_remembered_size_it_reported_while_closed()
    {
        var dir = TestEngine.NewDataFolder();
        SavedWindowSize.Write(dir, (WindowSizeSettings.WidthKey, 1000), (WindowSizeSettings.HeightKey, 600));
        using var host = TestEngine.Create(new RaylibBackend(new RaylibWindowOptions { openLater = true }), dir);
        var backend = (RaylibBackend)host.backend;
        // What is prepared for the screen before the window exists is prepared for the window it becomes.
        Assert.False(backend.isOpen);
        // The size comes from the settings store while no window exists, but polling is refused
        // until Open has run.
        Assert.Equal((1000, 600), (backend.screenWidth, backend.screenHeight));
        Assert.Throws<InvalidOperationException>(() => backend.PollInput(new List<InputEvent>()));

        backend.Open();
        backend.Open(); // once open, nothing more happens
        Assert.True(backend.isOpen);
        // Asks raylib directly, so the real window is measured and not the size the backend
        // reported beforehand.
        Assert.Equal((1000, 600), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        host.Step();
        Assert.Equal((1000, 600), (backend.screenWidth, backend.screenHeight));
    }

    [WindowFact]
    public void A_window_never_opened_is_let_go_without_one()
    {
        // The backend is disposed without Open having run. That must leave raylib in a state where
        // the next backend can still open its window.
        using (var backend = new RaylibBackend(new RaylibWindowOptions { openLater = true, size = (800, 500) }))
            Assert.Equal((800, 500, false), (backend.screenWidth, backend.screenHeight, backend.isOpen));
        // The next window of the process opens as usual.
        using var next = new RaylibBackend();
        Frame(next);
        Assert.True(Raylib.IsWindowReady());
    }

    [WindowFact]
    public void A_remembered_size_bigger_than_the_monitor_is_fitted_to_it_keeping_its_shape()
    {
        var dir = TestEngine.NewDataFolder();
        SavedWindowSize.Write(dir, (WindowSizeSettings.WidthKey, 8000), (WindowSizeSettings.HeightKey, 4000));
        using var host = TestEngine.Create(new RaylibBackend(), dir);
        var backend = (RaylibBackend)host.backend;
        host.Step();
        var (mw, mh) = Monitor();
        Assert.InRange(backend.screenWidth, WindowSizeSettings.MinWidth, mw);
        Assert.InRange(backend.screenHeight, WindowSizeSettings.MinHeight, mh);
        // Fitting rounds to whole pixels, so the 2:1 shape is compared to two decimals: 1727 by
        // 864 is 1.9988 and still passes.
        Assert.Equal(2.0, (double)backend.screenWidth / backend.screenHeight, 2);
    }

    [WindowFact]
    public void A_size_from_the_command_line_wins_over_the_remembered_one()
    {
        var dir = TestEngine.NewDataFolder();
        SavedWindowSize.Write(dir, (WindowSizeSettings.WidthKey, 1000), (WindowSizeSettings.HeightKey, 600));
        // Stored and requested sizes differ on both sides, so the result shows which one was used.
        using var host = TestEngine.Create(new RaylibBackend(new RaylibWindowOptions { size = (800, 500) }), dir);
        host.Step();
        Assert.Equal((800, 500), (host.backend.screenWidth, host.backend.screenHeight));
    }

    [WindowFact]
    public void A_size_from_the_command_line_bigger_than_the_monitor_is_fitted_to_it_keeping_its_shape()
    {
        var dir = TestEngine.NewDataFolder();
        using var host = TestEngine.Create(new RaylibBackend(new RaylibWindowOptions { size = (4000, 3000) }), dir);
        var backend = (RaylibBackend)host.backend;
        host.Step();
        var (mw, mh) = Monitor();
        Assert.InRange(backend.screenWidth, WindowSizeSettings.MinWidth, mw);
        Assert.InRange(backend.screenHeight, WindowSizeSettings.MinHeight, mh);
        Assert.Equal(4.0 / 3.0, (double)backend.screenWidth / backend.screenHeight, 2);
        var at = Raylib_cs.Raylib.GetWindowPosition();
        // The whole window must lie on the screen, not just its corner: with a width of 1200 on a
        // 1920 monitor, X may be at most 720.
        Assert.InRange(at.X, 0, mw - backend.screenWidth);
        Assert.InRange(at.Y, 0, mh - backend.screenHeight);
    }

    [WindowFact]
    public void A_resized_window_is_remembered_and_written_once_the_size_settles()
    {
        var dir = TestEngine.NewDataFolder();
        // The folder is new and nothing was saved into it, so the appearance of this file marks
        // the first write.
        var store = Path.Combine(dir, "settings.json");
        using (var host = TestEngine.Create(new RaylibBackend(), dir))
        {
            host.Step();
            // Resizes through raylib, behind the backend's back, as a user dragging the border
            // would; the backend has to notice during a step.
            Raylib.SetWindowSize(1100, 650);
            var clock = Stopwatch.StartNew();
            // The size is written about a second after the last change, without waiting for the quit.
            while (!File.Exists(store) && clock.Elapsed < TimeSpan.FromSeconds(5)) host.Step();
            Assert.True(File.Exists(store), "the resized window's size was not saved while the game ran");
            Assert.Equal((1100, 650), (host.backend.screenWidth, host.backend.screenHeight));
        }
        // Read creates a host of its own on the same folder, so it comes after the first host is
        // disposed.
        var saved = SavedWindowSize.Read(dir);
        Assert.Equal((true, 1100, true, 650), saved);
    }

    [WindowFact]
    public void F11_switches_to_borderless_full_screen_and_back_without_remembering_the_full_screen_size()
    {
        var dir = TestEngine.NewDataFolder();
        // Replaces the real keyboard, so F11 reaches the backend without any X input being sent.
        var input = new ScriptedInput();
        int monitorWidth;
        using (var host = TestEngine.Create(new RaylibBackend(null, input), dir))
        {
            var backend = (RaylibBackend)host.backend;
            host.Step();
            input.Tap(KeyboardKey.F11);
            // The first step takes the key press from the queue; the second gives the switch one
            // more frame before the size is checked.
            host.Step();
            host.Step();
            var (mw, mh) = Monitor();
            // Kept outside the block because the comparison happens after the window is closed,
            // when the monitor can no longer be asked.
            monitorWidth = mw;
            Assert.True(backend.isFullscreen);
            Assert.Equal((mw, mh), (backend.screenWidth, backend.screenHeight));

            input.Tap(KeyboardKey.F11);
            host.Step();
            host.Step();
            Assert.False(backend.isFullscreen);
            Assert.Equal((1280, 720), (backend.screenWidth, backend.screenHeight));
        }
        var saved = SavedWindowSize.Read(dir);
        // Only the monitor's width is ruled out: the window was never resized by hand, so the test
        // does not demand that any size was saved.
        Assert.NotEqual(monitorWidth, saved.width);
    }

    [WindowFact]
    public void The_fullscreen_option_opens_covering_the_monitor()
    {
        using var backend = new RaylibBackend(new RaylibWindowOptions { fullscreen = true });
        Frame(backend);
        Assert.True(backend.isFullscreen);
        // Monitor is asked while the window is open, so both sides refer to the monitor it covers.
        Assert.Equal(Monitor(), (backend.screenWidth, backend.screenHeight));
    }

    [WindowFact]
    public void Frames_are_paced_by_the_engines_target_frame_rate()
    {
        var dir = TestEngine.NewDataFolder();
        using var host = TestEngine.Create(new RaylibBackend(), dir);
        Application.targetFrameRate = 20;
        // One step before the stopwatch starts keeps the work of the first frame out of the
        // measurement. Ten frames of 1/20 second make 0.5 seconds, and the limit of 0.4 leaves
        // room for timing error.
        host.Step();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 10; i++) host.Step();
        // A cap can only slow frames down: ten frames at 20 per second take at least about half a second.
        Assert.True(clock.Elapsed.TotalSeconds >= 0.4, $"10 frames took {clock.Elapsed.TotalSeconds:F3} s at a 20 fps target");
    }
}
