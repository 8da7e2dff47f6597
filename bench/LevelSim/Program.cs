using System.Diagnostics;
using Engine;
using FrameBench;
using KissGame.Gameplay;

namespace LevelSim;

/// <summary>
/// One simulated 20 s level of the kissing scene, headless at 1920 × 1080: 1,200 frames of 1/60 s and the
/// 1,000 physics ticks they hold, with the couple kissing in the gaps and the watchers looking on their
/// rhythm (level 13: the grandmother and the crab). Prints the milliseconds one level takes and the
/// managed bytes allocated per frame after warm-up. Goal: at most 10 ms per level, 0 B per frame.
/// Levels are played before the measured ones for at least WarmupSeconds: one level runs in tens of
/// milliseconds, far too short for the runtime's tiered compilation to move the hot methods to optimized
/// code (it waits for 30 calls and then a quiet spell), so a single warm-up level measures unoptimized code.
/// The figure of that first level is printed too, as the cost of a level in a freshly started process.
/// </summary>
public static class Program
{
    private const int Frames = 1200;
    private const double FrameSeconds = 1.0 / 60;
    private const int Level = 13;
    private const int Rounds = 5;
    private const double WarmupSeconds = 5.0;
    private const int MaxWarmupLevels = 1000;

    public static int Main()
    {
        var assets = FindGameAssets();
        ComponentRegistry.Shared.Register(typeof(KissGame.Program).Assembly);
        var data = Path.Combine(Path.GetTempPath(), "kissgame-levelsim", Guid.NewGuid().ToString("N"));
        var silent = new SilentBackend(1920, 1080);
        var backend = silent.inner;
        using var host = new EngineHost(silent, new EngineOptions { dataPath = data, assetsPath = assets, logToConsole = false, logToFile = false });

        // The watchers do not depend on the kiss: one quiet run records their looks on every tick, and the
        // measured levels kiss only where none looks, with a margin of a few ticks either side.
        var looking = Record(host);
        var times = new List<double>();
        var cpuTimes = new List<double>();
        long bytes = 0, measuredFrames = 0, ticks = 0;
        int caught = 0, warmupLevels = 0;
        double firstLevel = 0;
        var perRound = new List<long>();
        var warmup = Stopwatch.StartNew();
        for (int round = 0; round < Rounds + 1; round++)
        {
            // Round 0 is played again and again until the runtime has compiled the hot paths for good.
            bool warming = round == 0;
            var (kiss, x, y) = Open(host, backend);
            long first = host.fixedStepCount;
            // Warm-up inside the level: the watchers have looked and the couple has kissed.
            Play(host, backend, kiss, x, y, looking, first, 0, Warmup);

            long startTicks = host.fixedStepCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var cpuBefore = ThreadCpu.Now();
            long startedAt = Stopwatch.GetTimestamp();
            Play(host, backend, kiss, x, y, looking, first, Warmup, Frames);
            var elapsed = Stopwatch.GetElapsedTime(startedAt);
            var cpu = ThreadCpu.Now() - cpuBefore;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (kiss.caught) caught++;
            // The measured stretch is scaled up to a whole level of 1,200 frames.
            double scale = (double)Frames / (Frames - Warmup);
            if (warming)
            {
                if (warmupLevels == 0)
                {
                    firstLevel = elapsed.TotalMilliseconds * scale;
                    perRound.Add(allocated);
                }
                warmupLevels++;
                if (warmup.Elapsed.TotalSeconds < WarmupSeconds && warmupLevels < MaxWarmupLevels) round--;
                continue;
            }
            perRound.Add(allocated);
            times.Add(elapsed.TotalMilliseconds * scale);
            cpuTimes.Add(cpu.TotalMilliseconds * scale);
            bytes += allocated;
            measuredFrames += Frames - Warmup;
            ticks += host.fixedStepCount - startTicks;
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }

        times.Sort();
        cpuTimes.Sort();
        Console.WriteLine($"LevelSim: level {Level} of the kissing scene, {Frames} frames of 1/60 s ({Frames / 60} s, {1000} physics ticks) headless at 1920 x 1080, {Rounds} levels after {warmupLevels} warm-up levels in {warmup.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine($"  ms per simulated level: median {times[times.Count / 2]:0.00}, best {times[0]:0.00}, worst {times[^1]:0.00} (goal: at most 10)");
        Console.WriteLine($"  main-thread CPU ms per simulated level{(ThreadCpu.isThreadClock ? "" : " (process clock: other threads count too)")}: median {cpuTimes[cpuTimes.Count / 2]:0.00}, best {cpuTimes[0]:0.00}, worst {cpuTimes[^1]:0.00}");
        Console.WriteLine($"  the first level of the process, before the runtime optimized its code: {firstLevel:0.00} ms");
        Console.WriteLine($"  bytes allocated in the measured frames of each level, first warm-up level first: {string.Join(", ", perRound)}");
        Console.WriteLine($"  caught in {caught} of {Rounds + warmupLevels} levels; bar at the end of the last: {ClickBack.instance!.slider!.value:0.000}");
        Console.WriteLine($"  bytes allocated per frame after warm-up: {(double)bytes / measuredFrames:0.0} ({bytes} B over {measuredFrames} frames and {ticks} physics ticks; goal: 0)");
        return 0;
    }

    private const int Warmup = 360;
    private const int Margin = 3;

    private static (ClickBack kiss, float x, float y) Open(EngineHost host, HeadlessBackend backend)
    {
        LevelLaunch.Open(Level);
        host.RunFrames(2, FrameSeconds);
        var kiss = ClickBack.instance!;
        var at = Camera.main!.WorldToScreenPoint(kiss.transform.position);
        return (kiss, at.X, backend.screenHeight - at.Y);
    }

    private static bool[] Record(EngineHost host)
    {
        var (kiss, _, _) = Open(host, ((SilentBackend)host.backend).inner);
        long first = host.fixedStepCount;
        var looks = new bool[1400];
        bool now = false;
        for (int f = 0; f < Frames + 60; f++)
        {
            long before = host.fixedStepCount;
            host.RunFrames(1, FrameSeconds);
            for (long t = before; t < host.fixedStepCount; t++)
                if (t - first < looks.Length) looks[t - first] = now;
            now = kiss.security is { Osmotr: true } || kiss.helper.Osmotr;
        }
        return looks;
    }

    private static bool Safe(bool[] looking, long tick)
    {
        for (long t = tick - Margin; t <= tick + Margin; t++)
            if (t >= 0 && t < looking.Length && looking[t]) return false;
        return true;
    }

    // Presses the couple for the ticks of the next frame when they are all safe, releases otherwise.
    private static void Play(EngineHost host, HeadlessBackend backend, ClickBack kiss, float x, float y, bool[] looking, long first, int from, int to)
    {
        bool held = kiss.Kiss;
        for (int f = from; f < to; f++)
        {
            long next = host.fixedStepCount - first + 1;
            bool want = Safe(looking, next) && Safe(looking, next + 1);
            if (want != held)
            {
                if (want) backend.PointerDown(x, y);
                else backend.PointerUp(x, y);
                held = want;
            }
            host.RunFrames(1, FrameSeconds);
        }
        if (held) backend.PointerUp(x, y);
        host.RunFrames(1, FrameSeconds);
    }

    private static string FindGameAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "KissGame", "assets");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("src/KissGame/assets not found above " + AppContext.BaseDirectory);
    }
}
