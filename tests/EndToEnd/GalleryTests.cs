using System.Text.Json;
using SkiaSharp;

namespace EndToEnd;

/// <summary>The gallery scene in a real window: sprites drawn, and every one of the fifteen language lines drawn with real glyphs.</summary>
public sealed class GalleryTests
{
    private static readonly string GalleryDocument = SampleAssets.SceneFile("Gallery");

    /// <summary>Each language line's text and its rectangle in screen fractions, read from the scene document itself.</summary>
    private static List<(string text, float x, float y, float w, float h)> LanguageLines()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(GalleryDocument));
        var lines = new List<(string, float, float, float, float)>();
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (o.GetProperty("name").GetString() != "Languages") continue;
            foreach (var child in o.GetProperty("children").EnumerateArray())
            {
                var text = child.GetProperty("components")[0];
                var r = text.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
                lines.Add((text.GetProperty("text").GetString()!, r[0], r[1], r[2], r[3]));
            }
        }
        return lines;
    }

    [DisplayFact]
    public void A_sample_scene_first_in_the_samples_list_is_shown_at_its_pace_and_reports_its_first_frame()
    {
        var dir = GameProcess.NewFolder();
        var run = GameProcess.RunSamples(new[] { "--scene", "Gallery", "--quit-after-first-frame", "--data-dir", Path.Combine(dir, "data") }, timeoutSeconds: 60);
        Assert.True(run.exitCode == 0, run.ToString());
        Assert.Contains(KissGame.Program.FirstFrameMarker + " ", run.stdout, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void Every_language_line_of_the_gallery_has_ink_and_the_sprites_are_drawn()
    {
        var dir = GameProcess.NewFolder();
        var shot = Path.Combine(dir, "gallery.png");
        var run = GameProcess.RunSamples(new[] { "--scene", "Gallery", "--window", "1920x1080", "--screenshot", shot, "--frames", "10", "--data-dir", Path.Combine(dir, "data") });
        Assert.True(run.exitCode == 0, run.ToString());
        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);

        var lines = LanguageLines();
        Assert.Equal(15, lines.Count);
        foreach (var (text, x, y, w, h) in lines)
        {
            int ink = 0;
            for (int py = (int)(y * image.Height); py < (int)((y + h) * image.Height); py++)
                for (int px = (int)(x * image.Width); px < (int)((x + w) * image.Width); px++)
                {
                    var c = image.GetPixel(px, py);
                    if (c.Red + c.Green + c.Blue < 300) ink++; // the text is dark plum on cream
                }
            // A line drawn as boxes or not at all has far less ink than twenty-odd real glyphs.
            Assert.True(ink > 600, $"the line \"{text}\" has only {ink} dark pixels ({shot})");
        }

        // The sprite half is full of colour: the backdrop's sky and grass and the characters.
        var colours = new HashSet<int>();
        for (int py = 0; py < image.Height; py += 4)
            for (int px = 0; px < image.Width / 2; px += 4)
            {
                var c = image.GetPixel(px, py);
                colours.Add((c.Red >> 4) << 8 | (c.Green >> 4) << 4 | (c.Blue >> 4));
            }
        Assert.True(colours.Count > 200, $"the sprite half has only {colours.Count} colours ({shot})");
    }
}
