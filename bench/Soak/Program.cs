using System.Diagnostics;
using System.Globalization;

namespace Soak;

/// <summary>
/// Plays the whole road headless for N minutes (menu, levels won and lost through injected input, popups
/// opened and closed, scene changes, the game closed and opened again on its data folder) and prints the
/// managed heap, the working set and the engine's texture count every minute, then whether memory stayed
/// flat after the first minute.
/// Run: dotnet run -c Release --project bench/Soak [-- --minutes N]   (default 10)
/// </summary>
public static class Program
{
    /// <summary>The flatness rule: the last sample against minute 1's.</summary>
    public const double ManagedGrowthAllowed = 0.10, WorkingSetGrowthAllowed = 0.15, TextureGrowthAllowed = 0.10;

    public static int Main(string[] args)
    {
        double minutes = 10;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--minutes" && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) && minutes > 0)
            {
                i++;
                continue;
            }
            Console.Error.WriteLine($"Unknown or bad argument '{args[i]}'. Usage: Soak [--minutes N] (N > 0, default 10)");
            return 2;
        }

        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        if (!File.Exists(Path.Combine(assets, "build.json")))
        {
            Console.Error.WriteLine($"The game's assets are not beside this program ({assets}); build it with: dotnet build bench/Soak");
            return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "kissgame-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var clock = Stopwatch.StartNew();
        var samples = new List<MemorySample>();
        try
        {
            using var run = new SoakRun(assets, data);
            Console.WriteLine($"Soak: {minutes.ToString(CultureInfo.InvariantCulture)} minute(s) of the road, headless at {RoadPlayer.ScreenWidth} x {RoadPlayer.ScreenHeight}; memory sampled at the menu each time a game has played its {SoakRun.RoundsPerEngine} rounds, each minute's median printed.");
            var total = TimeSpan.FromMinutes(minutes);
            int minute = 1;
            var thisMinute = new List<MemorySample>();
            while (true)
            {
                run.PlayRound();
                if (!run.atEndOfGame) continue;
                // Time up: the game in hand finishes its cycle first, so the last sample compares with the others.
                bool over = clock.Elapsed >= total;
                thisMinute.Add(run.Sample());
                if (clock.Elapsed >= TimeSpan.FromMinutes(minute) || over)
                {
                    var median = MemorySample.Median(thisMinute);
                    samples.Add(median);
                    Console.WriteLine(Line(minute, median, thisMinute.Count, run));
                    thisMinute.Clear();
                    minute = (int)Math.Floor(clock.Elapsed.TotalMinutes) + 1;
                }
                if (over) break;
            }
            Console.WriteLine($"Played {run.rounds} rounds in {clock.Elapsed.TotalMinutes:0.0} min: {run.levelsWon} levels won, {run.levelsLost} lost, {run.popups} popups opened and closed, {run.scenes} scene changes, {run.restarts} game starts, {run.frames} frames; {run.player.exceptions} exceptions logged by the last game.");
        }
        catch (RoadException e)
        {
            Console.Error.WriteLine("Soak stopped: " + e.Message);
            return 1;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }

        Console.WriteLine(Verdict(samples));
        return 0;
    }

    private static string Line(int minute, MemorySample s, int count, SoakRun run) =>
        $"minute {minute,3}: managed {MemorySample.Megabytes(s.managedBytes),9}  working set {MemorySample.Megabytes(s.workingSetBytes),9}  textures {s.textures,4} ({MemorySample.Megabytes(s.textureBytes)})  median of {count,3} samples; rounds {run.rounds}, won {run.levelsWon}, lost {run.levelsLost}";

    /// <summary>Whether memory stayed flat after the first minute, with the rule it used.</summary>
    public static string Verdict(IReadOnlyList<MemorySample> samples)
    {
        const string rule = "rule: the last minute's median managed heap within 10%, working set within 15% and texture count within 10% of minute 1's";
        if (samples.Count < 2) return $"Memory flat after minute 1: not judged, fewer than two minutes sampled ({rule}).";
        var first = samples[0];
        var last = samples[^1];
        double managed = (double)last.managedBytes / first.managedBytes - 1;
        double working = (double)last.workingSetBytes / first.workingSetBytes - 1;
        double textures = (double)last.textures / System.Math.Max(1, first.textures) - 1;
        bool flat = managed <= ManagedGrowthAllowed && working <= WorkingSetGrowthAllowed && textures <= TextureGrowthAllowed;
        return $"Memory flat after minute 1: {(flat ? "yes" : "NO")} (managed {Percent(managed)}, working set {Percent(working)}, textures {first.textures} -> {last.textures} ({Percent(textures)}); {rule}).";
    }

    private static string Percent(double change) => (change >= 0 ? "+" : "") + (change * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%";
}
