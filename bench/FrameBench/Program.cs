using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace FrameBench;

/// <summary>
/// Main-thread CPU time and managed allocation (on every thread of the process) per frame, at 1920 × 1080,
/// on the headless backend:
/// 1. a scene of 1,000 objects with an Update each (plus physics ticks, routines and delayed steps);
/// 2. 1,000 routines started and 1,000 stopped each frame, by ten components among 10,000 routines that wait;
/// 3. the samples' gallery scene (sprites, flips, tints, sorting, fifteen lines of text): update and draw submission;
/// 4. the samples' interface gallery (every widget, tweens, an animated watcher and a GUI window): update, canvases and the GUI pass;
/// 5. the kissing scene in play (the player holding and letting go, watchers turning, the bar filling, hearts);
/// and through the real desktop renderer in a window (when there is a display): the interface gallery and the kissing scene.
/// Each frame is split by the time spent in it: the update passes (the game's and the engine's components,
/// routines, tweens, pointer routing), the engine's drawing (culling, sorting, canvases, GUI layout) and the
/// backend (input, draw submission, text, the end of the frame). The warm-up runs at least 600 frames and
/// 3 s, past the point where the runtime's tiered compilation has moved the hot methods to optimized code.
/// Run: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/FrameBench [-- objects frames [only]]
/// (without a display the window runs are skipped, saying so; `only` runs just one of: objects, routines,
/// gallery, uigallery, kissing, window-uigallery, window-kissing)
/// </summary>
public static class Program
{
    private const double KissingGoalMicros = 300;
    private const double WindowGalleryGoalMicros = 1500;
    private const string KissingScene = "Game2";

