using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Engine;
using KissGame.UI;
using SkiaSharp;
using static EndToEnd.PicturePixels;

namespace EndToEnd;

/// <summary>
/// Every popup of the game opened over the kissing scene in a real window, at 1280 × 720 and 1920 × 1080, and
/// the won finish popup caught half way through its opening. Each picture is taken from the showcase scene in a
/// copy of the samples' assets where the showcase opens that one popup; where the popup's parts are is worked out by the
/// engine from the same documents on the headless backend, so the checks follow the templates when a designer
/// moves things. The pictures are kept in the temporary folder "popups" (/tmp/popups).
/// </summary>
public sealed class PopupScreensTests : IClassFixture<PopupScreensTests.Screens>
{
    private static readonly string[] PopupNames = ["PausePopup", "FinishWin", "FinishLose", "SettingsPopup", "TextPopup", "ListPopup", "LoadingPopup"];
    private static readonly (int w, int h)[] Sizes = [(1280, 720), (1920, 1080)];

    /// <summary>
    /// Frames of the showcase scene before a picture of an open popup. The showcase opens it 0.2 s in, in
    /// 0.05 s, and lights the stars 0.3 s apart (their timing is tested on the headless backend); the game's
    /// clock moves 1/60 s a frame while it counts frames, so this is 2.5 s of the scene on any machine.
    /// </summary>
    private const int ShotFrames = 150;

    /// <summary>
    /// The half-way picture: a linear opening of 4 s that starts 0.2 s in, pictured at 2.2 s (frame 132 of
    /// the scene), when it is half open.
    /// </summary>
    private const float SlowOpening = 4f;
    private const int SlowShotFrames = 132;

    public static string OutputFolder { get; } = Path.Combine(Path.GetTempPath(), "popups");

    private readonly Screens _screens;

