using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using SkiaSharp;
using static EndToEnd.PicturePixels;

namespace EndToEnd;

/// <summary>
/// The first level's tutorial as the real game shows it: pictures of the kissing scene at level 0, where
/// the tutorial's stage windows and buttons are (read from the tutorial's template, so the checks follow a
/// designer's changes), and what the pixels there say.
/// </summary>
internal static class TutorialPictures
{
    public static string OutputFolder { get; } = Path.Combine(Path.GetTempPath(), "tutorial");

    /// <summary>Frames of the kissing scene before a picture of the first stage: it opens at once, in 0.4 s.</summary>
    public const int FirstStageFrames = 40;

    private static JsonNode Template() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(SampleAssets.game, "Resources", "Popups", "KissTutorial.template.json")))!;

    private static JsonNode Child(JsonNode node, string name) =>
        node["children"]!.AsArray().Single(c => (string?)c!["name"] == name)!;

    private static (float x, float y, float w, float h) RectOf(JsonNode node)
    {
        var rect = node["rect"]!;
        var position = rect["position"]?.AsArray();
        var size = rect["size"]!.AsArray();
        return (position is null ? 0 : (float)position[0]!, position is null ? 0 : (float)position[1]!, (float)size[0]!, (float)size[1]!);
    }

    /// <summary>
    /// The screen rectangles (top-left origin) of stage 0's window, message and button on a 16:9 screen: the
    /// stage fills the canvas, its window is centred, and the canvas is 1920 × 1080 scaled to the screen.
    /// </summary>
    public static (Rect window, Rect message, Rect button) Layout(int width, int height)
    {
        float s = height / 1080f;
        var window = Child(Child(Template(), "Stage0"), "Window");
        var (wx, wy, ww, wh) = RectOf(window);
        Rect Screen(float x, float y, float w, float h) =>
            new(width / 2f + (wx + x - w / 2) * s, height / 2f - (wy + y + h / 2) * s, w * s, h * s);
        var (mx, my, mw, mh) = RectOf(Child(window, "Message"));
        var (bx, by, bw, bh) = RectOf(Child(window, "CloseButton"));
        return (Screen(0, 0, ww, wh), Screen(mx, my, mw, mh), Screen(bx, by, bw, bh));
    }

    /// <summary>A new data folder that has never shown the tutorial.</summary>
    public static string FreshData() => Path.Combine(GameProcess.NewFolder(), "data");

    public static string[] Args(string data, string shot, int width, int height, string language, int frames) => new[]
    {
        "--level", "0", "--window", $"{width}x{height}", "--data-dir", data, "--language", language,
        "--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--in-scene", "Game2",
    };

    public static string ShotPath(string name)
    {
        Directory.CreateDirectory(OutputFolder);
        var shot = Path.Combine(OutputFolder, name + ".png");
        File.Delete(shot);
        return shot;
    }

    /// <summary>Starts level 0 on `data` and returns its picture after `frames` frames, with what the game printed.</summary>
    public static (string shot, string stdout) Shoot(string data, string name, int width, int height, string language = "en", int frames = FirstStageFrames)
    {
        var shot = ShotPath(name);
        var run = GameProcess.Run(Args(data, shot, width, height, language, frames));
        Assert.True(run.exitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), $"no picture was saved: {run}");
        return (shot, run.stdout);
    }

    public static SKBitmap Load(string file) => SKBitmap.Decode(file) ?? throw new InvalidOperationException("not a picture: " + file);

    public static bool IsInk(SKColor c) => 0.2126 * c.Red + 0.7152 * c.Green + 0.0722 * c.Blue < 110;

    /// <summary>The share of pixels in the rectangle that differ clearly between two pictures of one size.</summary>
    public static double Difference(SKBitmap a, SKBitmap b, Rect r)
    {
        int n = 0, differ = 0;
        for (int y = (int)r.y; y < (int)r.yMax; y += 2)
            for (int x = (int)r.x; x < (int)r.xMax; x += 2)
            {
                n++;
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) differ++;
            }
        return n == 0 ? 0 : (double)differ / n;
    }

    /// <summary>
    /// The first stage is open: the window's cream body and pink header are there with the mint button, the
    /// message has letters, and the scene around is dimmed against `backdrop` (the same moment without it).
    /// </summary>
    public static void AssertStageOpen(SKBitmap shot, SKBitmap? backdrop, string file)
    {
        var (window, message, button) = Layout(shot.Width, shot.Height);
        float s = shot.Height / 1080f;
        // Left of the message's letters, under the header.
        var body = new Rect(window.x + window.width * 0.04f, window.y + 150 * s, window.width * 0.1f, 300 * s);
        AtLeast(Share(shot, body, IsCream, 0f), 0.9, "the window's cream body", file);
        var header = new Rect(window.x + window.width * 0.1f, window.y + 40 * s, window.width * 0.8f, 50 * s);
        AtLeast(Share(shot, header, c => IsPink(c) || IsWhite(c), 0f), 0.7, "the window's pink header", file);
        AtLeast(Share(shot, button, IsMint), 0.3, "the mint button", file);
        AtLeast(Share(shot, message, IsInk, 0.05f), 0.01, "the message's letters", file);
        if (backdrop is null) return;
        var beside = new Rect(window.x * 0.15f, shot.Height * 0.3f, window.x * 0.7f, shot.Height * 0.4f);
        double darkening = 1 - Luminance(shot, beside) / Luminance(backdrop, beside);
        Assert.True(darkening is > 0.2 and < 0.8, $"the scene beside the window is {darkening:P0} darker than without the tutorial ({file})");
    }

    public static void AssertNoStage(SKBitmap shot, string file)
    {
        var (window, _, _) = Layout(shot.Width, shot.Height);
        AtMost(Share(shot, window, IsCream, 0.1f), 0.05, "cream where the tutorial's window would be", file);
    }

    private static double Luminance(SKBitmap image, Rect r)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)r.y; y < (int)r.yMax; y += 3)
            for (int x = (int)r.x; x < (int)r.xMax; x += 3)
            {
                var c = image.GetPixel(x, y);
                sum += 0.2126 * c.Red + 0.7152 * c.Green + 0.0722 * c.Blue;
                n++;
            }
        return sum / Math.Max(1, n);
    }
}