    public static int Main(string[] args)
    {
        int objects = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5000;
        string? only = args.Length > 2 ? args[2] : null;
        bool Wanted(string name) => only is null || only == name;
        Console.WriteLine($"main-thread CPU from the {(ThreadCpu.isThreadClock ? "thread's own clock" : "process clock (no thread clock here: other threads count too)")}; allocations counted on every thread");
        bool clean = true;
        if (Wanted("objects")) clean &= ManyObjects(objects, frames);
        if (Wanted("routines")) clean &= RoutineChurn(frames);
        if (Wanted("gallery")) clean &= Gallery(frames);
        if (Wanted("uigallery")) clean &= UiGallery(frames, window: false);
        if (Wanted("kissing")) clean &= Kissing(frames, window: false);
        if (only is not null && !only.StartsWith("window-", StringComparison.Ordinal)) return clean ? 0 : 1;
        if (OperatingSystem.IsLinux() && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.WriteLine("== real window runs skipped: no display (DISPLAY is not set); run under xvfb-run -a -s \"-screen 0 1920x1080x24\" ==");
        else
        {
            if (Wanted("window-uigallery")) clean &= UiGallery(Math.Min(frames, 2000), window: true);
            if (Wanted("window-kissing")) clean &= Kissing(Math.Min(frames, 2000), window: true);
        }
        return clean ? 0 : 1;
    }

    /// <summary>The backend a run draws with: headless, or a real 1920 × 1080 window (not paced, so the frame's own cost shows).</summary>
    private static IBackend NewBackend(bool window) => window
        ? new RaylibBackend(new RaylibWindowOptions { title = "FrameBench", size = (1920, 1080), rememberSize = false })
        : new HeadlessBackend(1920, 1080);

    /// <summary>
    /// The kissing scene with the player holding on the couple and letting go in turn (about a second each),
    /// so watchers turn, the bar fills and hearts rise; a level that ends is started again.
    /// </summary>
    private static bool Kissing(int frames, bool window)
    {
        var where = window ? "real window, 1920 x 1080" : "headless, 1920 x 1080";
        var data = Path.Combine(Path.GetTempPath(), "framebench-kissing-" + Environment.ProcessId);
        var options = new EngineOptions { dataPath = data, logToConsole = false, logToFile = false, assetsPath = FindFolder(Path.Combine("src", "KissGame", "assets")) };
        if (!File.ReadAllText(Path.Combine(options.assetsPath, "build.json")).Contains($"\"{KissingScene}\"", StringComparison.Ordinal))
        {
            Console.WriteLine($"== the kissing scene ({where}): \"{KissingScene}\" is not in the game's build list yet; not measured ==");
            return true;
        }
        var inner = NewBackend(window);
        var timed = new TimedBackend(inner);
        using var host = new EngineHost(timed, options);
        ComponentRegistry.Shared.Register(typeof(KissGame.Program).Assembly);
        ComponentRegistry.Shared.Register(typeof(CustomCode.CustomResourcesManager).Assembly);
        if (window) Application.targetFrameRate = 0;
        SceneManager.LoadScene(KissingScene);
        host.RunFrames(2);
        Console.WriteLine($"== the kissing scene in play ({where}) ==");
        var headless = inner as HeadlessBackend;
        bool holding = false;
        int restarts = 0;
        var result = Measure(host, timed, frames, frame =>
        {
            // A level that ended (its popup stops the game) or left the scene is started again.
            if (SceneManager.activeScene.name != KissingScene || Time.timeScale == 0)
            {
                SceneManager.LoadScene(KissingScene);
                restarts++;
            }
            // Half a second of kissing (the Space key, as the couple is held) every two and a half seconds.
            bool hold = frame % 150 < 30;
            if (hold == holding || headless is null) return;
            holding = hold;
            if (hold) headless.PressKey(KeyCode.Space);
            else headless.ReleaseKey(KeyCode.Space);
        }, engineGameGoal: KissingGoalMicros);
        Console.WriteLine($"levels started again (lost or won) since the scene opened: {restarts}; the loads among the measured frames are in the figures above");
        if (headless is null) Console.WriteLine("(in the window nothing presses: the watchers turn and the scene runs, the couple does not kiss)");
        try { Directory.Delete(data, true); } catch (IOException) { }
        return result.clean;
    }

    private static bool ManyObjects(int objects, int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "framebench-" + Environment.ProcessId);
        var timed = new TimedBackend(new HeadlessBackend(1920, 1080));
        using var host = new EngineHost(timed, new EngineOptions { dataPath = data, logToConsole = true, logToFile = false, assetsPath = data });

        var root = new SceneObject("Root");
        for (int i = 0; i < objects; i++)
        {
            var so = new SceneObject("Mover" + i);
            so.transform.SetParent(root.transform, worldPositionStays: false);
            so.AddComponent<Mover>().phase = i;
            if (i % 10 == 0) so.AddComponent<Ticker>();
            if (i % 50 == 0) so.AddComponent<Pulser>();
        }

        Console.WriteLine($"== {objects} objects with an Update each ==");
        long allocated = Measure(host, timed, frames).allocated;
        Console.WriteLine($"physics ticks: {host.fixedStepCount}");
        try { Directory.Delete(data, true); } catch (IOException) { }
        return allocated == 0;
    }

    /// <summary>
    /// Ten components each stop the hundred routines they started the frame before (half by handle, the
    /// rest all at once) and start a hundred again, while a hundred other components keep 10,000 routines
    /// waiting. The routines are rewindable enumerator objects made once: the enumerator an iterator method
    /// returns is its caller's allocation, not the scheduler's, so it is left out of what is measured.
    /// </summary>
    private static bool RoutineChurn(int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "framebench-routines-" + Environment.ProcessId);
        var timed = new TimedBackend(new HeadlessBackend(1920, 1080));
        using var host = new EngineHost(timed, new EngineOptions { dataPath = data, logToConsole = true, logToFile = false, assetsPath = data });
        for (int i = 0; i < 100; i++) new SceneObject("Idle" + i).AddComponent<IdleRoutines>();
        var churners = new List<Churner>();
        for (int i = 0; i < 10; i++) churners.Add(new SceneObject("Churner" + i).AddComponent<Churner>());
        host.RunFrames(1);

        Console.WriteLine("== 1,000 routines started and 1,000 stopped a frame, by 10 components, beside 10,000 waiting routines ==");
        var result = Measure(host, timed, frames);
        long allocated = result.allocated;
        long started = churners.Sum(c => c.startCount);
        Console.WriteLine($"routines started: {started} ({started / (result.warmUpFrames + frames + 1)} a frame)");
        try { Directory.Delete(data, true); } catch (IOException) { }
        return allocated == 0;
    }

