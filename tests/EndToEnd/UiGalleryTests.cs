using System.Numerics;
using Engine;
using KissGame.Samples.Gallery;
using SkiaSharp;

namespace EndToEnd;

/// <summary>
/// The interface gallery at the two window sizes it is laid out for. Where its pieces land is worked out by
/// the engine itself from the scene document (loaded on the headless backend at the same screen size), so
/// the checks follow the document when a designer moves things; the real window's screenshot is then
/// looked at in those places.
/// </summary>
public sealed class UiGalleryTests
{
    private const string Scene = "UiGallery";
    private const string FramePath = "Canvas/Middle/Animation/Frame";

    public static TheoryData<int, int> Sizes => new() { { 1920, 1080 }, { 1280, 720 } };

    /// <summary>A graphic of the canvas: its path, its screen rectangle, and the path of the widget it belongs to.</summary>
    private readonly record struct Piece(string path, Rect rect, string widget);

    /// <summary>Where the gallery's parts are on one screen size, in pixels from the top-left corner.</summary>
    private sealed record Layout(
        int width, int height,
        Rect title, Rect guiWindow, Rect frame, Rect watcher, Rect backdrop,
        Rect sliderTrack, Rect sliderFill, Rect sliderHandle,
        (string name, Rect rect, bool locked)[] tiles,
        Piece[] pieces,
        List<string> problems)
    {
        public float scale => height / 1080f;
    }

    // ---------- the layout, from the scene document ----------

    private static Layout LayoutAt(int width, int height, Action<EngineHost, HeadlessBackend>? more = null)
    {
        var problems = new List<string>();
        void Listen(string message, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception or LogType.Assert or LogType.Warning) problems.Add($"{type}: {message}");
        }

        var backend = new HeadlessBackend(width, height);
        var data = GameProcess.NewFolder();
        try
        {
            using var host = new EngineHost(backend, new EngineOptions
            {
                dataPath = data, assetsPath = SampleAssets.game, scenesPath = SampleAssets.scenes, logToConsole = false, logToFile = false,
            });
            PlatformLog.messageReceived += Listen; // the log belongs to the engine, so it is listened to once there is one
            ComponentRegistry.Shared.Register(typeof(GuiDemo).Assembly);
            SceneManager.LoadScene(Scene);
            host.RunFrames(3);

            Rect Of(string path) => RectLayout.GetScreenRect(Find(path).transform);
            var camera = Camera.main ?? throw new InvalidOperationException("UiGallery has no main camera");
            Rect OnScreen(string path)
            {
                var b = Find(path).GetComponent<SpriteRenderer>()!.bounds;
                var lo = camera.WorldToScreenPoint(new Vector3(b.xMin, b.yMax, 0));
                var hi = camera.WorldToScreenPoint(new Vector3(b.xMax, b.yMin, 0));
                return Rect.MinMax(lo.X, height - lo.Y, hi.X, height - hi.Y); // the camera's y goes up, the screen's down
            }

            var grid = Find("Canvas/Right/LevelGrid/Tiles").transform;
            var tiles = Enumerable.Range(0, grid.childCount).Select(grid.GetChild)
                .Select(t => (t.sceneObject.name, RectLayout.GetScreenRect(t), t.sceneObject.GetComponent<Engine.Image>()!.sprite!.name == "UI/Levels/locked"))
                .ToArray();

            var layout = new Layout(width, height,
                Of("Canvas/Title"), EngineObject.FindObjectOfType<GuiDemo>()!.ScreenRect(width, height), Of(FramePath),
                OnScreen("KingOfSea"), OnScreen("Backdrop"),
                Of("Canvas/Left/SliderSection/Volume"), Of("Canvas/Left/SliderSection/Volume/Fill Area/Fill"),
                Of("Canvas/Left/SliderSection/Volume/Handle Area/Handle"),
                tiles, Pieces(), problems);
            more?.Invoke(host, backend);
            host.RunFrames(1); // messages reach listeners on the main thread, in a frame
            PlatformLog.messageReceived -= Listen;
            return layout;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"UiGallery has no object at '{path}'");

