using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace FrameBench;

/// <summary>
/// CPU time and managed allocation per frame on the headless backend at 1920 × 1080:
/// 1. a scene of 1,000 objects with an Update each (plus physics ticks, routines and delayed steps);
/// 2. the samples' gallery scene (sprites, flips, tints, sorting, fifteen lines of text): update and draw submission;
/// 3. the samples' interface gallery (every widget, tweens, an animated watcher and a GUI window): update, canvases and the GUI pass.
/// Run: dotnet run -c Release --project bench/FrameBench [-- objects frames]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int objects = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5000;
        bool clean = ManyObjects(objects, frames);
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
