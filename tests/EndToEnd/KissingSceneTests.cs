using System.Globalization;
using Engine;
using SkiaSharp;

namespace EndToEnd;

/// <summary>
/// The kissing scene in the real game process (`--level N`) under a virtual screen, played with real keys
/// sent by xdotool. The picture is taken on a frame count of the kissing scene (`--frames`): the game's clock
/// then moves 1/60 s a frame, so the picture shows a known moment of game time, before the level's first
/// look, on a fast machine and on a slow one. The key is pressed as soon as the game prints the level's
/// start and let go once it has printed enough kissing ticks. Real time is left only in the moments xdotool
/// needs to reach the window after such a line (game time never runs ahead of real time, and these are
/// fractions of a second against seconds of margin).
/// The pictures are kept in the temporary folder "kissing" (/tmp/kissing).
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class KissingSceneTests
{
    private const int Width = 1920, Height = 1080;

    public static string OutputFolder { get; } = Path.Combine(Path.GetTempPath(), "kissing");

    /// <summary>
    /// Runs level `level` and takes the picture after `frames` frames of the kissing scene. Space goes down once
    /// the level has started; it comes up once the kiss has filled the bar for `ticks` physics ticks (the
    /// game's --verbose lines count them in game time), or, with no ticks given, once the game has ended.
    /// </summary>
    private static string Play(int level, int frames, int? ticks, string name)
    {
        Directory.CreateDirectory(OutputFolder);
        var shot = Path.Combine(OutputFolder, name + ".png");
        File.Delete(shot);
        var data = Path.Combine(GameProcess.NewFolder(), "data");
        // These shots are about kissing: the first level's tutorial is taken as already seen.
        var seed = new SettingsStore(Path.Combine(data, "settings.json"));
        seed.Load();
        seed.SetInt(KissGame.UI.TutorialExtension.SHOW_TUTORIAL_KEY, 0);
        seed.Flush();
        using var game = new RealInputGame(new[]
        {
            "--level", level.ToString(CultureInfo.InvariantCulture), "--window", $"{Width}x{Height}", "--screenshot", shot,
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--in-scene", "Game2", "--data-dir", data, "--language", "en",
            "--verbose",
        });
        try
        {
            var window = game.Window();
            var (x, y) = game.Origin(window);
            // Without a window manager the keyboard follows the pointer: put it over the window, clear of the couple.
            RealInputGame.Xdotool("mousemove", (x + 60).ToString(CultureInfo.InvariantCulture), (y + 300).ToString(CultureInfo.InvariantCulture));
            RealInputGame.Xdotool("windowfocus", window);
            game.WaitForLine($"StartLevel, nameLevel=Game/lvl{level.ToString(CultureInfo.InvariantCulture)}", 30);
            RealInputGame.Xdotool("keydown", "space");
            if (ticks is int kissed)
            {
                game.WaitForLines("+", kissed, 30);
                RealInputGame.Xdotool("keyup", "space");
            }
            game.WaitForExit();
        }
        finally
        {
            RealInputGame.Xdotool("keyup", "space");
        }
        Assert.True(File.Exists(shot), "no picture was saved");
        Assert.DoesNotContain("LevelLose", File.ReadAllText(Path.Combine(data, "log.txt")));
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

    [RealInputFact]
    public void Level_0_a_held_key_fills_the_bar_and_releasing_it_keeps_the_progress()
    {
        // The picture at 4.5 s of game time, before the first look at 5 s: 100 ticks (2 s) of kissing and a
        // little more while the key comes up, then let go for the rest.
        var shot = Play(0, frames: 270, ticks: 100, "level0_released");
        using var image = SKBitmap.Decode(shot);
        double filled = BarFilled(image);
        Assert.True(filled is > 0.04 and < 0.4, $"the bar is {filled:P0} filled ({shot})");
        Assert.True(HeartPixels(image) < 40, $"hearts still rise after the release ({shot})");
    }

    public static TheoryData<int> Parts() => new() { 1, 6, 10, 15 };

    [RealInputTheory]
    [MemberData(nameof(Parts))]
    public void Each_part_in_play_shows_its_scene_with_the_kissing_girl_hearts_and_a_part_filled_bar(int level)
    {
        // The picture at 2.5 s of game time, before any watcher's first look (3.5 s at the earliest), with the key still held.
        var shot = Play(level, frames: 150, ticks: null, $"level{level}_kissing");
        using var image = SKBitmap.Decode(shot);
        Assert.Equal(Width, image.Width);
        double filled = BarFilled(image);
        Assert.True(filled is > 0.02 and < 0.3, $"the bar is {filled:P0} filled ({shot})");
        Assert.True(HeartPixels(image) >= 40, $"no hearts rise from the couple ({shot})");
    }
}