    /// <summary>
    /// Every graphic that shows (not a see-through hit area), except the rows a scroll view clips. Its widget
    /// is the outermost element above it that draws or takes the pointer: a bar's fill and its percentage, a
    /// slider's fill and handle, a toggle's box and label lie on or beside each other by design.
    /// </summary>
    private static Piece[] Pieces()
    {
        var pieces = new List<Piece>();
        foreach (var g in EngineObject.FindObjectsOfType<Graphic>())
        {
            if (!g.isActiveAndEnabled || g.color.a < 0.05f) continue;
            var t = g.transform;
            bool clipped = false;
            string widget = g.sceneObject.path;
            for (var p = t.parent; p is not null && p.sceneObject.GetComponent<Canvas>() is null; p = p.parent)
            {
                var o = p.sceneObject;
                if (o.GetComponent<ScrollView>() is not null && p != t.parent) clipped = true;
                if (o.GetComponent<Graphic>() is not null || o.GetComponent<Selectable>() is not null || o.GetComponent<ScrollView>() is not null) widget = o.path;
            }
            if (!clipped) pieces.Add(new Piece(g.sceneObject.path, RectLayout.GetScreenRect(t), widget));
        }
        return pieces.ToArray();
    }

    private static bool Inside(Rect inner, Rect outer, float slack = 0.5f) =>
        inner.xMin >= outer.xMin - slack && inner.yMin >= outer.yMin - slack && inner.xMax <= outer.xMax + slack && inner.yMax <= outer.yMax + slack;

    private static bool Overlap(Rect a, Rect b, float slack = 0.5f) =>
        a.xMax > b.xMin + slack && b.xMax > a.xMin + slack && a.yMax > b.yMin + slack && b.yMax > a.yMin + slack;

    // One is the other's ancestor, or both are parts of one widget.
    private static bool Related(Piece a, Piece b) =>
        a.path.StartsWith(b.path + "/", StringComparison.Ordinal) || b.path.StartsWith(a.path + "/", StringComparison.Ordinal) || a.widget == b.widget;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_piece_is_on_screen_and_none_lies_on_another_or_under_the_gui_window(int width, int height)
    {
        var l = LayoutAt(width, height);
        Assert.True(l.problems.Count == 0, "loading and running the scene logged:\n" + string.Join("\n", l.problems));
        var screen = new Rect(0, 0, width, height);
        Assert.True(l.pieces.Length > 40, $"only {l.pieces.Length} graphics were found");

        var cut = l.pieces.Where(p => !Inside(p.rect, screen)).Select(p => $"{p.path} {p.rect}").ToList();
        Assert.True(cut.Count == 0, "off the screen:\n" + string.Join("\n", cut));

        var overlapping = new List<string>();
        for (int i = 0; i < l.pieces.Length; i++)
            for (int j = i + 1; j < l.pieces.Length; j++)
                if (!Related(l.pieces[i], l.pieces[j]) && Overlap(l.pieces[i].rect, l.pieces[j].rect))
                    overlapping.Add($"{l.pieces[i].path} {l.pieces[i].rect} / {l.pieces[j].path} {l.pieces[j].rect}");
        Assert.True(overlapping.Count == 0, "lying on each other:\n" + string.Join("\n", overlapping));

        // The GUI is drawn over every canvas, so its slot must be bare.
        Assert.True(Inside(l.guiWindow, screen), $"the GUI window {l.guiWindow} is not wholly on the screen");
        var under = l.pieces.Where(p => Overlap(p.rect, l.guiWindow)).Select(p => p.path).ToList();
        Assert.True(under.Count == 0, "under the GUI window: " + string.Join(", ", under));
        Assert.True(l.guiWindow.width > 400 * l.scale && l.guiWindow.height > 300 * l.scale, $"the GUI window {l.guiWindow} is too small for what it shows");

        // The world is drawn under the canvas: the watcher and its backdrop show through the frame's window
        // and nothing but the frame lies on them.
        Assert.True(Inside(l.backdrop, l.frame), $"the backdrop {l.backdrop} reaches out of the frame {l.frame}");
        Assert.True(Inside(l.watcher, l.backdrop), $"the watcher {l.watcher} stands outside its backdrop {l.backdrop}");
        var onWorld = l.pieces.Where(p => !p.path.StartsWith(FramePath, StringComparison.Ordinal) && Overlap(p.rect, l.backdrop)).Select(p => p.path).ToList();
        Assert.True(onWorld.Count == 0, "covering the watcher's picture: " + string.Join(", ", onWorld));
        Assert.True(l.watcher.height > 200 * l.scale, $"the watcher is only {l.watcher.height} pixels high");
    }

