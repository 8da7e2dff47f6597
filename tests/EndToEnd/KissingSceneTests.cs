using System.Diagnostics;
using System.Globalization;
using Engine;
using SkiaSharp;

namespace EndToEnd;

/// <summary>
/// The kissing scene in the real game process (`--level N`) under a virtual screen, played with real keys
/// sent by xdotool. Load times differ from machine to machine, so each run first pauses the level with the
/// back key as soon as it has started, and resumes it a fixed time before the screenshot: what the
/// picture shows then happens at a known moment of game time, well before the level's first look.
/// The pictures are kept in the temporary folder "kissing" (/tmp/kissing).
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class KissingSceneTests
{
    private const int Width = 1920, Height = 1080;

    /// <summary>Real seconds from start to the screenshot: long enough for a slow machine to load the scene.</summary>
    private const double ShotAfter = 28;

    public static string OutputFolder { get; } = Path.Combine(Path.GetTempPath(), "kissing");

    private static readonly string? s_xdotool = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries).Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);

    private static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo(s_xdotool!) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit(10_000);
    }

    private static string XdotoolOut(params string[] args)
    {
        var start = new ProcessStartInfo(s_xdotool!) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return text;
    }

    /// <summary>
    /// Runs level `level`; once it has started, pauses it, resumes it `resumeBefore` real seconds before the
    /// screenshot, then holds Space for `hold` seconds (released before the picture when shorter than what is left).
    /// </summary>
    private static string Play(int level, double resumeBefore, double hold, string name)
    {
        Assert.True(s_xdotool is not null, "xdotool is needed to type into the game (.ci/run installs it)");
        Directory.CreateDirectory(OutputFolder);
        var shot = Path.Combine(OutputFolder, name + ".png");
        File.Delete(shot);
        var data = Path.Combine(GameProcess.NewFolder(), "data");
        // These shots are about kissing: the first level's tutorial is taken as already seen.
        var seed = new SettingsStore(Path.Combine(data, "settings.json"));
        seed.Load();
        seed.SetInt(KissGame.UI.TutorialExtension.SHOW_TUTORIAL_KEY, 0);
        seed.Flush();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { GameProcess.GameDll, "--level", level.ToString(CultureInfo.InvariantCulture), "--window", $"{Width}x{Height}",
                     "--screenshot", shot, "--after", ShotAfter.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--language", "en" })
            start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        var log = Path.Combine(data, "log.txt");
        try
        {
            bool Started()
            {
                try { return File.Exists(log) && File.ReadAllText(log).Contains("StartLevel", StringComparison.Ordinal); }
                catch (IOException) { return false; }
            }
            while (!Started() && clock.Elapsed.TotalSeconds < ShotAfter - resumeBefore - 1 && !game.HasExited) Thread.Sleep(50);
            Assert.True(Started(), $"the level had not started {clock.Elapsed.TotalSeconds:0.0} s after launch; the picture would come too soon");

            var window = XdotoolOut("search", "--name", KissGame.Program.Title).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            Assert.False(string.IsNullOrEmpty(window), "the game's window was not found");
            // Without a window manager the keyboard follows the pointer: put it over the window, clear of the couple.
            Xdotool("mousemove", "--window", window!, "60", "300");
            Xdotool("windowfocus", window!);
            Xdotool("key", "Escape");

            while (clock.Elapsed.TotalSeconds < ShotAfter - resumeBefore) Thread.Sleep(20);
            Xdotool("key", "Escape");
            // The pause popup closes in 0.4 s and gives the game back its time.
            Thread.Sleep(600);
            Xdotool("keydown", "space");
            Thread.Sleep(TimeSpan.FromSeconds(hold));
            Xdotool("keyup", "space");
            Assert.True(game.WaitForExit(60_000), "the game did not end after its screenshot");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            Xdotool("keyup", "space");
        }
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        Assert.True(File.Exists(shot), "no picture was saved");
        var text = File.ReadAllText(log);
        Assert.DoesNotContain("LevelLose", text);
        return shot;
    }

    private static bool IsFillPink(SKColor c) => c.Red > 200 && c.Green < 175 && c.Blue > 60 && c.Red - c.Green > 70;
    private static bool IsHeartRed(SKColor c) => c.Red > 170 && c.Green < 110 && c.Blue is > 50 and < 140;

    /// <summary>The share of the bar's channel (the middle row of the kiss bar at the top of the screen) that is filled.</summary>
    private static double BarFilled(SKBitmap image)
    {
        // The bar is 780 × 86 canvas units, centred 72 below the top edge; the channel runs from 12 % to 97 % of it.
        float scale = image.Height / 1080f;
        int y = (int)(72 * scale), left = (int)(image.Width / 2f + (-390 + 780 * 0.125f) * scale), right = (int)(image.Width / 2f + (-390 + 780 * 0.965f) * scale);
        int pink = 0;
        for (int x = left; x < right; x++)
            if (IsFillPink(image.GetPixel(x, y))) pink++;
        return (double)pink / (right - left);
    }

    private static int HeartPixels(SKBitmap image)
    {
        int n = 0;
        for (int y = 120; y < 480; y += 2)
            for (int x = 760; x < 1160; x += 2)
                if (IsHeartRed(image.GetPixel(x, y))) n++;
        return n;
    }

    [DisplayFact]
    public void Level_0_a_held_key_fills_the_bar_and_releasing_it_keeps_the_progress()
    {
        // Resumed 4.5 s before the picture: 2.5 s of kissing from about 0.3 s of game time, then 1.4 s let go.
        var shot = Play(0, resumeBefore: 4.5, hold: 2.5, "level0_released");
        using var image = SKBitmap.Decode(shot);
        double filled = BarFilled(image);
        Assert.True(filled is > 0.04 and < 0.4, $"the bar is {filled:P0} filled ({shot})");
        Assert.True(HeartPixels(image) < 40, $"hearts still rise after the release ({shot})");
    }

    public static TheoryData<int> Parts() => new() { 1, 6, 10, 15 };

    [DisplayTheory]
    [MemberData(nameof(Parts))]
    public void Each_part_in_play_shows_its_scene_with_the_kissing_girl_hearts_and_a_part_filled_bar(int level)
    {
        // Resumed about 2 s of game time before the picture and kissing from 0.2 s later, before any watcher's first look (3.5 s at the earliest).
        var shot = Play(level, resumeBefore: 2.2, hold: 4, $"level{level}_kissing");
        using var image = SKBitmap.Decode(shot);
        Assert.Equal(Width, image.Width);
        double filled = BarFilled(image);
        Assert.True(filled is > 0.02 and < 0.3, $"the bar is {filled:P0} filled ({shot})");
        Assert.True(HeartPixels(image) >= 40, $"no hearts rise from the couple ({shot})");
    }
}
