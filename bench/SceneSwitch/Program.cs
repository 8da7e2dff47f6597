using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;
using GameMain = KissGame.Shell.Main;

namespace SceneSwitch;

/// <summary>
/// Scene changes in a real window: after the start-up, every game scene of the build list is opened in
/// turn through the loading scene, as the game opens its scenes, and each is shown for a second. The time
/// between shown frames is recorded. A frame belongs to the loading scene only when it starts and ends
/// there; the frame that swaps the loading scene for the next one counts outside it, so the work of making
/// the new scene's objects is measured. Prints the longest frame and the 99th percentile outside the
/// loading scene against the goal (no frame over 50 ms), and the loading scene's own for reference.
/// Run: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/SceneSwitch [-- --rounds N]
/// </summary>
public static class Program
{
    private const double GoalMs = 50;
    private const double ShowSeconds = 1.0;

    public static int Main(string[] args)
    {
        int rounds = 2;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out rounds) && rounds > 0) { i++; continue; }
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: SceneSwitch [--rounds N] (default 2)");
            return 2;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display (DISPLAY is not set). Run: xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet run -c Release --project bench/SceneSwitch");
            return 1;
        }

        // A fresh data folder: the first round meets every picture and sound cold, later rounds warm.
        var data = Path.Combine(Path.GetTempPath(), "kissgame-sceneswitch-bench-" + Environment.ProcessId);
        ComponentRegistry.Shared.Register(typeof(KissGame.Program).Assembly);
        ComponentRegistry.Shared.Register(typeof(CustomCode.CustomResourcesManager).Assembly);
        ComponentRegistry.Shared.Register(typeof(EngineHost).Assembly);
        using var backend = new RaylibBackend(new RaylibWindowOptions { title = "SceneSwitch", size = (1280, 720), rememberSize = false, cacheFolder = Path.Combine(data, "cache") });
        using var host = new EngineHost(backend, new EngineOptions
        {
            assetsPath = Path.Combine(AppContext.BaseDirectory, "assets"),
            productName = KissGame.Program.Product,
            companyName = KissGame.Program.Company,
            dataPath = data,
            logToConsole = false,
        });

        var scenes = host.buildSettings.scenes;
        var targets = scenes.Where((name, index) => index != 0 && name != GameMain.dummyScene).ToList();
        if (targets.Count == 0)
        {
            Console.Error.WriteLine("The build list has no game scene to open.");
            return 1;
        }

        var clock = Stopwatch.StartNew();
        double last = 0;
        string sceneAtStart = "";
        var outside = new List<(double ms, string scene, int frame)>();
        int framesInScene = 0;
        string lastShown = "";
        var loading = new List<double>();
        var direct = new List<(double ms, string scene, int frame)>();
        bool directPhase = false;
        bool recording = false;
        backend.framePresented += () =>
        {
            double now = clock.Elapsed.TotalMilliseconds;
            string sceneAtEnd = SceneManager.activeScene.name;
            if (recording)
            {
                double ms = now - last;
                // The frames of a scene are counted from the one that opened it (0).
                framesInScene = sceneAtEnd == lastShown ? framesInScene + 1 : 0;
                if (directPhase) direct.Add((ms, sceneAtEnd, framesInScene));
                else if (sceneAtStart == GameMain.dummyScene && sceneAtEnd == GameMain.dummyScene) loading.Add(ms);
                else outside.Add((ms, sceneAtEnd, framesInScene));
            }
            last = now;
            lastShown = sceneAtEnd;
        };

        host.Boot();
        // The start-up scene opens the first game scene; then the switching starts.
        Run(host, () => SceneManager.activeScene.buildIndex > 0, ref sceneAtStart, 20);
        Run(host, 0.5, ref sceneAtStart);
        recording = true;
        int fullCollections = GC.CollectionCount(2);
        last = clock.Elapsed.TotalMilliseconds;
        for (int round = 0; round < rounds; round++)
            foreach (var target in targets)
            {
                GameMain.LoadSceneS(target, true);
                if (!Run(host, () => SceneManager.activeScene.name == target, ref sceneAtStart, 30))
                {
                    Console.Error.WriteLine($"'{target}' did not open through the loading scene within 30 s.");
                    return 1;
                }
                Run(host, ShowSeconds, ref sceneAtStart);
            }
        // The game opens some scenes at once, without the loading scene (the menu and the level screens
        // from each other): those loads are not asynchronous, so they are shown apart, for reference.
        directPhase = true;
        foreach (var target in targets.Where(t => t != GameMain.gameScene))
        {
            GameMain.LoadSceneS(target, false);
            Run(host, () => SceneManager.activeScene.name == target, ref sceneAtStart, 30);
            Run(host, ShowSeconds, ref sceneAtStart);
        }
        recording = false;

        Console.WriteLine($"full garbage collections during the run: {GC.CollectionCount(2) - fullCollections}");
        Console.WriteLine($"{rounds} rounds through {string.Join(", ", targets)}, each opened through the loading scene \"{GameMain.dummyScene}\" and shown {ShowSeconds:0.0} s; 1280 x 720 window, 60 frames a second asked");
        Report("outside the loading scene", outside.Select(o => o.ms).ToList(), goal: true);
        foreach (var worst in outside.OrderByDescending(o => o.ms).Take(3))
            Console.WriteLine($"    {worst.ms,7:F1} ms  in {worst.scene}, {(worst.frame == 0 ? "the frame that opened it" : $"its frame {worst.frame}")}");
        Report("inside the loading scene (for reference)", loading, goal: false);
        Report("opened at once, without the loading scene (for reference)", direct.Select(d => d.ms).ToList(), goal: false);
        foreach (var worst in direct.OrderByDescending(o => o.ms).Take(3))
            Console.WriteLine($"    {worst.ms,7:F1} ms  in {worst.scene}, {(worst.frame == 0 ? "the frame that opened it" : $"its frame {worst.frame}")}");
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return 0;
    }

    private static void Report(string what, List<double> frames, bool goal)
    {
        if (frames.Count == 0)
        {
            Console.WriteLine($"  {what}: no frames");
            return;
        }
        var sorted = frames.Order().ToList();
        double longest = sorted[^1];
        double p99 = sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(0.99 * sorted.Count) - 1)];
        string verdict = goal ? $"   goal: no frame over {GoalMs:0} ms: {(longest <= GoalMs ? "met" : "NOT met")}" : "";
        Console.WriteLine($"  {what}: {frames.Count} frames, longest {longest:F1} ms, 99th percentile {p99:F1} ms, median {sorted[sorted.Count / 2]:F1} ms{verdict}");
    }

    private static bool Run(EngineHost host, Func<bool> until, ref string sceneAtStart, double timeoutSeconds)
    {
        var waited = Stopwatch.StartNew();
        while (!until())
        {
            if (waited.Elapsed.TotalSeconds > timeoutSeconds || !Step(host, ref sceneAtStart)) return false;
        }
        return true;
    }

    private static void Run(EngineHost host, double seconds, ref string sceneAtStart)
    {
        var shown = Stopwatch.StartNew();
        while (shown.Elapsed.TotalSeconds < seconds && Step(host, ref sceneAtStart)) { }
    }

    private static bool Step(EngineHost host, ref string sceneAtStart)
    {
        sceneAtStart = SceneManager.activeScene.name;
        return host.Step();
    }
}