    [Fact]
    public void The_watcher_looks_round_every_few_seconds_the_bar_is_tweened_and_the_gui_window_is_drawn()
    {
        var states = new List<string?>();
        var frames = new HashSet<int>();
        var fills = new List<float>();
        var guiTexts = new List<string>();
        LayoutAt(1920, 1080, (host, backend) =>
        {
            var animator = Find("KingOfSea").GetComponent<Animator>()!;
            var fill = Find("Canvas/Left/Progress/Bar/Fill").GetComponent<Engine.Image>()!;
            var window = EngineObject.FindObjectOfType<GuiDemo>()!.ScreenRect(backend.screenWidth, backend.screenHeight);
            for (int second = 0; second < 12; second++)
            {
                for (int i = 0; i < 6; i++)
                {
                    host.RunFrames(10);
                    frames.Add(animator.currentFrame);
                }
                states.Add(animator.currentState);
                fills.Add(fill.fillAmount);
            }
            guiTexts.AddRange(backend.textRecorder.drawn.Where(t => window.Contains(t.rect.center)).Select(t => t.text));
        });

        // Busy for four seconds, looking for one and a half, busy again.
        Assert.Equal("KingOfSea", states[1]);
        Assert.Equal("KingOfSeaStop", states[4]);
        Assert.Equal("KingOfSea", states[7]);
        Assert.True(frames.Count >= 4, $"the animation showed only frames {string.Join(", ", frames)}");
        Assert.True(fills.Distinct().Count() >= 6, $"the progress bar's fill did not move: {string.Join(", ", fills)}");
        Assert.True(fills.Max() - fills.Min() > 0.5f, $"the progress bar's fill moved only between {fills.Min()} and {fills.Max()}");
        foreach (var text in new[] { "Immediate-mode GUI", "Click me", "Password", "Row 1: a line in a list that scrolls" })
            Assert.True(guiTexts.Contains(text), $"the GUI window does not show \"{text}\"; it shows: {string.Join(" | ", guiTexts)}");
    }

    [Fact]
    public void The_gui_window_counts_clicks_and_a_dragged_window_keeps_its_place_when_the_screen_size_changes()
    {
        LayoutAt(1920, 1080, (host, backend) =>
        {
            var demo = EngineObject.FindObjectOfType<GuiDemo>()!;
            Rect TextAt(string text) => backend.textRecorder.drawn.First(t => t.text == text).rect;
            void Click(Vector2 at)
            {
                backend.PointerDown(at.X, at.Y);
                host.RunFrames(1);
                backend.PointerUp(at.X, at.Y);
                host.RunFrames(2);
            }

            Click(TextAt("Click me").center);
            Click(TextAt("Clicked once").center);
            Assert.Contains(backend.textRecorder.drawn, t => t.text == "Clicked 2 times");

            // Dragged by its title band, 120 pixels left and 40 down.
            var before = demo.ScreenRect(1920, 1080);
            var grab = TextAt("Immediate-mode GUI").center;
            backend.PointerDown(grab.X, grab.Y);
            host.RunFrames(1);
            backend.PointerMove(grab.X - 60, grab.Y + 20);
            host.RunFrames(1);
            backend.PointerMove(grab.X - 120, grab.Y + 40);
            host.RunFrames(1);
            backend.PointerUp(grab.X - 120, grab.Y + 40);
            host.RunFrames(2);
            var after = demo.ScreenRect(1920, 1080);
            Assert.Equal(before.x - 120, after.x, 1f);
            Assert.Equal(before.y + 40, after.y, 1f);

            // On a smaller screen it stays as far from its slot as it was dragged, scaled with everything else.
            var small = demo.ScreenRect(1280, 720);
            Assert.Equal(1280 - (1920 - 1340) * 2f / 3 - 80, small.x, 1f);
            Assert.Equal(650 * 2f / 3 + 40 * 2f / 3, small.y, 1f);
            Assert.Equal(500 * 2f / 3, small.width, 1f);
        });
    }

