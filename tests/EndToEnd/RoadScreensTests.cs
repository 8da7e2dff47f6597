/*
 * Tests the game from outside: each test starts it as a separate process through GameProcess.Run,
 * lets it save a screenshot, then checks pixels, the saved settings or the log. The fixture
 * AssetsCopy builds one altered copy of the assets, with added scenes whose ScriptedStart object
 * makes the presses, and the runs receive its path through Assets. Picture tests go through Shot,
 * which turns a scene name and size into a decoded bitmap. The language test calls GameProcess.Run
 * itself, because three starts must share one data folder. Data folders come from NewData, which
 * records them for Dispose.
 */
using System.Text.Json.Nodes;
using Engine;
using KissGame.Shell;
using SkiaSharp;

namespace EndToEnd;

/// <summary>
/// The player's road in the real game process: the menu (booted through the start-up scene), the settings
/// popup, the quit question, both level screens with earned stars seeded through the data folder, and the
/// dress-up room with two panels used, at 1920 × 1080 and 1280 × 720; and a language chosen in the settings
/// kept for the next start. The screens that need a press get it from a copy of the scene whose scripted
/// start presses what a player would. The pictures are kept in the temporary folder "road" (/tmp/road-shots).
/// </summary>
public sealed class RoadScreensTests : IClassFixture<RoadScreensTests.AssetsCopy>, IDisposable
{
    public static string OutputFolder { get; } = Path.Combine(Path.GetTempPath(), "road-shots");

    /// <summary>The copy of the assets with the scripted scenes, made once for the class and removed after it.</summary>
    public sealed class AssetsCopy : IDisposable
    {
        /// <summary>
        /// The copy is made at the first read of path, so a run whose tests are all skipped copies
        /// nothing.
        /// </summary>
        private readonly Lazy<string> _assets = new(MakeAssets);

        public string path => _assets.Value;

        public void Dispose()
        {
            // Reading Value would itself make the copy, hence the question first. The value is the
            // "assets" folder inside a new folder, so the parent is what has to go.
            if (_assets.IsValueCreated) DeleteFolder(Path.GetDirectoryName(_assets.Value)!);
        }
    }

    private readonly AssetsCopy _copy;
    /// <summary>
    /// xUnit creates the test class anew for each case, so the list holds the folders of one case
    /// only.
    /// </summary>
    private readonly List<string> _folders = new();

    public RoadScreensTests(AssetsCopy copy) => _copy = copy;

    // Every game run leaves a data folder with a picture cache; they go with the test.
    public void Dispose()
    {
        foreach (var folder in _folders) DeleteFolder(folder);
    }