    private static bool Gallery(int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "framebench-gallery-" + Environment.ProcessId);
        var backend = new HeadlessBackend(1920, 1080);
        var timed = new TimedBackend(backend);
        using var host = new EngineHost(timed, SampleOptions(data));
        SceneManager.LoadScene("Gallery");
        host.RunFrames(2);
        Console.WriteLine($"== the gallery scene, 1920 x 1080: {backend.recorder.quads.Count} sprite quads and {backend.textRecorder.drawn.Count} texts a frame ==");
        long allocated = Measure(host, timed, frames).allocated;
        try { Directory.Delete(data, true); } catch (IOException) { }
        return allocated == 0;
    }

    private static bool UiGallery(int frames, bool window)
    {
        var data = Path.Combine(Path.GetTempPath(), "framebench-uigallery-" + Environment.ProcessId);
        var inner = NewBackend(window);
        var timed = new TimedBackend(inner);
        using var host = new EngineHost(timed, SampleOptions(data));
        // The gallery's own behaviours live in the samples' assembly, which nothing here has loaded yet.
        ComponentRegistry.Shared.Register(typeof(KissGame.Samples.Gallery.GuiDemo).Assembly);
        if (window) Application.targetFrameRate = 0;
        SceneManager.LoadScene("UiGallery");
        host.RunFrames(2);
        host.RunFrames(60); // the GUI layout settles its spare room from the frame before
        var headless = inner as HeadlessBackend;
        if (headless is not null)
        {
            Console.WriteLine($"== the interface gallery, headless, 1920 x 1080: {headless.recorder.quads.Count} quads and {headless.textRecorder.drawn.Count} texts a frame, GUI window included ==");
            Console.WriteLine("(the pointer sweeps the screen without pressing: hover states, tooltips and the pointer router take part)");
        }
        else
        {
            var raylib = (RaylibBackend)inner;
            Console.WriteLine($"== the interface gallery through the desktop renderer, real window {timed.screenWidth} x {timed.screenHeight}: "
                + $"{raylib.raylibRenderer.quadsLastFrame} quads and {raylib.raylibRenderer.textureSwitchesLastFrame} texture switches a frame "
                + $"({raylib.raylibRenderer.gpuTextureSwitchesLastFrame} of them GPU texture switches, the rest between pictures on one atlas page), not paced ==");
        }
        var result = Measure(host, timed, frames, frame =>
        {
            if (headless is null) return;
            // Two slow waves cross every widget and the GUI window many times over the run.
            float x = (MathF.Sin(frame * 0.013f) * 0.5f + 0.5f) * (headless.screenWidth - 1);
            float y = (MathF.Sin(frame * 0.0071f + 1f) * 0.5f + 0.5f) * (headless.screenHeight - 1);
            headless.PointerMove(x, y);
        }, mainThreadGoal: window ? WindowGalleryGoalMicros : null);
        try { Directory.Delete(data, true); } catch (IOException) { }
        return result.clean;
    }

    /// <summary>The samples' scene list (source copy) drawn with the game's resources.</summary>
    private static EngineOptions SampleOptions(string data) => new()
    {
        dataPath = data, logToConsole = true, logToFile = false,
        assetsPath = FindFolder(Path.Combine("src", "KissGame", "assets")),
        scenesPath = FindFolder(Path.Combine("samples", "KissGame.Samples", "assets")),
    };

    private static string FindFolder(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new DirectoryNotFoundException(relative + " not found above " + AppContext.BaseDirectory);
    }

    private readonly record struct Result(long allocated, int warmUpFrames, bool clean);

    /// <summary>
    /// Runs the frames after a warm-up; beforeFrame (given the frame's number) feeds input to each frame. Prints
    /// the main thread's CPU per frame, its split, and the managed bytes allocated on every thread per frame.
    /// </summary>
    private static Result Measure(EngineHost host, TimedBackend timed, int frames, Action<int>? beforeFrame = null,
        double? engineGameGoal = null, double? mainThreadGoal = null)
    {
        // Warm-up: JIT, list growth, and the runtime's tiering (hot methods recompiled, optimized, after
        // they have run a while); at least 600 frames and 3 s.
        var warm = Stopwatch.StartNew();
        int warmUp = 0;
        while (warmUp < 600 || warm.Elapsed.TotalSeconds < 3)
        {
            beforeFrame?.Invoke(warmUp);
            Frame(host);
            warmUp++;
        }

        long logicTicks = 0, drawTicks = 0, backendTicks = 0;
        // Where bytes come from: the main thread in frames that loaded a scene or not, and other threads.
        int loads = 0, loadFrames = 0;
        long mainInPlay = 0, mainInLoads = 0;
        Action<Scene, LoadSceneMode> countLoad = (_, _) => loads++;
        SceneManager.sceneLoaded += countLoad;
        var threadsBefore = ThreadActivity.Snapshot();
        long workItemsBefore = ThreadPool.CompletedWorkItemCount;
        var cpuBefore = ThreadCpu.Now();
        var wall = Stopwatch.StartNew();
        long allocBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(warmUp + i);
            timed.backendTicks = 0;
            int loadsBefore = loads;
            long mainBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Frame(host);
            long end = Stopwatch.GetTimestamp();
            long mainBytes = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
            if (loads != loadsBefore)
            {
                loadFrames++;
                mainInLoads += mainBytes;
            }
            else mainInPlay += mainBytes;
            // Before the backend's BeginFrame: input and the update passes; up to its EndFrame: drawing; after
            // it: the end of the frame (sound, destroys, scene loads). The backend's own time is taken out.
            logicTicks += (timed.beginFrameStart - start - timed.backendAtBegin) + (end - timed.endFrameAt);
            drawTicks += timed.endFrameAt - timed.beginFrameStart - (timed.backendTicks - timed.backendAtBegin);
            backendTicks += timed.backendTicks;
        }
        long allocAfter = GC.GetTotalAllocatedBytes(precise: true);
        wall.Stop();
        var cpu = ThreadCpu.Now() - cpuBefore;
        long workItems = ThreadPool.CompletedWorkItemCount - workItemsBefore;
        var threadsAfter = ThreadActivity.Snapshot();
        SceneManager.sceneLoaded -= countLoad;
        long allocated = allocAfter - allocBefore;
        long otherThreads = allocated - mainInPlay - mainInLoads;

        double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency / frames;
        double logic = Micros(logicTicks), drawing = Micros(drawTicks), backend = Micros(backendTicks);
        double engineGame = logic + drawing;
        double cpuPerFrame = cpu.TotalMilliseconds * 1000 / frames;
        Console.WriteLine($"frames measured: {frames} (after {warmUp} warm-up frames in {warm.Elapsed.TotalSeconds:0.0} s)");
        Console.WriteLine($"wall time per frame:          {wall.Elapsed.TotalMilliseconds * 1000 / frames,8:0.0} µs");
        Console.WriteLine($"main-thread CPU per frame:    {cpuPerFrame,8:0.0} µs{Verdict(cpuPerFrame, mainThreadGoal)}");
        Console.WriteLine($"  engine and game work:       {engineGame,8:0.0} µs{Verdict(engineGame, engineGameGoal)}");
        Console.WriteLine($"    update passes and end of frame (components, routines, tweens, pointer): {logic:0.0} µs");
        Console.WriteLine($"    engine drawing (culling, sorting, canvases, GUI): {drawing:0.0} µs");
        Console.WriteLine($"  backend (input, draw submission, text, end of frame): {backend,8:0.0} µs");
        Console.WriteLine($"managed bytes allocated per frame, every thread: {(double)allocated / frames:0.##} (total {allocated})   goal 0: {(allocated == 0 ? "met" : "NOT met")}");
        if (allocated != 0)
        {
            Console.WriteLine($"  main thread: {mainInPlay} B in the {frames - loadFrames} frames that loaded no scene, {mainInLoads} B in the {loadFrames} that did; other threads: {otherThreads} B");
            Console.WriteLine($"  thread-pool work items run meanwhile: {workItems}; other threads that ran: {ThreadActivity.Between(threadsBefore, threadsAfter, MainThreadId())}");
        }
        bool clean = allocated == 0;
        return new Result(allocated, warmUp, clean);
    }

    // The kernel's id of the calling thread (the main thread here), to leave it out of the other threads.
    private static int MainThreadId()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try { return int.Parse(Path.GetFileName(new DirectoryInfo("/proc/thread-self").ResolveLinkTarget(false)?.FullName ?? "-1"), System.Globalization.CultureInfo.InvariantCulture); }
        catch (IOException) { return -1; }
    }

    private static string Verdict(double micros, double? goal) =>
        goal is double g ? $"   goal <= {g / 1000:0.0##} ms: {(micros <= g ? "met" : "NOT met")}" : "";

    private static void Frame(EngineHost host)
    {
        if (host.backend.clock is ManualClock manual) manual.Advance(1.0 / 60);
        host.Step();
    }

    private static void Run(EngineHost host, int first, int frames, Action<int>? beforeFrame)
    {
        if (beforeFrame is null)
        {
            host.RunFrames(frames);
            return;
        }
        for (int i = 0; i < frames; i++)
        {
            beforeFrame(first + i);
            host.RunFrames(1);
        }
    }

    /// <summary>A routine that steps once a frame for ever and can be started again: one object serves every start.</summary>
    private sealed class Rewindable : IEnumerator
    {
        public object? Current => null;
        public bool MoveNext() => true;
        public void Reset() { }
    }

    private sealed class IdleRoutines : Behaviour
    {
        private static readonly WaitForSeconds Wait = new(3600f);
        protected override void Start()
        {
            for (int i = 0; i < 100; i++) StartCoroutine(Sleep());
        }
        private static IEnumerator Sleep()
        {
            yield return Wait;
        }
    }

    private sealed class Churner : Behaviour
    {
        private readonly Rewindable[] _routines = Enumerable.Range(0, 100).Select(_ => new Rewindable()).ToArray();
        private readonly Coroutine[] _handles = new Coroutine[100];
        public long startCount;

        protected override void Update()
        {
            for (int i = 0; i < _handles.Length; i += 2) StopCoroutine(_handles[i]);
            StopAllCoroutines();
            for (int i = 0; i < _routines.Length; i++) _handles[i] = StartCoroutine(_routines[i]);
            startCount += _routines.Length;
        }
    }

    private sealed class Mover : Behaviour
    {
        public int phase;
        protected override void Update()
        {
            var p = transform.localPosition;
            p.X = MathF.Sin(Time.time + phase);
            transform.localPosition = p;
        }
    }

    private sealed class Ticker : Behaviour
    {
        private float _sum;
        protected override void FixedUpdate() => _sum += Time.deltaTime;
        protected override void LateUpdate() => transform.localScale = new Vector3(1 + (_sum % 1), 1, 1);
    }

    private sealed class Pulser : Behaviour
    {
        private static readonly WaitForSeconds Wait = new(0.1f);
        private int _count;
        protected override void Start()
        {
            StartCoroutine(Pulse());
            InvokeRepeating(nameof(Beat), 0.05f, 0.25f);
        }
        private IEnumerator Pulse()
        {
            while (true)
            {
                _count++;
                yield return Wait;
            }
        }
        private void Beat() => _count--;
    }
}