    // ---------- the real window ----------

    [DisplayFact]
    public void At_1920_by_1080_the_window_shows_every_part_where_the_document_puts_it() => Screenshot(1920, 1080);

    [DisplayFact]
    public void At_1280_by_720_the_window_shows_every_part_where_the_document_puts_it() => Screenshot(1280, 720);

    private static void Screenshot(int width, int height)
    {
        var l = LayoutAt(width, height);
        var dir = GameProcess.NewFolder();
        var shot = Path.Combine(dir, $"uigallery-{width}.png");
        var run = GameProcess.RunSamples(new[] { "--scene", Scene, "--window", $"{width}x{height}", "--screenshot", shot, "--frames", "180", "--data-dir", Path.Combine(dir, "data") });
        Assert.True(run.exitCode == 0, run.ToString());
        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);
        Assert.True(image.Width == width && image.Height == height, $"the screenshot is {image.Width} x {image.Height}, not {width} x {height} ({shot})");
        float area = l.scale * l.scale; // counts of pixels scale with the square of the screen

        // The title is dark plum ink on the pale background.
        int ink = Count(image, l.title, c => c.Red + c.Green + c.Blue < 300);
        Assert.True(ink > 3000 * area, $"the title has only {ink} dark pixels ({shot})");

        // The GUI window's dark panel fills its slot, and the background around it stays pale.
        var inside = Inset(l.guiWindow, 4);
        float dark = Share(image, inside, IsDark);
        Assert.True(dark > 0.6f, $"only {dark:P0} of the GUI window's slot {l.guiWindow} is dark ({shot})");
        var leftOfIt = new Rect(l.guiWindow.x - 30 * l.scale, l.guiWindow.y, 20 * l.scale, l.guiWindow.height);
        var belowTitle = new Rect(l.guiWindow.x, l.guiWindow.y - 22 * l.scale, l.guiWindow.width, 16 * l.scale);
        Assert.True(Share(image, leftOfIt, IsDark) < 0.02f && Share(image, belowTitle, IsDark) < 0.02f, $"the GUI window is not where its slot is ({shot})");

        // The watcher is drawn: many colours, his green tail, and no bare background in his rectangle.
        int colours = DistinctColours(image, l.watcher);
        Assert.True(colours > 150, $"the watcher's area {l.watcher} has only {colours} colours ({shot})");
        int tail = Count(image, l.watcher, c => c.Green > c.Red + 50 && c.Green > c.Blue + 30);
        Assert.True(tail > 1200 * area, $"the watcher's green tail has only {tail} pixels ({shot})");
        float bare = Share(image, l.backdrop, IsBackground);
        Assert.True(bare < 0.01f, $"{bare:P1} of the frame's picture is bare background ({shot})");

