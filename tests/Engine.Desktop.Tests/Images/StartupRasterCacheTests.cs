/*
 * Plays several program starts against one cache folder and checks by counters, files and pixels
 * what each start took from the last. Start is one such run: it waits for the preload, draws the
 * given pictures and finishes the startup, which leaves the files for the next call. Between calls
 * the tests change the picture, damage a file or damage the list. A bad cache may cost a new
 * drawing but must never change the pixels.
 */
using System.Text;

namespace Engine.Desktop.Tests;

/// <summary>The pictures of the first frames kept rasterized between starts: used, rebuilt, never trusted when damaged.</summary>
public sealed class StartupRasterCacheTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance: starts within a test share the folder, different tests do
    /// not.
    /// </summary>
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "kissgame-raster-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a missing folder would throw, and a test need not have created it.
        if (Directory.Exists(_cache)) Directory.Delete(_cache, recursive: true);
    }

    /// <summary>
    /// Only the colour differs between pictures, so size alone cannot tell them apart. The circle
    /// is centred at (10, 10) with radius 6, which leaves the first pixel in the plain colour.
    /// </summary>
    private static byte[] Square(string colour) => Encoding.UTF8.GetBytes(
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20"><rect width="40" height="20" fill="{colour}"/><circle cx="10" cy="10" r="6" fill="#fff" fill-opacity="0.5"/></svg>""");

    private static readonly byte[] Red = Square("#ff0000");
    private static readonly byte[] Blue = Square("#0000ff");

    private string Folder => Path.Combine(_cache, StartupRasterCache.FolderName);

    /// <summary>One start: a new rasterizer that reads the last start's files, draws, and keeps what it drew.</summary>
    private (SkiaImageRasterizer images, byte[][] pixels) Start(params byte[][] pictures)
    {
        var images = new SkiaImageRasterizer(_cache);
        // Without this wait the hits would depend on whether the files were loaded before the
        // first picture is asked for.
        images.startupCache!.WaitForPreload();
        var pixels = pictures.Select(p =>
        {
            var (w, h) = images.Measure(p, ".svg");
            using var image = images.Rasterize(p, ".svg", (int)w * 2, (int)h * 2);
            // Copied because the image is disposed when the lambda returns.
            return image.premultipliedRgba.ToArray();
        }).ToArray();
        // Waits until the startup is finished, so the next start in the test finds this one's
        // files.
        images.FinishStartup().GetAwaiter().GetResult();
        return (images, pixels);
    }

    [Fact]
    public void The_next_start_takes_its_pictures_from_the_cache_with_the_same_pixels_and_without_parsing()
    {
        var (first, drawn) = Start(Red, Blue);
        Assert.Equal((0, 2), (first.startupCache!.hits, first.startupCache.written));
        // Each picture is measured and rasterized, yet parsed just once.
        Assert.Equal(2, first.parses);
        Assert.True(File.Exists(Path.Combine(Folder, StartupRasterCache.ListName)));

        var (second, read) = Start(Red, Blue);
        Assert.Equal((2, 0), (second.startupCache!.hits, second.startupCache.written));
        Assert.Equal(0, second.parses); // sizes and pixels both came from the cache
        Assert.Equal(drawn[0], read[0]);
        Assert.Equal(drawn[1], read[1]);
    }

    [Fact]
    public void A_changed_picture_misses_is_drawn_anew_and_the_file_it_replaced_is_removed()
    {
        Start(Red);
        var before = Directory.GetFiles(Folder, "*.rgba").Select(Path.GetFileName).ToList();

        var (changed, pixels) = Start(Blue);
        Assert.Equal((0, 1), (changed.startupCache!.hits, changed.startupCache.written));
        Assert.Equal((0, 0, 255, 255), (pixels[0][0], pixels[0][1], pixels[0][2], pixels[0][3]));
        var after = Directory.GetFiles(Folder, "*.rgba").Select(Path.GetFileName).ToList();
        // One file remains and its name is new, so the red picture's file has been removed and not
        // overwritten.
        Assert.Single(after);
        Assert.DoesNotContain(before[0], after);
    }

    public static TheoryData<string> Damage => new() { "flipped pixel", "cut short", "header of another size" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_never_used_but_rebuilt(string damage)
    {
        var (_, drawn) = Start(Red);
        var file = Assert.Single(Directory.GetFiles(Folder, "*.rgba"));
        var bytes = File.ReadAllBytes(file);
        // The first case keeps the length and changes one bit near the end, so a check of the
        // length alone would miss it. The second loses the last 100 bytes, and the third changes a
        // byte near the start.
        switch (damage)
        {
            case "flipped pixel": bytes[^5] ^= 0x40; break;
            case "cut short": bytes = bytes[..^100]; break;
            case "header of another size": bytes[8] ^= 1; break;
        }
        File.WriteAllBytes(file, bytes);

        var (rebuilt, pixels) = Start(Red);
        Assert.Equal((0, 1, 1), (rebuilt.startupCache!.hits, rebuilt.startupCache.damaged, rebuilt.startupCache.written));
        Assert.Equal(drawn[0], pixels[0]);

        // The third start shows that the rebuilt file is a good one: it is used and nothing counts
        // as damaged.
        var (third, _) = Start(Red);
        Assert.Equal((1, 0), (third.startupCache!.hits, third.startupCache.damaged));
    }

    [Fact]
    public void A_damaged_list_starts_cold_and_is_written_again()
    {
        Start(Red);
        // The JSON breaks off in the middle of an entry. The picture's own file is still whole,
        // but without a readable list it gives no hit.
        File.WriteAllText(Path.Combine(Folder, StartupRasterCache.ListName), "{ \"version\": 1, \"pictures\": [ {\"key\": ");

        var (cold, _) = Start(Red);
        Assert.Equal((0, 1, 1), (cold.startupCache!.hits, cold.startupCache.written, cold.parses));
        var (warm, _) = Start(Red);
        Assert.Equal(1, warm.startupCache!.hits);
    }

    [Fact]
    public async Task After_the_start_nothing_more_is_written_or_served()
    {
        var images = new SkiaImageRasterizer(_cache);
        // The startup ends before anything is drawn, so the picture below comes too late to be
        // kept.
        await images.FinishStartup();
        using (images.Rasterize(Red, ".svg", 40, 20)) { }
        Assert.Equal(0, images.startupCache!.written);
        // The folder is checked first because listing a missing one throws; no folder at all is
        // also a pass.
        Assert.False(Directory.Exists(Folder) && Directory.GetFiles(Folder, "*.rgba").Length > 0);
    }
}
