/*
 * Starts the real game in a process of its own and judges it from outside, by exit code, printed
 * output and the picture it saves. GameProcess.Run returns only once the game has ended, so the
 * file and the output are complete when they are checked. Each test takes a fresh folder from
 * GameProcess.NewFolder, so no settings pass between them. The tests that need a window are
 * skipped on Linux without DISPLAY, while the last one takes the display away itself.
 */
using System.Globalization;
using SkiaSharp;

namespace EndToEnd;

public sealed class GameWindowTests
{
    /// <summary>Colours (5 bits a channel, so gradients and anti-aliasing do not count each shade) that cover at least `minPixels`.</summary>
    private static int DistinctColours(SKBitmap shot, int minPixels)
    {
        var counts = new Dictionary<int, int>();
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var c = shot.GetPixel(x, y);
                // Dropping three bits a channel leaves 0 to 31, packed as red, green, blue: (255,
                // 128, 8) gives 31, 16, 1 and the key 32257.
                int key = (c.Red >> 3) << 10 | (c.Green >> 3) << 5 | (c.Blue >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        return counts.Values.Count(n => n >= minPixels);
    }

    [DisplayFact]
    public void The_game_opens_its_window_draws_its_first_scene_and_saves_it_as_a_png()
    {
        var dir = GameProcess.NewFolder();
        var shot = Path.Combine(dir, "out.png");
        var run = GameProcess.Run(new[] { "--screenshot", shot, "--frames", "30", "--data-dir", Path.Combine(dir, "data") });

        Assert.True(run.exitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run}");
        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);
        Assert.True(image.Width >= 320 && image.Height >= 180, $"the screenshot is {image.Width}x{image.Height}");
        int colours = DistinctColours(image, minPixels: 50);
        Assert.True(colours >= 4, $"the screenshot is nearly blank: {colours} colour(s) cover 50 pixels or more ({shot})");
    }

    [DisplayFact]
    public void The_first_frame_marker_is_printed_with_the_time_the_frame_was_shown()
    {
        var dir = GameProcess.NewFolder();
        // A tick is 100 ns, so dividing by ten gives Unix microseconds, the unit the marker's
        // number must have to fall between the two readings.
        long before = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
        var run = GameProcess.Run(new[] { "--quit-after-first-frame", "--data-dir", dir });
        long after = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;

        Assert.True(run.exitCode == 0, run.ToString());
        // Single also fails the test when the marker is missing or printed twice.
        var marker = run.stdout.Split('\n').Select(l => l.Trim()).Single(l => l.StartsWith(KissGame.Program.FirstFrameMarker + " ", StringComparison.Ordinal));
        long shown = long.Parse(marker[(KissGame.Program.FirstFrameMarker.Length + 1)..], CultureInfo.InvariantCulture);
        Assert.InRange(shown, before, after);
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_ends_the_game_with_an_error_and_the_reason()
    {
        var dir = GameProcess.NewFolder();
        // A path below a regular file cannot be created, whatever the user's rights, while the
        // data folder beside it stays writable.
        var blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "");
        var run = GameProcess.Run(new[] { "--screenshot", Path.Combine(blocker, "out.png"), "--frames", "1", "--data-dir", Path.Combine(dir, "data") });
        Assert.True(run.exitCode == 1, run.ToString());
        Assert.Contains("cannot be saved", run.stderr);
    }

    [Fact]
    public void Without_a_display_the_game_says_how_to_run_under_a_virtual_screen_and_exits_with_an_error()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A null value removes the variable from the child's environment only.
        var run = GameProcess.Run(new[] { "--data-dir", GameProcess.NewFolder() },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 60);
        // 1 is the game's own "could not open the window"; a native crash would be 134 or 139.
        Assert.True(run.exitCode == 1, run.ToString());
        Assert.Contains("xvfb-run -a dotnet run --project src/KissGame", run.stderr);
    }
}
