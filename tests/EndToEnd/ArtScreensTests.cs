using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml.Linq;
using SkiaSharp;

namespace EndToEnd;

/// <summary>A theory that runs the game in a real window: skipped, with the reason, where there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = new DisplayFactAttribute().Skip;
    }
}

/// <summary>
/// The art boards (every picture of the game with its name) and the four kissing-scene mock-ups, each opened
/// in a 1920 × 1080 window and saved: the pictures are drawn, every name under them has real glyphs, and in a
/// mock-up the couple and every watcher are on the screen where the document puts them.
/// </summary>
public sealed class ArtScreensTests
{
    private const int Width = 1920, Height = 1080;
    private static readonly string Assets = SampleAssets.game;
    private static readonly string Scenes = Path.Combine(SampleAssets.scenes, "Scenes");

    public static TheoryData<string> ArtBoards() => ScenesNamed("ArtBoard");
    public static TheoryData<string> Mockups() => ScenesNamed("Mockup");

    private static TheoryData<string> ScenesNamed(string prefix)
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Scenes, prefix + "*.scene.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f)[..^".scene.json".Length]);
        return data;
    }

    /// <summary>Opens the scene in the samples program, saves the window once it has drawn a few frames with every picture rasterized, and returns it.</summary>
    private static (SKBitmap image, string file) Screenshot(string scene, string? assets = null)
    {
        var dir = GameProcess.NewFolder();
        var shot = Path.Combine(dir, scene + ".png");
        var args = new List<string> { "--scene", scene, "--window", $"{Width}x{Height}", "--screenshot", shot, "--frames", "10", "--data-dir", Path.Combine(dir, "data") };
        if (assets is not null) args.AddRange(new[] { "--assets", assets });
        var run = GameProcess.RunSamples(args);
        Assert.True(run.exitCode == 0, run.ToString());
        var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);
        Assert.True(image.Width == Width && image.Height == Height, $"the screenshot is {image.Width}x{image.Height} ({shot})");
        return (image, shot);
    }

    /// <summary>Colours (4 bits a channel, every 4th pixel) that cover at least a few samples: gradients and edges do not each count.</summary>
    private static int Colours(SKBitmap image)
    {
        var counts = new Dictionary<int, int>();
        for (int y = 0; y < image.Height; y += 4)
            for (int x = 0; x < image.Width; x += 4)
            {
                var c = image.GetPixel(x, y);
                int key = (c.Red >> 4) << 8 | (c.Green >> 4) << 4 | (c.Blue >> 4);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        return counts.Values.Count(n => n >= 4);
    }

    private static int Count(SKBitmap image, (int l, int t, int r, int b) box, Func<SKColor, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, box.t); y < Math.Min(image.Height, box.b); y++)
            for (int x = Math.Max(0, box.l); x < Math.Min(image.Width, box.r); x++)
                if (match(image.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>Every object with a sprite or a text, with its world position and scale (the documents use no rotation).</summary>
    private sealed record Drawn(string path, string? sprite, string? layer, float x, float y, float sx, float sy, string? text, float[]? rect);

    private static List<Drawn> Objects(string scene)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Scenes, scene + ".scene.json")));
        var all = new List<Drawn>();
        void Walk(JsonElement o, string parent, float px, float py, float psx, float psy)
        {
            string path = parent.Length == 0 ? o.GetProperty("name").GetString()! : parent + "/" + o.GetProperty("name").GetString();
            float x = px, y = py, sx = psx, sy = psy;
            if (o.TryGetProperty("transform", out var t))
            {
                if (t.TryGetProperty("position", out var p)) { x = px + psx * p[0].GetSingle(); y = py + psy * p[1].GetSingle(); }
                if (t.TryGetProperty("scale", out var s))
                {
                    if (s.ValueKind == JsonValueKind.Number) { sx = psx * s.GetSingle(); sy = psy * s.GetSingle(); }
                    else { sx = psx * s[0].GetSingle(); sy = psy * s[1].GetSingle(); }
                }
            }
            if (o.TryGetProperty("components", out var comps))
            {
                string? sprite = null, layer = null, text = null;
                float[]? rect = null;
                foreach (var c in comps.EnumerateArray())
                {
                    var type = c.GetProperty("type").GetString();
                    if (type == "SpriteRenderer") { sprite = c.GetProperty("sprite").GetString(); layer = c.GetProperty("sortingLayerName").GetString(); }
                    if (type == "ScreenText") { text = c.GetProperty("text").GetString(); rect = c.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray(); }
                }
                if (sprite is not null || text is not null) all.Add(new Drawn(path, sprite, layer, x, y, sx, sy, text, rect));
            }
            if (o.TryGetProperty("children", out var children))
                foreach (var c in children.EnumerateArray()) Walk(c, path, x, y, sx, sy);
        }
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray()) Walk(o, "", 0, 0, 1, 1);
        return all;
    }

    /// <summary>Where a sprite lands on the 1920 × 1080 screen: its view box at its scale, centred on its position (100 pixels a unit).</summary>
    private static (int l, int t, int r, int b) ScreenBox(Drawn d)
    {
        var box = XDocument.Load(Path.Combine(Assets, "Resources", d.sprite + ".svg")).Root!.Attribute("viewBox")!.Value
            .Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        float cx = Width / 2f + d.x * 100, cy = Height / 2f - d.y * 100, hw = box[2] * d.sx / 2, hh = box[3] * d.sy / 2;
        return ((int)(cx - hw), (int)(cy - hh), (int)(cx + hw), (int)(cy + hh));
    }

    private static (int l, int t, int r, int b) TextBox(float[] r) =>
        ((int)(r[0] * Width), (int)(r[1] * Height), (int)((r[0] + r[2]) * Width), (int)((r[1] + r[3]) * Height));

    [DisplayTheory]
    [MemberData(nameof(ArtBoards))]
    public void An_art_board_draws_every_picture_with_its_name_readable_under_it(string scene)
    {
        var (image, shot) = Screenshot(scene);
        using (image)
        {
            int colours = Colours(image);
            Assert.True(colours > 100, $"{scene} has only {colours} colours ({shot})");

            var objects = Objects(scene);
            var pictures = objects.Where(d => d.sprite is not null && d.text is not null).ToList();
            Assert.NotEmpty(pictures);
            var background = image.GetPixel(2, Height - 2);
            foreach (var p in pictures)
            {
                // Dark glyphs on the light board: a name left out, or drawn far too small to read, has far less.
                int ink = Count(image, TextBox(p.rect!), c => c.Red + c.Green + c.Blue < 300);
                int expected = 12 * p.text!.Length;
                Assert.True(ink >= expected, $"{scene}: the name \"{p.text}\" has only {ink} dark pixels, expected {expected} or more ({shot})");

                // The picture's own box is not bare board.
                var box = ScreenBox(p);
                int drawn = Count(image, box, c => Math.Abs(c.Red - background.Red) + Math.Abs(c.Green - background.Green) + Math.Abs(c.Blue - background.Blue) > 24);
                Assert.True(drawn >= 200, $"{scene}: {p.sprite} left its box {box} bare ({drawn} pixels differ from the board) ({shot})");
            }
        }
    }

    /// <summary>The characters of a mock-up: the couple, the watchers and the looking copy in the inset.</summary>
    private static bool IsCharacter(string? sprite, string? layer) =>
        sprite is not null && (layer is "Characters" or "Watchers" || sprite.StartsWith("Watchers/", StringComparison.Ordinal));

    /// <summary>A copy of the samples' assets where the scene's characters are fully transparent, so the same scene shows only what is behind them.</summary>
    private static string AssetsWithoutCharacters(string scene)
    {
        var dir = SampleAssets.WritableCopy();
        var path = Path.Combine(dir, "Scenes", scene + ".scene.json");
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        void Hide(JsonNode o)
        {
            foreach (var c in o["components"]?.AsArray() ?? new JsonArray())
            {
                if ((string?)c!["type"] == "SpriteRenderer" && IsCharacter((string?)c["sprite"], (string?)c["sortingLayerName"]))
                    c["color"] = "#ffffff00";
            }
            foreach (var child in o["children"]?.AsArray() ?? new JsonArray()) Hide(child!);
        }
        foreach (var o in root["objects"]!.AsArray()) Hide(o!);
        File.WriteAllText(path, root.ToJsonString());
        return dir;
    }

    [DisplayTheory]
    [MemberData(nameof(Mockups))]
    public void A_mockup_shows_the_couple_and_its_watchers_over_the_backdrop_with_its_caption(string scene)
    {
        var (image, shot) = Screenshot(scene);
        var withoutCharacters = AssetsWithoutCharacters(scene);
        SKBitmap empty;
        string emptyShot;
        try { (empty, emptyShot) = Screenshot(scene, withoutCharacters); }
        finally
        {
            // The copy holds every resource of the game: hundreds of megabytes left behind per run otherwise.
            try { Directory.Delete(Path.GetDirectoryName(withoutCharacters)!, recursive: true); }
            catch (IOException) { }
        }
        using (image)
        using (empty)
        {
            int colours = Colours(image);
            Assert.True(colours > 150, $"{scene} has only {colours} colours ({shot})");

            // Each character changes the middle of its own box against the same scene without the characters.
            var objects = Objects(scene);
            // The girl's layers share one box: her body stands for all of them.
            var characters = objects.Where(d => IsCharacter(d.sprite, d.layer))
                .Where(d => !d.path.Contains("/Girl/", StringComparison.Ordinal) || d.path.EndsWith("/Girl/Body", StringComparison.Ordinal)).ToList();
            Assert.True(characters.Count >= 5, $"{scene} has only {characters.Count} characters: {string.Join(", ", characters.Select(c => c.path))}");
            foreach (var d in characters)
            {
                var (l, t, r, b) = ScreenBox(d);
                var middle = (l + (r - l) * 3 / 10, t + (b - t) / 10, r - (r - l) * 3 / 10, b - (b - t) / 10);
                int area = (middle.Item3 - middle.Item1) * (middle.Item4 - middle.Item2);
                int changed = 0;
                for (int y = middle.Item2; y < middle.Item4; y++)
                    for (int x = middle.Item1; x < middle.Item3; x++)
                    {
                        SKColor a = image.GetPixel(x, y), e = empty.GetPixel(x, y);
                        if (Math.Abs(a.Red - e.Red) + Math.Abs(a.Green - e.Green) + Math.Abs(a.Blue - e.Blue) > 40) changed++;
                    }
                Assert.True(changed * 100 >= area * 20, $"{scene}: {d.path} ({d.sprite}) changes only {changed} of {area} pixels in the middle of its box; it is not drawn there ({shot}, {emptyShot})");
            }

            // The caption: light letters on the dark strip.
            var caption = objects.Single(d => d.path == "Caption");
            int ink = Count(image, TextBox(caption.rect!), c => c.Red + c.Green + c.Blue > 600);
            Assert.True(ink >= 12 * caption.text!.Length, $"{scene}: the caption \"{caption.text}\" has only {ink} light pixels ({shot})");
        }
    }
}