    public PopupScreensTests(Screens screens) => _screens = screens;

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var name in PopupNames)
            foreach (var (w, h) in Sizes)
                data.Add(name, w, h);
        return data;
    }

    // ---------- the pictures ----------

    /// <summary>
    /// The copy of the samples' assets with one showcase scene per picture, and the pictures, taken a few at a time on
    /// first use. The half-way picture is taken on its own, when a test asks for it.
    /// </summary>
    public sealed class Screens : IDisposable
    {
        private readonly Lazy<string> _assets = new(MakeAssets);
        private readonly ConcurrentDictionary<string, Lazy<string>> _shots = new();
        private readonly object _batchLock = new();
        private bool _batchTaken;

        public string assets => _assets.Value;

        public static string Variant(string popup) => "PopupShot" + (popup.Length == 0 ? "Backdrop" : popup);

        private static string MakeAssets()
        {
            var assets = SampleAssets.WritableCopy();

            var scenes = new List<string>();
            void Write(string popup, Action<JsonObject>? more = null)
            {
                var doc = JsonNode.Parse(File.ReadAllText(SampleAssets.SceneFile("PopupShowcase")))!;
                var showcase = doc["objects"]!.AsArray().Single(o => (string?)o!["name"] == "Showcase")!["components"]![0]!.AsObject();
                showcase["first"] = popup;
                showcase["openDelay"] = 0.2;
                showcase["tweenTime"] = 0.05;
                showcase["starDelay"] = 0.3;
                more?.Invoke(showcase);
                var name = Variant(popup);
                File.WriteAllText(Path.Combine(assets, "Scenes", name + ".scene.json"), doc.ToJsonString());
                scenes.Add(name);
            }
            Write("");
            foreach (var popup in PopupNames) Write(popup);
            Write("Opening", s =>
            {
                s["first"] = "FinishWin";
                s["tweenTime"] = SlowOpening;
                s["easeOverride"] = "Linear";
            });

            var buildFile = Path.Combine(assets, "build.json");
            var build = JsonNode.Parse(File.ReadAllText(buildFile))!.AsObject();
            var list = build["scenes"]!.AsArray();
            foreach (var s in scenes) list.Add(s);
            File.WriteAllText(buildFile, build.ToJsonString());
            return assets;
        }

        /// <summary>The picture of the variant at this size (taken when first asked for, with the others of the batch).</summary>
        public string Shot(string variant, int width, int height)
        {
            if (variant != Variant("Opening")) TakeBatch();
            return _shots.GetOrAdd($"{variant}_{width}x{height}", _ => new Lazy<string>(() => Take(variant, width, height))).Value;
        }

        private void TakeBatch()
        {
            lock (_batchLock)
            {
                if (_batchTaken) return;
                _batchTaken = true;
                var all = new List<(string, int, int)>();
                foreach (var (w, h) in Sizes)
                {
                    all.Add((Variant(""), w, h));
                    foreach (var p in PopupNames) all.Add((Variant(p), w, h));
                }
                Parallel.ForEach(all, new ParallelOptions { MaxDegreeOfParallelism = 3 }, c =>
                {
                    var (v, w, h) = c;
                    _shots.GetOrAdd($"{v}_{w}x{h}", _ => new Lazy<string>(() => Take(v, w, h))).Value.ToString();
                });
            }
        }

        private string Take(string variant, int width, int height)
        {
            Directory.CreateDirectory(OutputFolder);
            var shot = Path.Combine(OutputFolder, $"{variant["PopupShot".Length..]}_{width}x{height}.png");
            File.Delete(shot);
            var data = Path.Combine(GameProcess.NewFolder(), "data");
            var run = GameProcess.RunSamples(new[]
            {
                "--scene", variant, "--window", $"{width}x{height}", "--screenshot", shot,
                "--frames", (variant == Variant("Opening") ? SlowShotFrames : ShotFrames).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--data-dir", data, "--assets", assets,
                "--language", "en",
            });
            Assert.True(run.exitCode == 0, run.ToString());
            Assert.True(File.Exists(shot), $"no picture was saved: {run}");
            return shot;
        }

        public void Dispose()
        {
            if (!_assets.IsValueCreated) return;
            try { Directory.Delete(Path.GetDirectoryName(_assets.Value)!, recursive: true); }
            catch (IOException) { }
        }
    }

    // ---------- where things are, from the documents ----------

    /// <summary>The screen rectangles of the popup's parts once it is open, worked out on the headless backend.</summary>
    private sealed record Layout(int width, int height, Rect window, Dictionary<string, Rect> parts, List<string> problems)
    {
        public Rect this[string path] => parts.TryGetValue(path, out var r) ? r : throw new KeyNotFoundException(path);
    }

    private static readonly string[] PartsOfInterest =
    [
        "Window", "Window/CloseButton", "Window/MenuButton/Icon", "Window/ResumeButton/Icon", "Window/ReplayButton/Icon",
        "Window/Buttons/MenuButton/Icon", "Window/Buttons/ReplayButton/Icon", "Window/Buttons/NextButton/Icon",
        "Window/Stars/Star1", "Window/Stars/Star2", "Window/Stars/Star3", "Window/Title", "Window/WinTitle", "Window/LoseTitle",
        "Window/SoundPanel/Sound/Toggle", "Window/SoundPanel/Music/Toggle", "Window/SoundPanel/Sound/Slider",
        "Window/Message", "Window/List", "Window/Progress", "Window/ProgressLabel", "Window/Spinner",
    ];

    private static Layout LayoutOf(string assets, string popup, int width, int height)
    {
        var problems = new List<string>();
        void Listen(string message, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception or LogType.Assert) problems.Add($"{type}: {message}");
        }
        var backend = new HeadlessBackend(width, height);
        var data = GameProcess.NewFolder();
        try
        {
            using var host = new EngineHost(backend, new EngineOptions { dataPath = data, assetsPath = assets, logToConsole = false, logToFile = false });
            PlatformLog.messageReceived += Listen;
            ComponentRegistry.Shared.Register(typeof(PopupPanel).Assembly);
            ComponentRegistry.Shared.Register(typeof(KissGame.Samples.Popups.PopupShowcase).Assembly);
            SceneManager.LoadScene(Screens.Variant(popup));
            host.Advance(2.5);
            var canvas = SceneManager.activeScene.GetRootObjects().Single(o => o.name == "Canvas");
            var root = canvas.transform.Find(popup)!;
            Assert.True(root.sceneObject.activeSelf, $"{popup} did not open in the showcase");
            var parts = new Dictionary<string, Rect>();
            foreach (var path in PartsOfInterest)
                if (root.Find(path) is { } t && t.sceneObject.activeInHierarchy) parts[path] = RectLayout.GetScreenRect(t);
            return new Layout(width, height, parts["Window"], parts, problems);
        }
        finally
        {
            PlatformLog.messageReceived -= Listen;
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    // ---------- looking at pixels ----------

    private static bool IsSky(SKColor c) => c.Blue > 200 && c.Blue - c.Red > 60 && c.Blue - c.Green > 10;
    private static bool IsGold(SKColor c) => c.Red > 215 && c.Green > 165 && c.Blue < 125;
    private static bool IsUnlitStar(SKColor c) => c.Red is > 170 and < 220 && c.Green is > 165 and < 210 && c.Blue is > 195 and < 230 && c.Blue > c.Green;
    private static double Luminance(SKColor c) => 0.2126 * c.Red + 0.7152 * c.Green + 0.0722 * c.Blue;

    private static double MeanLuminance(SKBitmap image, Rect r)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)r.y; y < (int)r.yMax; y += 3)
            for (int x = (int)r.x; x < (int)r.xMax; x += 3)
            {
                sum += Luminance(image.GetPixel(x, y));
                n++;
            }
        return sum / Math.Max(1, n);
    }

    /// <summary>Strips of the screen left and right of the window: only the backdrop and the overlay are there.</summary>
    private static Rect[] Margins(Layout layout)
    {
        float w = layout.window.x * 0.7f;
        float top = layout.height * 0.3f, height = layout.height * 0.4f;
        return [new Rect(layout.window.x * 0.15f, top, w, height), new Rect(layout.window.xMax + layout.window.x * 0.15f, top, w, height)];
    }

    private static double Darkening(SKBitmap shot, SKBitmap backdrop, Layout layout) =>
        1 - Margins(layout).Sum(m => MeanLuminance(shot, m)) / Margins(layout).Sum(m => MeanLuminance(backdrop, m));

    /// <summary>The widest run of cream along the window's middle band: where the panel's body shows, in pixels.</summary>
    private static (int first, int last) CreamRun(SKBitmap image, Rect window)
    {
        int y0 = (int)(window.y + window.height * 0.55f);
        (int first, int last) best = (0, -1);
        for (int y = y0; y < y0 + 20 && y < image.Height; y += 4)
        {
            int first = -1, last = -1;
            for (int x = 0; x < image.Width; x++)
                if (IsCream(image.GetPixel(x, y))) { if (first < 0) first = x; last = x; }
            if (first >= 0 && last - first > best.last - best.first) best = (first, last);
        }
        return best;
    }

    private static int CreamWidth(SKBitmap image, Rect window)
    {
        var (first, last) = CreamRun(image, window);
        return last - first + 1;
    }

    private static SKBitmap Load(string file) => SKBitmap.Decode(file) ?? throw new InvalidOperationException("not a picture: " + file);

    // ---------- the checks ----------

    [DisplayTheory]
    [MemberData(nameof(Cases))]
    public void An_open_popup_dims_the_scene_and_shows_its_panel_with_its_buttons_in_their_colours(string popup, int width, int height)
    {
        var file = _screens.Shot(Screens.Variant(popup), width, height);
        var backdropFile = _screens.Shot(Screens.Variant(""), width, height);
        var layout = LayoutOf(_screens.assets, popup, width, height);
        Assert.Empty(layout.problems);
        using var shot = Load(file);
        using var backdrop = Load(backdropFile);
        Assert.Equal((width, height), (shot.Width, shot.Height));

        // The overlay: the scene beside the window is clearly darker than without the popup.
        double darkening = Darkening(shot, backdrop, layout);
        Assert.True(darkening is > 0.3 and < 0.8, $"the scene beside the window is {darkening:P0} darker than without the popup ({file})");

        // The panel: cream body, its full width, a pink header band.
        var window = layout.window;
        float s = height / 1080f;
        Assert.InRange(window.width / s, 700, 1200);
        int cream = CreamWidth(shot, window);
        Assert.True(Math.Abs(cream - window.width) < window.width * 0.06, $"the panel is {cream} px wide, its window {window.width} px ({file})");
        // Below the band's highlight line and above its lower edge; the title's decorations take some of it.
        var header = new Rect(window.x + window.width * 0.1f, window.y + 40 * s, window.width * 0.8f, 90 * s);
        AtLeast(Share(shot, header, c => IsPink(c) || IsWhite(c), 0f), 0.7, "the header band", file);
        if (popup is not ("TextPopup" or "LoadingPopup")) AtLeast(Share(shot, header, IsWhite, 0f), 0.01, "the title's letters on the header", file);

        switch (popup)
        {
            case "PausePopup":
                AtLeast(Share(shot, layout["Window/MenuButton/Icon"], IsPink), 0.3, "the pink menu button", file);
                AtLeast(Share(shot, layout["Window/ResumeButton/Icon"], IsMint), 0.3, "the mint resume button", file);
                AtLeast(Share(shot, layout["Window/ReplayButton/Icon"], IsSky), 0.3, "the sky replay button", file);
                AtLeast(Share(shot, layout["Window/CloseButton"], IsPink), 0.2, "the close button", file);
                break;
            case "FinishWin":
            case "FinishLose":
                bool win = popup == "FinishWin";
                AtLeast(Share(shot, layout["Window/Buttons/MenuButton/Icon"], IsPink), 0.3, "the pink menu button", file);
                AtLeast(Share(shot, layout["Window/Buttons/ReplayButton/Icon"], IsSky), 0.3, "the sky replay button", file);
                var bottom = new Rect(window.x, window.y + window.height * 0.6f, window.width, window.height * 0.38f);
                if (win) AtLeast(Share(shot, layout["Window/Buttons/NextButton/Icon"], IsMint), 0.3, "the mint next button", file);
                else
                {
                    Assert.False(layout.parts.ContainsKey("Window/Buttons/NextButton/Icon"), "a lost level offers no next level");
                    AtMost(Share(shot, bottom, IsMint, 0f), 0.002, "mint under the stars of a lost level", file);
                }
                foreach (var star in new[] { "Star1", "Star2", "Star3" })
                {
                    var box = layout["Window/Stars/" + star];
                    if (win) AtLeast(Share(shot, box, IsGold), 0.35, $"the lit {star}", file);
                    else
                    {
                        AtMost(Share(shot, box, IsGold), 0.01, $"gold in the unlit {star}", file);
                        AtLeast(Share(shot, box, IsUnlitStar), 0.35, $"the unlit {star}", file);
                    }
                }
                break;
            case "SettingsPopup":
                AtLeast(Share(shot, layout["Window/SoundPanel/Sound/Toggle"], IsSky), 0.3, "the sky sound toggle", file);
                AtLeast(Share(shot, layout["Window/SoundPanel/Music/Toggle"], IsPink), 0.3, "the pink music toggle", file);
                AtLeast(Share(shot, layout["Window/SoundPanel/Sound/Slider"], IsPink, 0.05f), 0.2, "the filled sound slider", file);
                AtLeast(Share(shot, layout["Window/CloseButton"], IsPink), 0.2, "the close button", file);
                break;
            case "TextPopup":
                AtLeast(Share(shot, layout["Window/CloseButton"], IsMint), 0.3, "the mint close button", file);
                AtLeast(Share(shot, layout["Window/Message"], c => Luminance(c) < 110, 0.05f), 0.01, "the message's letters", file);
                break;
            case "ListPopup":
                var list = layout["Window/List"];
                var firstRow = new Rect(list.x + list.width * 0.1f, list.y + 40 * s, list.width * 0.8f, 60 * s);
                AtLeast(Share(shot, firstRow, c => IsWhite(c) || Luminance(c) < 110, 0f), 0.7, "the first row's card", file);
                var rows = new Rect(list.x + list.width * 0.05f, list.y + 24 * s, list.width * 0.9f, 330 * s);
                AtLeast(Share(shot, rows, c => Luminance(c) < 110, 0f), 0.005, "the rows' texts", file);
                AtLeast(Share(shot, layout["Window/CloseButton"], IsPink), 0.2, "the close button", file);
                break;
            case "LoadingPopup":
                var bar = layout["Window/Progress"];
                var filled = new Rect(bar.x + bar.width * 0.08f, bar.y, bar.width * 0.25f, bar.height);
                var empty = new Rect(bar.x + bar.width * 0.6f, bar.y, bar.width * 0.3f, bar.height);
                AtLeast(Share(shot, filled, IsPink), 0.3, "the filled part of the bar", file);
                AtMost(Share(shot, empty, IsPink), 0.05, "pink in the empty part of the bar", file);
                AtLeast(Share(shot, layout["Window/ProgressLabel"], c => Luminance(c) < 110, 0.05f), 0.01, "the label's letters", file);
                break;
        }
    }

    [DisplayFact]
    public void Half_way_through_its_opening_the_finish_popup_is_smaller_and_the_overlay_part_dark()
    {
        const int width = 1920, height = 1080;
        var open = _screens.Shot(Screens.Variant("FinishWin"), width, height);
        var backdropFile = _screens.Shot(Screens.Variant(""), width, height);
        var file = _screens.Shot(Screens.Variant("Opening"), width, height);
        var layout = LayoutOf(_screens.assets, "FinishWin", width, height);
        using var shot = Load(file);
        using var full = Load(open);
        using var backdrop = Load(backdropFile);

        double fullDarkening = Darkening(full, backdrop, layout);
        double darkening = Darkening(shot, backdrop, layout);
        Assert.True(darkening > fullDarkening * 0.1 && darkening < fullDarkening * 0.9,
            $"half way the scene is {darkening:P0} darker, open {fullDarkening:P0} ({file})");

        var (first, last) = CreamRun(shot, layout.window);
        int cream = last - first + 1;
        Assert.True(cream > layout.window.width * 0.1 && cream < layout.window.width * 0.9,
            $"half way the panel is {cream} px wide, open {layout.window.width} px ({file})");

        // It grows about the middle of the screen, and its header band is already there, scaled with it.
        Assert.True(Math.Abs((first + last) / 2f - width / 2f) < width * 0.02f, $"the panel's body runs from {first} to {last} px, off the middle ({file})");
        float grown = cream / layout.window.width;
        var header = new Rect(width / 2f - layout.window.width * grown * 0.3f, height / 2f - layout.window.height * grown * 0.5f + 45 * grown,
            layout.window.width * grown * 0.6f, 60 * grown);
        AtLeast(Share(shot, header, c => IsPink(c) || IsWhite(c), 0f), 0.6, "the small panel's header band", file);

        // The stars light only once it has opened: the middle one, shrunk with the panel, is still grey.
        var star = layout["Window/Stars/Star2"];
        var shrunk = new Rect(width / 2f + (star.x - width / 2f) * grown, height / 2f + (star.y - height / 2f) * grown, star.width * grown, star.height * grown);
        AtLeast(Share(shot, shrunk, IsUnlitStar), 0.3, "the unlit middle star of the growing panel", file);
        AtMost(Share(shot, shrunk, IsGold), 0.02, "gold in the middle star before the popup has opened", file);
    }
}