        // The slider is filled pink up to its handle and pale beyond it.
        var fillMiddle = Rect.MinMax(l.sliderFill.xMin + l.sliderFill.height, l.sliderFill.center.Y - 3 * l.scale,
            l.sliderHandle.xMin - 4 * l.scale, l.sliderFill.center.Y + 3 * l.scale);
        var emptyMiddle = Rect.MinMax(l.sliderHandle.xMax + 4 * l.scale, l.sliderTrack.center.Y - 3 * l.scale,
            l.sliderTrack.xMax - l.sliderTrack.height, l.sliderTrack.center.Y + 3 * l.scale);
        float pinkFill = Share(image, fillMiddle, IsPink), pinkEmpty = Share(image, emptyMiddle, IsPink);
        Assert.True(pinkFill > 0.8f && pinkEmpty < 0.1f, $"the slider's fill is {pinkFill:P0} pink and its empty part {pinkEmpty:P0} ({shot})");

        // The grid: open tiles are pink, locked ones grey with a golden padlock.
        Assert.Equal(9, l.tiles.Length);
        Assert.Equal(3, l.tiles.Count(t => t.locked));
        foreach (var (name, rect, locked) in l.tiles)
        {
            var face = Inset(rect, rect.width * 0.2f);
            float pink = Share(image, face, IsPink), grey = Share(image, face, IsLavenderGrey), gold = Share(image, face, IsGold);
            if (locked) Assert.True(pink < 0.05f && grey > 0.3f && gold > 0.05f, $"{name}, locked, is {pink:P0} pink, {grey:P0} grey, {gold:P0} gold ({shot})");
            else Assert.True(pink > 0.4f && gold < 0.02f, $"{name}, open, is only {pink:P0} pink ({shot})");
        }
    }

    // ---------- pixels ----------

    private static bool IsDark(SKColor c) => Math.Max(c.Red, Math.Max(c.Green, c.Blue)) < 100;
    private static bool IsPink(SKColor c) => c.Red > 200 && c.Red - c.Green > 60 && c.Blue > 90 && c.Blue < 230;
    private static bool IsLavenderGrey(SKColor c) => c.Red > 170 && Math.Abs(c.Red - c.Green) < 25 && c.Blue >= c.Red && c.Blue - c.Red < 40;
    private static bool IsGold(SKColor c) => c.Red > 200 && c.Green > 140 && c.Blue < 140;

    // The camera's background, #fff0f5.
    private static bool IsBackground(SKColor c) => Math.Abs(c.Red - 0xff) < 8 && Math.Abs(c.Green - 0xf0) < 8 && Math.Abs(c.Blue - 0xf5) < 8;

    private static Rect Inset(Rect r, float by) => new(r.x + by, r.y + by, Math.Max(0, r.width - 2 * by), Math.Max(0, r.height - 2 * by));

    private static IEnumerable<SKColor> Pixels(SKBitmap image, Rect r)
    {
        int x0 = Math.Clamp((int)MathF.Ceiling(r.xMin), 0, image.Width), x1 = Math.Clamp((int)MathF.Floor(r.xMax), 0, image.Width);
        int y0 = Math.Clamp((int)MathF.Ceiling(r.yMin), 0, image.Height), y1 = Math.Clamp((int)MathF.Floor(r.yMax), 0, image.Height);
        Assert.True(x1 > x0 && y1 > y0, $"the region {r} is empty on a {image.Width} x {image.Height} screenshot");
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                yield return image.GetPixel(x, y);
    }

    private static int Count(SKBitmap image, Rect r, Func<SKColor, bool> test) => Pixels(image, r).Count(test);

    private static float Share(SKBitmap image, Rect r, Func<SKColor, bool> test)
    {
        int all = 0, hits = 0;
        foreach (var c in Pixels(image, r))
        {
            all++;
            if (test(c)) hits++;
        }
        return (float)hits / all;
    }

    // Colours at 4 bits a channel, so shading and anti-aliasing do not count each shade.
    private static int DistinctColours(SKBitmap image, Rect r) =>
        Pixels(image, r).Select(c => (c.Red >> 4) << 8 | (c.Green >> 4) << 4 | (c.Blue >> 4)).Distinct().Count();
}