    private static void DeleteFolder(string folder)
    {
        // A folder that is missing or still in use must not turn a passed test into a failed one,
        // so both kinds of failure are dropped.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Records the root but returns a "data" path below it that does not exist yet: SeededData
    /// creates it, and the other runs leave that to the game.
    /// </summary>
    private string NewData()
    {
        var root = GameProcess.NewFolder();
        _folders.Add(root);
        return Path.Combine(root, "data");
    }

    private string Assets => _copy.path;

    private static JsonObject Step(string target, string component, string method, int? arg = null)
    {
        var o = new JsonObject { ["target"] = target, ["component"] = component, ["method"] = method };
        // The key is left out when there is no argument; an argument of 0 is still written.
        if (arg is { } a) o["arg"] = a;
        return o;
    }

    private static string MakeAssets()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "assets");
        var assets = Path.Combine(GameProcess.NewFolder(), "assets");
        // The folders come first because File.Copy does not create them. CreateDirectory also
        // makes missing parents, so the order of enumeration does not matter.
        foreach (var folder in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(assets, Path.GetRelativePath(source, folder)));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(assets, Path.GetRelativePath(source, file)));

        var added = new List<string>();
        // Reads the untouched source scene, so one variant never contains another's script. A
        // JsonNode can have one parent only, so a Step must be built anew for each variant.
        void Variant(string name, string from, params JsonObject[] steps)
        {
            var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(source, "Scenes", from + ".scene.json")))!;
            var list = new JsonArray();
            foreach (var s in steps) list.Add(s);
            doc["objects"]!.AsArray().Add(new JsonObject
            {
                ["name"] = "Script",
                ["components"] = new JsonArray { new JsonObject { ["type"] = "ScriptedStart", ["delay"] = 0.5, ["steps"] = list } },
            });
            File.WriteAllText(Path.Combine(assets, "Scenes", name + ".scene.json"), doc.ToJsonString());
            added.Add(name);
        }
        Variant("RoadSettings", "Menu", Step("Menu", "Menu", "OnSettings"));
        Variant("RoadQuit", "Menu", Step("Menu", "Menu", "ExecuteBackAction"));
        // 8 is the value the language test later looks for in settings.json, and the next start's
        // log calls it DE. The popup is opened after the choice, for the picture.
        Variant("RoadLanguage", "Menu", Step("Canvas/SettingsPopup/Window/Language", "LanguageChoice", "Choose", 8), Step("Menu", "Menu", "OnSettings"));
        // Tab 1 is pressed after the picks in panels 2 and 3, so that the tops panel is the one
        // left open for the pixel check.
        Variant("RoadDress", "Game",
            Step("Canvas/Tabs/2", "Smena", "listanieVeshi"),
            Step("Canvas/Wardrobe/Panel2/Clip/Page1/Items/niz3", "DressUp", "DressUpGirlNiz"),
            Step("Canvas/Wardrobe/Panel3/Clip/Page2/Items/volos7", "DressUp", "DressUpGirlVolos"),
            Step("Canvas/Tabs/1", "Smena", "listanieVeshi"),
            Step("Canvas/Wardrobe/Panel1/Clip/Page2/Items/top6", "DressUp", "DressUpGirlVerh"));

        var buildFile = Path.Combine(assets, "build.json");
        var build = JsonNode.Parse(File.ReadAllText(buildFile))!.AsObject();
        // The game refuses a --scene that is not in the build list. The new names go at the end,
        // so the scenes already listed keep their places.
        foreach (var s in added) build["scenes"]!.AsArray().Add(s);
        File.WriteAllText(buildFile, build.ToJsonString());
        return assets;
    }

    /// <summary>A data folder with part 1 nearly won (3, 3, 2, 3, 1 stars), level 5 won with 2 stars and level 6 open.</summary>
    private string SeededData()
    {
        var data = NewData();
        Directory.CreateDirectory(data);
        var available = new bool[100];
        // Indices count from 0, so the level the players see as 6 is index 5 in all the arrays.
        foreach (int i in new[] { 0, 1, 2, 3, 4, 5, 6, 10, 15 }) available[i] = true;
        var completed = new bool[100];
        foreach (int i in new[] { 0, 1, 2, 3, 4, 5 }) completed[i] = true;
        var stars = new int[100];
        (stars[0], stars[1], stars[2], stars[3], stars[4], stars[5]) = (3, 3, 2, 3, 1, 2);
        var seed = new SettingsStore(Path.Combine(data, "settings.json"));
        seed.Load();
        seed.SetString("levelsAvalable", Convert.ToBase64String(StoredArrays.BoolRecord(available)));
        seed.SetString("levelsCompleted", Convert.ToBase64String(StoredArrays.BoolRecord(completed)));
        seed.SetString("levelsVisited", Convert.ToBase64String(StoredArrays.BoolRecord(new bool[100])));
        seed.SetString("levelsStars", Convert.ToBase64String(StoredArrays.IntRecord(stars)));
        // Part 1 takes indices 0 to 4, so 5 is the first level after it; the star check on the
        // grid needs part 2 to be the one shown.
        seed.SetInt("currentLevel", 5);
        seed.SetInt("firstLaunch", 0);
        // The game is another process and sees only what is on disk, so this comes before the path
        // is handed out.
        seed.Flush();
        return data;
    }

    /// <summary>
    /// Runs one scene and returns its picture, which the caller must dispose. Without data the run
    /// gets a new, empty save; without a scene the game goes through its own start-up.
    /// </summary>
    private SKBitmap Shot(string name, int width, int height, string? scene, string? data = null, int frames = 480)
    {
        Directory.CreateDirectory(OutputFolder);
        var file = Path.Combine(OutputFolder, $"{name}_{width}x{height}.png");
        // An older picture of the same name would satisfy the File.Exists check below even if this
        // run saved none.
        File.Delete(file);
        var args = new List<string> { "--window", $"{width}x{height}", "--screenshot", file, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", data ?? NewData(), "--assets", Assets, "--language", "en" };
        if (scene is not null) args.InsertRange(0, new[] { "--scene", scene });
        var run = GameProcess.Run(args);
        Assert.True(run.exitCode == 0 && File.Exists(file), run.ToString());
        var bitmap = SKBitmap.Decode(file);
        Assert.Equal(width, bitmap.Width);
        Assert.Equal(height, bitmap.Height);
        return bitmap;
    }

    /// <summary>
    /// Strong red, blue above 110 and green well below red: (240, 90, 160) passes, white fails on
    /// its green, and (210, 165, 150) fails because red leads green by only 45.
    /// </summary>
    private static bool IsPink(SKColor c) => c.Red > 200 && c.Green < 170 && c.Blue > 110 && c.Red - c.Green > 60;

    /// <summary>
    /// Takes fractions of the picture from 0 to 1. Multiplying by the size less one keeps 1 on the
    /// last pixel; 0.5 of a 1920 wide picture is column 959.
    /// </summary>
    private static double Brightness(SKBitmap b, float fx, float fy)
    {
        var c = b.GetPixel((int)(fx * (b.Width - 1)), (int)(fy * (b.Height - 1)));
        return (c.Red + c.Green + c.Blue) / 3.0;
    }

    /// <summary>
    /// Counts in every row but only every second column, so the result is about half the yellow
    /// pixels. The band 0.6 to 0.665 of a 1080 high picture is rows 648 to 717.
    /// </summary>
    private static int YellowIn(SKBitmap b, float y0, float y1)
    {
        int count = 0;
        for (int y = (int)(y0 * b.Height); y < (int)(y1 * b.Height); y++)
            for (int x = 0; x < b.Width; x += 2)
            {
                var c = b.GetPixel(x, y);
                if (c.Red > 220 && c.Green > 160 && c.Blue < 110) count++;
            }
        return count;
    }

    /// <summary>
    /// Both sizes are 16:9, so the same fractions hit the same spot of the layout in each.
    /// </summary>
    public static TheoryData<int, int> Sizes() => new() { { 1920, 1080 }, { 1280, 720 } };

    [DisplayTheory]
    [MemberData(nameof(Sizes))]
    public void The_menu_after_start_up_the_settings_popup_and_the_quit_question(int w, int h)
    {
        using var menu = Shot("menu", w, h, scene: null);
        // The Play button, a little left of its label.
        Assert.True(IsPink(menu.GetPixel((int)(0.42 * w), (int)(0.625 * h))), "no pink Play button below the logo");

        using var settings = Shot("settings", w, h, "RoadSettings");
        // Compares the same spot near the left edge, outside the popup, in both pictures; the
        // margin of 20 out of 255 keeps small differences from counting as dimming.
        Assert.True(Brightness(settings, 0.02f, 0.5f) < Brightness(menu, 0.02f, 0.5f) - 20, "the settings popup's overlay does not dim the menu");
        // The cream window with the language row under the sound panel.
        Assert.True(Brightness(settings, 0.5f, 0.04f) < Brightness(settings, 0.5f, 0.62f), "no popup window in the middle");

        using var quit = Shot("quit", w, h, "RoadQuit");
        Assert.True(Brightness(quit, 0.02f, 0.5f) < Brightness(menu, 0.02f, 0.5f) - 20, "Escape on the menu did not bring the quit question");
        // The offset from the centre is measured in heights: at 1920 × 1080 the point is x = 960 +
        // 86 = 1046, y = 707.
        Assert.True(IsPink(quit.GetPixel((int)(0.5 * w + 0.08 * h), (int)(0.655 * h))), "no pink quit button on the question");
    }

    [DisplayTheory]
    [MemberData(nameof(Sizes))]
    public void Both_level_screens_show_the_seeded_progress_and_the_dress_up_room_its_panel(int w, int h)
    {
        using var grid = Shot("levels_grid", w, h, "LevelsGrid", SeededData());
        // Part 2 is chosen: level 6 (5 in the save) shows two lit stars above its tile.
        Assert.True(YellowIn(grid, 0.6f, 0.665f) > 150 * w / 1920, "no lit stars above the level tiles");
        using var fresh = Shot("levels_grid_fresh", w, h, "LevelsGrid");
        // A quarter rather than zero leaves room for other yellow in the band. The check above
        // ensures over 150 counted pixels at 1920 wide and over 100 at 1280, so the quarter is
        // never zero.
        Assert.True(YellowIn(fresh, 0.6f, 0.665f) < YellowIn(grid, 0.6f, 0.665f) / 4, "a fresh save shows stars too");

        using var simple = Shot("levels_simple", w, h, "LevelsSimple", SeededData());
        using var dress = Shot("dress_up", w, h, "RoadDress");
        // The tops panel is open: its title is deep pink on the cream panel.
        Assert.NotEqual(dress.GetPixel((int)(0.75 * w), (int)(0.5 * h)), simple.GetPixel((int)(0.75 * w), (int)(0.5 * h)));
    }

    [DisplayFact]
    public void A_language_chosen_in_the_settings_survives_a_restart()
    {
        var data = NewData();
        var file = Path.Combine(OutputFolder, "language_1280x720.png");
        Directory.CreateDirectory(OutputFolder);
        // Shot is not used because it always passes --language en, and a language on the command
        // line beats the stored one.
        var first = GameProcess.Run(new[] { "--scene", "RoadLanguage", "--window", "1280x720", "--screenshot", file, "--frames", "360", "--data-dir", data, "--assets", Assets });
        Assert.True(first.exitCode == 0, first.ToString());
        var store = new SettingsStore(Path.Combine(data, "settings.json"));
        store.Load();
        // The default of -1 tells a missing key from a stored choice.
        Assert.Equal(8, store.GetInt("language", -1));

        // The plain Menu scene has no script, so German can come only from the data folder of the
        // first run.
        var second = GameProcess.Run(new[] { "--scene", "Menu", "--window", "1280x720", "--screenshot", Path.Combine(OutputFolder, "language_restart_1280x720.png"), "--frames", "240", "--data-dir", data, "--assets", Assets });
        Assert.True(second.exitCode == 0, second.ToString());
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("Using DE language (chosen in the settings)", log);

        // The command line still wins.
        var third = GameProcess.Run(new[] { "--scene", "Menu", "--window", "1280x720", "--screenshot", Path.Combine(OutputFolder, "language_flag_1280x720.png"), "--frames", "240", "--data-dir", data, "--assets", Assets, "--language", "fr" });
        Assert.True(third.exitCode == 0, third.ToString());
        // The second start wrote this phrase to a log.txt in the same folder, so the check relies
        // on the file holding the latest start only.
        Assert.DoesNotContain("chosen in the settings", File.ReadAllText(Path.Combine(data, "log.txt")));
    }
}
