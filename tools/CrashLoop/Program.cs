using System.Diagnostics;
using System.Globalization;
using CrashLoop;

// Kills the game's saving code at random moments while it saves progress, volumes and the language, N
// times, and checks after each kill that the store parses and holds every value of the last completed save.
//   dotnet run -c Release --project tools/CrashLoop -- [--runs N] [--seed S] [--folder DIR]
if (args.Length == 2 && args[0] == "--save-into") return Saver.Run(args[1]);

int runs = 100, seed = Environment.TickCount;
string? folder = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
            runs = n;
            i++;
            break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
            seed = s;
            i++;
            break;
        case "--folder" when i + 1 < args.Length:
            folder = args[++i];
            break;
        case "--help":
            Console.WriteLine("CrashLoop: --runs N (default 100), --seed S (repeat a run's kill times), --folder DIR (the data folder to save into)");
            return 0;
        default:
            Console.Error.WriteLine($"CrashLoop: unknown argument '{args[i]}'. Use --runs N, --seed S, --folder DIR or --help.");
            return 2;
    }
}

folder ??= Path.Combine(Path.GetTempPath(), "kissgame-crashloop", Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
var random = new Random(seed);
Console.WriteLine($"CrashLoop: {runs} kills while saving into {folder} (seed {seed}).");

int whole = 0, lastRound = 0;
var clock = Stopwatch.StartNew();
for (int run = 1; run <= runs; run++)
{
    int announced = lastRound;
    using (var saver = StartSaver(folder))
    {
        // Wait until it saves, then let it save for a random while and kill it mid-flight.
        var ready = saver.StandardOutput.ReadLine();
        if (ready != "ready")
        {
            Console.WriteLine($"  run {run}: the saver did not start ({ready ?? "no output"}): {saver.StandardError.ReadToEnd().Trim()}");
            return 1;
        }
        var lines = ReadLines(saver, line => { if (SaveRound.TryParseSaved(line, out int r)) Volatile.Write(ref announced, r); });
        Thread.Sleep(random.Next(5, 400));
        saver.Kill(entireProcessTree: true);
        saver.WaitForExit();
        lines.Wait();
    }
    var problem = StoreCheck.Problem(folder, announced, out int stored);
    if (problem is null) whole++;
    else Console.WriteLine($"  run {run}: LOST after round {announced}: {problem}");
    lastRound = System.Math.Max(stored, 0);
}
Console.WriteLine($"CrashLoop: {whole}/{runs} kills left a store that parses and holds every completed save ({lastRound} rounds saved, {clock.Elapsed.TotalSeconds:F0} s).");
return whole == runs ? 0 : 1;

static Process StartSaver(string folder)
{
    var self = Environment.ProcessPath!;
    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    // Run through dotnet when this tool was itself started as a .dll.
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Saver).Assembly.Location);
    start.ArgumentList.Add("--save-into");
    start.ArgumentList.Add(folder);
    return Process.Start(start) ?? throw new InvalidOperationException("the saver could not be started");
}

static Task ReadLines(Process process, Action<string> onLine) => Task.Run(() =>
{
    string? line;
    while ((line = process.StandardOutput.ReadLine()) is not null) onLine(line);
});
