using System.Text.Json.Nodes;
using SkiaSharp;

namespace EndToEnd;

/// <summary>
/// The debug pages a tester opens in a development build, pictured in the real game at 1280 × 720: the plugin
/// host's main page, the events page and the analytics page (through --debug-menu), and the log console with
/// the lines of the start, plain and collapsed. The console opens at start because the settings store of the
/// run already holds the unlock key, as it does on a device where the password was typed before. The
/// pictures are kept in the temporary folder "debug-pages" (/tmp/debug-pages).
/// </summary>
public sealed class DebugPagesTests : IClassFixture<DebugPagesTests.Shots>
{
    private const int Width = 1280, Height = 720;

    // The host's grid at 1280 × 720: cells of 1280 / 6 = 213 by 720 / 8 = 90 from x 640; "Exit" in the last cell of row four.
    private static readonly SKRectI ThirdButton = SKRectI.Create(1066 + 8, 90 + 8, 213 - 16, 90 - 16);
    private static readonly SKRectI ExitButton = SKRectI.Create(1066 + 8, 360 + 8, 213 - 16, 90 - 16);

    // Left of the debug box: only the console's window covers it.
    private static readonly SKRectI LeftOfTheBox = SKRectI.Create(40, 380, 560, 100);

    // The right end of the console's first rows, where the collapsed list puts each row's count.
    private static readonly SKRectI RowCounts = SKRectI.Create(1180, 60, 66, 66);

    public static string OutputFolder { get; } = Path.Combine(Path.GetTempPath(), "debug-pages");

    private readonly Shots _shots;

    public DebugPagesTests(Shots shots) => _shots = shots;

    public sealed class Shots
    {
        private readonly Dictionary<string, Lazy<string>> _taken = new();

        public string this[string name]
        {
            get
            {
                Lazy<string> shot;
                lock (_taken)
                {
                    if (!_taken.TryGetValue(name, out shot!)) _taken[name] = shot = new Lazy<string>(() => Take(name));
                }
                return shot.Value;
            }
        }

        private static string Take(string name)
        {
            Directory.CreateDirectory(OutputFolder);
            var shot = Path.Combine(OutputFolder, $"{name}_{Width}x{Height}.png");
            File.Delete(shot);
            var data = Path.Combine(GameProcess.NewFolder(), "data");
            var args = new List<string> { "--window", $"{Width}x{Height}", "--screenshot", shot, "--frames", "480", "--data-dir", data, "--language", "en" };
            switch (name)
            {
                case "main": args.Add("--debug-menu"); break;
                case "events": args.AddRange(new[] { "--debug-menu", "QZEvents" }); break;
                case "analytics": args.AddRange(new[] { "--debug-menu", "Tallyfold" }); break;
                case "console":
                    Unlocked(data);
                    break;
                case "console-collapsed":
                    Unlocked(data);
                    args.AddRange(new[] { "--assets", CollapsedConsoleAssets() });
                    break;
            }
            var run = GameProcess.Run(args);
            Assert.True(run.exitCode == 0, run.ToString());
            Assert.True(File.Exists(shot), $"no picture was saved: {run}");
            return shot;
        }

        /// <summary>A settings store where the console was unlocked in an earlier run.</summary>
        private static void Unlocked(string data)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), "{\"format\": 1, \"values\": {\"QZLogger\": {\"text\": \"true\"}}}");
        }

        /// <summary>
        /// A copy of the game's assets whose first game scene carries the console itself, collapsed by its designer-set
        /// value, in place of the one the host makes from its marker.
        /// </summary>
        private static string CollapsedConsoleAssets()
        {
            var copy = Path.Combine(GameProcess.NewFolder(), "assets");
            CopyFolder(SampleAssets.game, copy);
            File.Delete(Path.Combine(copy, "Resources", "CustomCode", "QZLoggerConsole.txt"));
            var first = (string)JsonNode.Parse(File.ReadAllText(Path.Combine(copy, "build.json")))!["scenes"]![1]!;
            var sceneFile = Path.Combine(copy, "Scenes", first + ".scene.json");
            var scene = JsonNode.Parse(File.ReadAllText(sceneFile))!;
            scene["objects"]!.AsArray().Add(new JsonObject
            {
                ["name"] = "QZLogger",
                ["components"] = new JsonArray(new JsonObject { ["type"] = "QZLoggerConsole", ["isCollapsed"] = true }),
            });
            File.WriteAllText(sceneFile, scene.ToJsonString());
            return copy;
        }

        private static void CopyFolder(string source, string target)
        {
            foreach (var folder in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, folder)));
            Directory.CreateDirectory(target);
            foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(target, Path.GetRelativePath(source, file)));
        }
    }

    private static SKBitmap Load(string shot)
    {
        var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        return image;
    }

    /// <summary>Mean brightness (0 to 255) of a region.</summary>
    private static double Brightness(SKBitmap image, SKRectI r)
    {
        double sum = 0;
        for (int y = r.Top; y < r.Bottom; y++)
            for (int x = r.Left; x < r.Right; x++)
            {
                var c = image.GetPixel(x, y);
                sum += (c.Red + c.Green + c.Blue) / 3.0;
            }
        return sum / (r.Width * r.Height);
    }

    /// <summary>Mean absolute difference (0 to 255) of two pictures over a region.</summary>
    private static double Difference(SKBitmap a, SKBitmap b, SKRectI r)
    {
        double sum = 0;
        for (int y = r.Top; y < r.Bottom; y++)
            for (int x = r.Left; x < r.Right; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                sum += (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue)) / 3.0;
            }
        return sum / (r.Width * r.Height);
    }

    [DisplayFact]
    public void The_main_page_darkens_the_right_half_with_its_box_and_offers_no_exit()
    {
        using var main = Load(_shots["main"]);
        using var events = Load(_shots["events"]);

        var box = SKRectI.Create(660, 200, 560, 200);
        var scenery = SKRectI.Create(40, 200, 560, 200);
        Assert.True(Brightness(main, box) < Brightness(main, scenery) - 30, $"the debug box does not darken the right half ({_shots["main"]})");
        Assert.True(Difference(main, events, ExitButton) > 8, $"the events page has no Exit button where the main page has none ({_shots["events"]})");
    }

    [DisplayFact]
    public void The_analytics_page_fills_the_third_cell_of_its_first_row_which_the_main_page_leaves_empty()
    {
        using var main = Load(_shots["main"]);
        using var analytics = Load(_shots["analytics"]);

        Assert.True(Difference(main, analytics, ThirdButton) > 8, $"no third button on the analytics page ({_shots["analytics"]})");
        Assert.True(Difference(main, analytics, ExitButton) > 8, $"no Exit button on the analytics page ({_shots["analytics"]})");
    }

    [DisplayFact]
    public void The_console_window_covers_the_screen_with_its_lines_and_the_collapsed_list_adds_the_counts()
    {
        using var main = Load(_shots["main"]);
        using var console = Load(_shots["console"]);
        using var collapsed = Load(_shots["console-collapsed"]);

        Assert.True(Brightness(console, LeftOfTheBox) < Brightness(main, LeftOfTheBox) - 30, $"the console window is not there ({_shots["console"]})");
        Assert.True(Brightness(collapsed, LeftOfTheBox) < Brightness(main, LeftOfTheBox) - 30, $"the collapsed console is not there ({_shots["console-collapsed"]})");
        Assert.True(Difference(console, collapsed, RowCounts) > 4, $"the collapsed list shows no counts at the rows' ends ({_shots["console-collapsed"]})");
    }
}
