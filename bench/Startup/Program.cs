using System.Diagnostics;
using System.Globalization;

namespace Startup;

/// <summary>
/// Start-up time: from starting `dotnet KissGame.dll` to its first frame with the first game scene on screen
/// (the one the start-up scene opens; never the start-up scene's own empty frame), against a bare raylib
/// program that opens a window and shows one frame, both started the same way in the same run, one after
/// the other in pairs. Each program prints "first-frame &lt;unix microseconds&gt;" right after its frame is shown.
/// Run: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Startup [-- --runs N]
/// </summary>
public static class Program
{
    private const string Marker = "first-frame ";
    private const double Goal = 1.2;
    private const int MinimumPairs = 10;

    public static int Main(string[] args)
    {
        int runs = 15;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out runs) && runs >= MinimumPairs) { i++; continue; }
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: Startup [--runs N] (pairs of runs, at least {MinimumPairs}; default 15)");
            return 2;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display (DISPLAY is not set). Run: xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet run -c Release --project bench/Startup");
            return 1;
        }

        string dir = AppContext.BaseDirectory;
        string game = Path.Combine(dir, "KissGame.dll"), bare = Path.Combine(dir, "BareRaylib.dll");
        string data = Path.Combine(Path.GetTempPath(), "kissgame-startup-bench");
        Directory.CreateDirectory(data);
        string[] gameArgs = { "--quit-after-first-frame", "--data-dir", data };

        // The first start records which methods the start-up compiles and keeps the first scene's pictures
        // rasterized (both in the game's cache folder, used by the next start); it also fills the disk cache
        // for both programs. It is shown, but the comparison is between starts of a game that has run before.
        if (Directory.Exists(Path.Combine(data, "cache"))) Directory.Delete(Path.Combine(data, "cache"), recursive: true);
        double firstStart = Measure(game, gameArgs);
        Measure(bare, Array.Empty<string>());

        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            // Alternating spreads any drift of the machine over both.
            gameTimes.Add(Measure(game, gameArgs));
            bareTimes.Add(Measure(bare, Array.Empty<string>()));
        }

        double g = Median(gameTimes), b = Median(bareTimes), ratio = g / b;
        Console.WriteLine($"start to first frame, median of {runs} alternating pairs");
        Console.WriteLine($"  game (first game scene shown): {g,8:F1} ms   runs: {string.Join(" ", gameTimes.Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))}");
        Console.WriteLine($"  bare raylib window:            {b,8:F1} ms   runs: {string.Join(" ", bareTimes.Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))}");
        Console.WriteLine($"  ratio of medians game / bare:  {ratio,8:F2}   goal <= {Goal:F1}: {(ratio <= Goal ? "met" : "NOT met")}");
        Console.WriteLine($"  (the game's very first start, before its cache folder existed: {firstStart:F1} ms, {firstStart / b:F2} x bare)");
        return 0;
    }

    /// <summary>Milliseconds from starting the program to the time its marker line carries.</summary>
    private static double Measure(string dll, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);

        long startedAt = UnixMicros();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        var errors = process.StandardError.ReadToEndAsync();
        long? shownAt = null;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
            if (shownAt is null && line.StartsWith(Marker, StringComparison.Ordinal))
                shownAt = long.Parse(line.AsSpan(Marker.Length).Trim(), CultureInfo.InvariantCulture);
        if (!process.WaitForExit(60_000)) process.Kill(entireProcessTree: true);
        if (shownAt is null)
            throw new InvalidOperationException($"{Path.GetFileName(dll)} ended (exit code {process.ExitCode}) without printing its first-frame line: {errors.Result.Trim()}");
        return (shownAt.Value - startedAt) / 1000.0;
    }

    private static long UnixMicros() => (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
