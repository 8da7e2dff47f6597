using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using SkiaSharp;

namespace EndToEnd;

/// <summary>
/// The loading scene in a real window, caught in the middle of a load: the game starts as usual (start-up
/// scene, then build index 1), and index 1 is a preview scene that opens a deliberately heavy scene through
/// the loading scene. The heavy scene and the preview exist only in a copy of the assets made for the test.
/// </summary>
public sealed class LoadingSceneTests
{
    private const int HeavyPictures = 120;

    /// <summary>A copy of the game's assets whose build list is start-up, preview, loading scene, heavy scene.</summary>
    private static string AssetsWithHeavyScene(string dir)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "assets");
        var assets = Path.Combine(dir, "assets");
        foreach (var folder in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(assets, Path.GetRelativePath(source, folder)));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(assets, Path.GetRelativePath(source, file)));

        // Each picture is a full-screen image of a few hundred translucent circles, and there are enough of them
        // that the load (rasterized side by side on every core, then uploaded a few a frame) is still going a
        // second in, so the window is caught with the bar part-way and not on the frame that opens the scene.
        var heavy = Path.Combine(assets, "Resources", "HeavyScene");
        Directory.CreateDirectory(heavy);
        var random = new Random(31);
        var objects = new JsonArray();
        for (int k = 0; k < HeavyPictures; k++)
        {
            var svg = new StringBuilder("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1920 1080" width="1920" height="1080">""");
            svg.Append("""<defs><radialGradient id="g"><stop offset="0" stop-color="#ffffff"/><stop offset="1" stop-color="#ff6fa5"/></radialGradient></defs>""");
            for (int i = 0; i < 550; i++)
                svg.Append(CultureInfo.InvariantCulture, $"""<circle cx="{random.Next(1920)}" cy="{random.Next(1080)}" r="{random.Next(20, 200)}" fill="url(#g)" fill-opacity="0.3" stroke="#3a2540" stroke-width="3"/>""");
            svg.Append("</svg>");
            File.WriteAllText(Path.Combine(heavy, $"picture{k:00}.svg"), svg.ToString());
            objects.Add(new JsonObject
            {
                ["name"] = $"Picture{k:00}",
                ["components"] = new JsonArray(new JsonObject { ["type"] = "SpriteRenderer", ["sprite"] = $"HeavyScene/picture{k:00}" }),
            });
        }
        File.WriteAllText(Path.Combine(assets, "Scenes", "HeavyScene.scene.json"), new JsonObject { ["objects"] = objects }.ToJsonString());
        File.WriteAllText(Path.Combine(assets, "Scenes", "LoadingPreview.scene.json"),
            """{"objects": [{"name": "Preview", "components": [{"type": "LoadingScenePreview", "sceneName": "HeavyScene"}]}]}""");

        var buildFile = Path.Combine(assets, "build.json");
        var build = JsonNode.Parse(File.ReadAllText(buildFile))!.AsObject();
        build["scenes"] = new JsonArray("SceneCustomCode", "LoadingPreview", "Dummy", "HeavyScene");
        File.WriteAllText(buildFile, build.ToJsonString());
        return assets;
    }

    private static bool IsFill(SKColor c) => c.Red > 200 && c.Green < 175 && c.Red - c.Green > 60 && c.Blue > 100;
    // The empty track is a pale lavender, bluer than red (the handle's cream is redder than blue).
    private static bool IsTrack(SKColor c) => c.Green > 180 && c.Blue > 200 && c.Blue >= c.Red && c.Blue - c.Red < 40;
    private static bool IsInk(SKColor c) => c.Red + c.Green + c.Blue < 300;

    [DisplayFact]
    public void Mid_load_in_English_at_1280_x_720_the_bar_is_part_filled_and_the_label_is_centred_under_it() =>
        CheckMidLoad("en", 1280, 720);

    [DisplayFact]
    public void Mid_load_in_Russian_at_1920_x_1080_the_bar_is_part_filled_and_the_label_is_centred_under_it() =>
        CheckMidLoad("ru", 1920, 1080);

    [DisplayFact]
    public void Mid_load_in_Japanese_at_1280_x_720_the_bar_is_part_filled_and_the_label_is_centred_under_it() =>
        CheckMidLoad("ja", 1280, 720);

    private static void CheckMidLoad(string language, int width, int height)
    {
        var dir = GameProcess.NewFolder();
        var assets = AssetsWithHeavyScene(dir);
        var shot = Path.Combine(dir, $"loading-{language}.png");
        GameProcess.Result run;
        try
        {
            run = GameProcess.Run(new[]
            {
                "--assets", assets, "--language", language, "--window", $"{width}x{height}",
                "--screenshot", shot, "--in-scene", "Dummy", "--frames", "60", "--data-dir", Path.Combine(dir, "data"),
            });
        }
        finally
        {
            // The copy of the assets is large; the screenshot stays for a look.
            try { Directory.Delete(assets, recursive: true); }
            catch (IOException) { }
        }
        Assert.True(run.exitCode == 0, run.ToString());
        Assert.Contains($"Using {language.ToUpperInvariant()} language", run.stdout + run.stderr);
        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);
        Assert.Equal((width, height), (image.Width, image.Height));

        // The layout is made for 1920 x 1080 and scales with the window.
        float s = width / 1920f;
        float cx = width / 2f, cy = height / 2f;

        // Along the middle of the bar: pink fill from the left end, then the empty track to the right end.
        int row = (int)(cy + 220 * s);
        var fill = new List<int>();
        var track = new List<int>();
        for (int x = (int)(cx - 450 * s); x < (int)(cx + 450 * s); x++)
        {
            var c = image.GetPixel(x, row);
            if (IsFill(c)) fill.Add(x);
            else if (IsTrack(c)) track.Add(x);
        }
        Assert.True(fill.Count > 10 * s, $"the bar shows no fill ({fill.Count} pink pixels on row {row}): {shot}");
        Assert.True(track.Count > 10 * s, $"the bar is full or missing ({track.Count} track pixels on row {row}): {shot}");
        Assert.True(fill.Max() < track.Min(), $"the fill ({fill.Min()}..{fill.Max()}) is not left of the empty track ({track.Min()}..{track.Max()}): {shot}");

        // The label's box, under the bar: dark glyphs, centred on the screen.
        int ink = 0, minX = int.MaxValue, maxX = int.MinValue;
        for (int y = (int)(cy + 270 * s); y < (int)(cy + 370 * s); y++)
            for (int x = (int)(cx - 600 * s); x < (int)(cx + 600 * s); x++)
            {
                if (!IsInk(image.GetPixel(x, y))) continue;
                ink++;
                minX = System.Math.Min(minX, x);
                maxX = System.Math.Max(maxX, x);
            }
        Assert.True(ink > 400 * s * s, $"the label has only {ink} dark pixels: {shot}");
        Assert.True(System.Math.Abs((minX + maxX) / 2f - cx) < 8 * s, $"the label spans {minX}..{maxX}, not centred on {cx}: {shot}");
    }
}
