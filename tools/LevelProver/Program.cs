/*
 * Main turns the arguments into levels, a frame length and an assets folder, then hands them to
 * Run, which calls LevelProof.Prove for each level in the order given. Each result becomes a text
 * line and, with a timeline folder, a picture drawn by TimelinePicture. A level that cannot be won
 * comes back as a result and not as an exception, so the loop continues and the loss shows in the
 * exit code. Bad arguments end with 2 before a scene is opened.
 */
using System.Globalization;

namespace LevelProver;

/// <summary>
/// Proves every level of the kissing scene can be won: see LevelProof. Prints one line per level and
/// exits with 1 when any level cannot be won. `--timeline DIR` also draws each level's timeline as a PNG.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? timeline = null, assets = null;
        var levels = new List<int>();
        // The horizon is in game seconds and has no option: it bounds how long the recording run
        // watches a level.
        double fps = 60, horizon = 180;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the outer loop's i onto the value, so the loop does not read that value as an
            // option. When there is none, i has not moved and the message names the option; the
            // catch below turns the exception into exit code 2.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--timeline": timeline = Next(); break;
                    case "--assets": assets = Next(); break;
                    case "--level": levels.Add(int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                    case "--fps": fps = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--help":
                        Console.WriteLine("LevelProver [--level N]... [--timeline DIR] [--fps 60] [--assets DIR]");
                        return 0;
                    default:
                        Console.Error.WriteLine($"Unknown argument '{args[i]}'. Run with --help.");
                        return 2;
                }
            }
            catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
            {
                Console.Error.WriteLine(e.Message + ". Run with --help.");
                return 2;
            }
        }
        if (levels.Count == 0) levels.AddRange(Enumerable.Range(0, 20));
        // The fps test is written as a negated range so that NaN, which double.Parse accepts and
        // which fails both comparisons, is refused too. At 10 fps a frame spans five 0.02 s
        // physics ticks; at 1000 fps a tick spans 20 frames.
        if (levels.Exists(l => l < 0 || l > 19) || !(fps >= 10 && fps <= 1000))
        {
            Console.Error.WriteLine("Levels are 0 to 19 and --fps is 10 to 1000. Run with --help.");
            return 2;
        }
        assets ??= FindAssets();
        return Run(assets, levels, 1.0 / fps, horizon, timeline, Console.Out);
    }

    /// <summary>Proves the levels, writing a line for each; 0 when every one was won, else 1.</summary>
    public static int Run(string assets, IReadOnlyList<int> levels, double frameSeconds, double horizon, string? timeline, TextWriter output)
    {
        int lost = 0;
        if (timeline is not null) Directory.CreateDirectory(timeline);
        output.WriteLine($"Proving {levels.Count} level(s) of the kissing scene headless, {1 / frameSeconds:0} frames and 50 physics ticks per game second:");
        foreach (int level in levels)
        {
            var r = LevelProof.Prove(assets, level, frameSeconds, horizon);
            if (!r.won) lost++;
            output.WriteLine(Line(r));
            if (timeline is not null)
            {
                // Two digits keep the files in level order when sorted by name: level07.png comes
                // before level10.png. Lost levels get a picture as well.
                var file = Path.Combine(timeline, $"level{level:00}.png");
                TimelinePicture.Save(r, file);
            }
        }
        output.WriteLine(lost == 0 ? $"All {levels.Count} level(s) won." : $"{lost} level(s) could not be won.");
        return lost == 0 ? 0 : 1;
    }

    internal static string Line(LevelResult r) => r.won
        ? string.Create(CultureInfo.InvariantCulture, $"level {r.level,2}  part {r.part}  won   {r.secondsToWin,6:0.00} s to win  {r.looksMet,2} look windows met  tightest safe gap {r.tightestGap:0.00} s")
        : $"level {r.level,2}  part {r.part}  LOST  {r.failure}";

    private static string FindAssets()
    {
        // Climbs from the program's own folder to the drive root and takes the nearest match. The
        // build.json check keeps a folder that merely has the right path from being accepted.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "KissGame", "assets");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        // Tried only after the whole climb has failed, so a source tree above the program wins
        // over a copy beside it.
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (File.Exists(Path.Combine(beside, "build.json"))) return beside;
        throw new DirectoryNotFoundException("The game's assets were not found; give them with --assets DIR (the folder holding build.json).");
    }
}
