// Rasterizes every SVG of the game's resources at the scale it is drawn at on a 1920 × 1080 screen
// (one user unit is one reference pixel, so scale 1) on a fixed number of worker threads, largest pictures
// first, and reports the wall time of each pass against the goal. Every pass uses a new rasterizer, so
// each picture is parsed again once per pass (and only once: the measure's parse serves the rasterization);
// the first pass is also the process's first use of the picture libraries (cold).
//   dotnet run -c Release --project bench/ArtRaster [-- <resources folder>] [--passes N] [--threads N]
using System.Diagnostics;
using Engine;
using Engine.Desktop;

const double GoalSeconds = 1.0;
string? folder = null;
int passes = 2, threads = 8;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--passes" && i + 1 < args.Length && int.TryParse(args[++i], out var p) && p > 0) passes = p;
    else if (args[i] == "--threads" && i + 1 < args.Length && int.TryParse(args[++i], out var t) && t > 0) threads = t;
    else if (!args[i].StartsWith("--", StringComparison.Ordinal)) folder = args[i];
    else
    {
        Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: ArtRaster [resources folder] [--passes N] [--threads N]");
        return 2;
    }
}
folder ??= FindResources();
if (folder is null || !Directory.Exists(folder))
{
    Console.Error.WriteLine("The game's Resources folder was not found; pass its path (src/KissGame/assets/Resources).");
    return 2;
}

var files = Directory.GetFiles(folder, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
var data = files.Select(File.ReadAllBytes).ToArray();
// Largest first, so no big picture starts last while the other workers sit idle. The size comes from the
// document's header, read without the drawing library.
var header = new HeadlessImages();
var order = Enumerable.Range(0, files.Length)
    .Select(i => (i, area: Area(i)))
    .OrderByDescending(x => x.area).Select(x => x.i).ToArray();
Console.WriteLine($"{files.Length} SVG files under {Path.GetRelativePath(Environment.CurrentDirectory, folder)}, {data.Sum(d => (long)d.Length) / 1024} KB; "
    + $"{threads} worker threads on {Environment.ProcessorCount} cores; largest first; pixels in native memory");

int failures = 0;
bool coldMet = false;
for (int pass = 1; pass <= passes; pass++)
{
    var images = new SkiaImageRasterizer();
    var times = new (double ms, long pixels)[files.Length];
    var errors = new System.Collections.Concurrent.ConcurrentBag<string>();
    int next = -1;
    long pixels = 0;
    int gen2Before = GC.CollectionCount(2);
    var pauseBefore = GC.GetTotalPauseDuration();
    long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
    var wall = Stopwatch.StartNew();
    var workers = new Thread[threads];
    for (int w = 0; w < threads; w++)
    {
        workers[w] = new Thread(() =>
        {
            int k;
            while ((k = Interlocked.Increment(ref next)) < order.Length)
            {
                int i = order[k];
                var one = Stopwatch.StartNew();
                try
                {
                    var (pw, ph) = images.Measure(data[i], ".svg");
                    using var image = images.Rasterize(data[i], ".svg", Math.Max(1, (int)MathF.Ceiling(pw)), Math.Max(1, (int)MathF.Ceiling(ph)));
                    long n = (long)image.width * image.height;
                    Interlocked.Add(ref pixels, n);
                    times[i] = (one.Elapsed.TotalMilliseconds, n);
                }
                catch (InvalidDataException e)
                {
                    errors.Add($"{Path.GetRelativePath(folder, files[i])}: {e.Message}");
                }
            }
        }) { IsBackground = true, Name = $"raster {w}" };
        workers[w].Start();
    }
    foreach (var w in workers) w.Join();
    wall.Stop();
    double seconds = wall.Elapsed.TotalSeconds;
    if (pass == 1) coldMet = seconds <= GoalSeconds;
    Console.WriteLine($"pass {pass}{(pass == 1 ? " (cold)" : "")}: {files.Length - errors.Count} rasterized, {pixels / 1e6:0.0} Mpixels, {images.parses} parses, "
        + $"wall {seconds:0.000} s (sum of jobs {times.Sum(t => t.ms) / 1000:0.000} s)   goal <= {GoalSeconds:0.0} s{(pass == 1 ? ", cold" : "")}: {(seconds <= GoalSeconds ? "met" : "NOT met")}");
    Console.WriteLine($"  full collections {GC.CollectionCount(2) - gen2Before}, GC pauses {(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:0} ms, "
        + $"managed allocations {(GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore) / 1e6:0.0} MB");
    foreach (var e in errors) Console.WriteLine($"  broken: {e}");
    failures = errors.Count;
    if (pass == passes)
        foreach (int i in Enumerable.Range(0, files.Length).OrderByDescending(i => times[i].ms).Take(5))
            Console.WriteLine($"  slowest: {Path.GetRelativePath(folder, files[i]),-40} {times[i].ms,7:0.0} ms  {times[i].pixels / 1e6:0.00} Mpx");
}
Console.WriteLine($"cold pass on {threads} threads: goal <= {GoalSeconds:0.0} s {(coldMet ? "met" : "NOT met")}");
return failures == 0 ? 0 : 1;

double Area(int i)
{
    try
    {
        var (w, h) = header.Measure(data[i], ".svg");
        return (double)w * h;
    }
    catch (InvalidDataException)
    {
        return 0;
    }
}

static string? FindResources()
{
    foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "KissGame", "assets", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
    return null;
}
