// Rasterizes every SVG of the game's resources at the scale it is drawn at on a 1920 × 1080 screen
// (one user unit is one reference pixel, so scale 1), on worker threads, and reports the wall time.
//   dotnet run -c Release --project bench/ArtRaster [-- <resources folder>] [--passes N]
using System.Collections.Concurrent;
using System.Diagnostics;
using Engine;
using Engine.Desktop;

string? folder = null;
int passes = 2;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--passes" && i + 1 < args.Length && int.TryParse(args[++i], out var p) && p > 0) passes = p;
    else folder = args[i];
}
folder ??= FindResources();
if (folder is null || !Directory.Exists(folder))
{
    Console.Error.WriteLine("The game's Resources folder was not found; pass its path (src/KissGame/assets/Resources).");
    return 2;
}

var files = Directory.GetFiles(folder, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
var data = files.Select(File.ReadAllBytes).ToArray();
var images = new SkiaImageRasterizer();
Console.WriteLine($"{files.Length} SVG files under {Path.GetRelativePath(Environment.CurrentDirectory, folder)}, {data.Sum(d => (long)d.Length) / 1024} KB, {Environment.ProcessorCount} cores");

int failures = 0;
for (int pass = 1; pass <= passes; pass++)
{
    var times = new ConcurrentBag<(string name, double ms, long pixels)>();
    var errors = new ConcurrentBag<string>();
    long pixels = 0;
    var wall = Stopwatch.StartNew();
    Parallel.ForEach(Enumerable.Range(0, files.Length), i =>
    {
        var one = Stopwatch.StartNew();
        try
        {
            var (w, h) = images.Measure(data[i], ".svg");
            var image = images.Rasterize(data[i], ".svg", Math.Max(1, (int)MathF.Ceiling(w)), Math.Max(1, (int)MathF.Ceiling(h)));
            long n = (long)image.width * image.height;
            Interlocked.Add(ref pixels, n);
            times.Add((Path.GetRelativePath(folder, files[i]), one.Elapsed.TotalMilliseconds, n));
        }
        catch (InvalidDataException e)
        {
            errors.Add($"{Path.GetRelativePath(folder, files[i])}: {e.Message}");
        }
    });
    wall.Stop();
    Console.WriteLine($"pass {pass}{(pass == 1 ? " (cold)" : "")}: {times.Count} rasterized, {pixels / 1e6:0.0} Mpixels, wall {wall.Elapsed.TotalSeconds:0.000} s"
        + $" (sum of jobs {times.Sum(t => t.ms) / 1000:0.000} s){(wall.Elapsed.TotalSeconds < 2 ? "" : "  — over the 2 s target")}");
    foreach (var e in errors) Console.WriteLine($"  broken: {e}");
    failures = errors.Count;
    if (pass == passes)
        foreach (var t in times.OrderByDescending(t => t.ms).Take(5))
            Console.WriteLine($"  slowest: {t.name,-40} {t.ms,7:0.0} ms  {t.pixels / 1e6:0.00} Mpx");
}
return failures == 0 ? 0 : 1;

static string? FindResources()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "src", "KissGame", "assets", "Resources");
        if (Directory.Exists(candidate)) return candidate;
    }
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "src", "KissGame", "assets", "Resources");
        if (Directory.Exists(candidate)) return candidate;
    }
    return null;
}
