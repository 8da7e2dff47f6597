using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace FrameBench;

/// <summary>
/// CPU time and managed allocation per frame on the headless backend at 1920 × 1080:
/// 1. a scene of 1,000 objects with an Update each (plus physics ticks, routines and delayed steps);
/// 2. 1,000 routines started and 1,000 stopped each frame, by ten components among 10,000 routines that wait;
/// 3. the samples' gallery scene (sprites, flips, tints, sorting, fifteen lines of text): update and draw submission;
/// 4. the samples' interface gallery (every widget, tweens, an animated watcher and a GUI window): update, canvases and the GUI pass.
/// Run: dotnet run -c Release --project bench/FrameBench [-- objects frames]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int objects = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5000;
        bool clean = ManyObjects(objects, frames);
        clean &= RoutineChurn(frames);
        clean &= Gallery(frames);
        clean &= UiGallery(frames);
        return clean ? 0 : 1;
    }

    private static bool ManyObjects(int objects, int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "framebench-" + Environment.ProcessId);
        var backend = new HeadlessBackend(1920, 1080);
        using var host = new EngineHost(backend, new EngineOptions { dataPath = data, logToConsole = true, logToFile = false, assetsPath = data });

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
        long allocated = Measure(host, frames);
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
        var backend = new HeadlessBackend(1920, 1080);
        using var host = new EngineHost(backend, new EngineOptions { dataPath = data, logToConsole = true, logToFile = false, assetsPath = data });
        for (int i = 0; i < 100; i++) new SceneObject("Idle" + i).AddComponent<IdleRoutines>();
        var churners = new List<Churner>();
        for (int i = 0; i < 10; i++) churners.Add(new SceneObject("Churner" + i).AddComponent<Churner>());
        host.RunFrames(1);

        Console.WriteLine("== 1,000 routines started and 1,000 stopped a frame, by 10 components, beside 10,000 waiting routines ==");
        long allocated = Measure(host, frames);
        long started = churners.Sum(c => c.startCount);
        Console.WriteLine($"routines started: {started} ({started / (600 + frames + 1)} a frame)");
        try { Directory.Delete(data, true); } catch (IOException) { }
        return allocated == 0;
    }

    private static bool Gallery(int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "framebench-gallery-" + Environment.ProcessId);
        var backend = new HeadlessBackend(1920, 1080);
        using var host = new EngineHost(backend, SampleOptions(data));
        SceneManager.LoadScene("Gallery");
        host.RunFrames(2);
        Console.WriteLine($"== the gallery scene, 1920 x 1080: {backend.recorder.quads.Count} sprite quads and {backend.textRecorder.drawn.Count} texts a frame ==");
        long allocated = Measure(host, frames);
        try { Directory.Delete(data, true); } catch (IOException) { }
        return allocated == 0;
    }

    private static bool UiGallery(int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "framebench-uigallery-" + Environment.ProcessId);
        var backend = new HeadlessBackend(1920, 1080);
        using var host = new EngineHost(backend, SampleOptions(data));
        // The gallery's own behaviours live in the samples' assembly, which nothing here has loaded yet.
        ComponentRegistry.Shared.Register(typeof(KissGame.Samples.Gallery.GuiDemo).Assembly);
        SceneManager.LoadScene("UiGallery");
        host.RunFrames(2);
        host.RunFrames(60); // the GUI layout settles its spare room from the frame before
        Console.WriteLine($"== the interface gallery, 1920 x 1080: {backend.recorder.quads.Count} quads and {backend.textRecorder.drawn.Count} texts a frame, GUI window included ==");
        Console.WriteLine("(the pointer sweeps the screen without pressing: hover states, tooltips and the pointer router take part)");
        long allocated = Measure(host, frames, frame =>
        {
            // Two slow waves cross every widget and the GUI window many times over the run.
            float x = (MathF.Sin(frame * 0.013f) * 0.5f + 0.5f) * (backend.screenWidth - 1);
            float y = (MathF.Sin(frame * 0.0071f + 1f) * 0.5f + 0.5f) * (backend.screenHeight - 1);
            backend.PointerMove(x, y);
        });
        try { Directory.Delete(data, true); } catch (IOException) { }
        return allocated == 0;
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

    /// <summary>Runs the frames after a warm-up; beforeFrame (given the frame's number) feeds input to each frame.</summary>
    private static long Measure(EngineHost host, int frames, Action<int>? beforeFrame = null)
    {
        Run(host, 0, 600, beforeFrame); // warm-up: JIT, list growth, tiering
        var cpu = Process.GetCurrentProcess();
        var cpuBefore = cpu.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        Run(host, 600, frames, beforeFrame);
        long allocAfter = GC.GetAllocatedBytesForCurrentThread();
        wall.Stop();
        cpu.Refresh();
        var cpuAfter = cpu.TotalProcessorTime;
        long allocated = allocAfter - allocBefore;

        Console.WriteLine($"frames measured: {frames} (after 600 warm-up frames)");
        Console.WriteLine($"wall time per frame: {wall.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs");
        Console.WriteLine($"CPU time per frame:  {(cpuAfter - cpuBefore).TotalMilliseconds * 1000 / frames:0.0} µs");
        Console.WriteLine($"managed bytes allocated per frame: {(double)allocated / frames:0.##} (total {allocated})");
        return allocated;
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
