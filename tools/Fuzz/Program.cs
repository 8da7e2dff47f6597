/*
 * Parses the arguments, builds the target list on one FuzzWorld, then passes the chosen targets
 * one after another to FuzzRunner.Run with the same time share and optional seed. A target that
 * throws is counted and reported, and the loop goes on to the next. The exit code is 0 for a run
 * without faults or for --help, 1 for faults, and 2 for a bad argument or an unknown target name.
 */
using System.Diagnostics;
using System.Globalization;
using Fuzz;

// A longer fuzz run beside CI: every reader of outside input gets an equal share of the minutes.
//   dotnet run -c Release --project tools/Fuzz -- --minutes 10 [--target "levels.xml"] [--seed SEED]
double minutes = 1;
string? only = null, seed = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A missing, unparsable or non-positive number fails this guard and falls through to the
        // default case, so --minutes 0 is reported as an unknown argument and exits with 2.
        case "--minutes" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0:
            minutes = m;
            i++;
            break;
        case "--target" when i + 1 < args.Length:
            only = args[++i];
            break;
        case "--seed" when i + 1 < args.Length:
            seed = args[++i];
            break;
        case "--help":
            Console.WriteLine("Fuzz: --minutes N (default 1), --target NAME (one reader), --seed SEED (repeat a reported run)");
            return 0;
        default:
            Console.Error.WriteLine($"Fuzz: unknown argument '{args[i]}'. Use --minutes N, --target NAME, --seed SEED or --help.");
            return 2;
    }
}

using var world = new FuzzWorld();
var targets = Targets.All(world).Where(t => only is null || t.name == only).ToList();
if (targets.Count == 0)
{
    Console.Error.WriteLine($"Fuzz: no target named '{only}'; the targets are: {string.Join(", ", Targets.All(world).Select(t => t.name))}.");
    return 2;
}
// Divides by the filtered count: --minutes 13 over all 13 targets gives 60 s each, while adding
// --target gives that one reader the full 13 minutes.
var share = TimeSpan.FromMinutes(minutes / targets.Count);
Console.WriteLine($"Fuzz: {targets.Count} readers, {share.TotalSeconds:F0} s each.");
int faults = 0;
foreach (var target in targets)
{
    var clock = Stopwatch.StartNew();
    try
    {
        long tried = FuzzRunner.Run(target, share, seed);
        Console.WriteLine($"  {target.name,-22} {tried,10:N0} inputs in {clock.Elapsed.TotalSeconds,5:F0} s: no fault");
    }
    catch (Exception e)
    {
        faults++;
        Console.WriteLine($"  {target.name,-22} FAULT after {clock.Elapsed.TotalSeconds:F0} s:");
        Console.WriteLine("    " + e.Message.Replace("\n", "\n    ", StringComparison.Ordinal));
        if (e.InnerException is { } cause)
        {
            // Folds the top four stack lines into one; a cause without a trace gives an empty
            // string here.
            var where = string.Join(" | ", (cause.StackTrace ?? "").Split('\n').Take(4).Select(l => l.Trim()));
            Console.WriteLine($"    {cause.GetType().Name}: {cause.Message} {where}");
        }
    }
}
Console.WriteLine(faults == 0 ? "Fuzz: no faults." : $"Fuzz: {faults} reader(s) with faults; keep each input above as a regular case of tests/Fuzz.Tests.");
return faults == 0 ? 0 : 1;
