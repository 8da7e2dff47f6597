using System.Globalization;

namespace EndToEnd;

/// <summary>
/// The dress-up drag and the file dialog in the real game window, driven with xdotool at 1280 × 720
/// (two thirds of the 1920 × 1080 canvas): each saves its screenshot while the pointer is still at work.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class KitScreensTests
{
    private const float Scale = 1280f / 1920f;

    private static string N(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs the game on a scene, waits for its window, lets `act` move the pointer (canvas coordinates), and returns the screenshot's path.</summary>
    private static string Shoot(string scene, string picture, int afterSeconds, Action<Action<float, float>> act, string? home = null)
    {
        var dir = GameProcess.NewFolder();
        var shot = Path.Combine(DebugPagesTests.OutputFolder, picture);
        Directory.CreateDirectory(DebugPagesTests.OutputFolder);
        File.Delete(shot);
        var environment = home is null ? null : new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config") };
        var args = new[] { "--scene", scene, "--window", "1280x720", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--after", afterSeconds.ToString(CultureInfo.InvariantCulture) };
        using (var game = new RealInputGame(args, environment))
        {
            var window = game.Window();
            Thread.Sleep(3000);
            var (left, top) = game.Origin(window);
            act((x, y) => RealInputGame.Xdotool("mousemove", N(left + x * Scale), N(top + y * Scale)));
            game.WaitForExit(60);
        }
        Assert.True(File.Exists(shot), "no picture was saved");
        return shot;
    }

    private static void Click()
    {
        RealInputGame.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        RealInputGame.Xdotool("mouseup", "1");
        Thread.Sleep(500);
    }

    [RealInputFact]
    public void A_top_dragged_from_the_wardrobe_onto_the_girl()
    {
        var shot = Shoot("Game", "dressup-drag_1280x720.png", 9, move =>
        {
            move(1018, 290); // the tops tab
            Click();
            move(1325, 435); // the first top
            Thread.Sleep(300);
            RealInputGame.Xdotool("mousedown", "1");
            for (int i = 1; i <= 12; i++)
            {
                move(1325 + (620 - 1325) * i / 12f, 435 + (600 - 435) * i / 12f);
                Thread.Sleep(60);
            }
            // held over the girl until the picture is taken
        });
        RealInputGame.Xdotool("mouseup", "1");
        Assert.True(new FileInfo(shot).Length > 10_000);
    }

    [RealInputFact]
    public void The_file_dialog_opened_from_the_level_screen_harness()
    {
        var home = GameProcess.NewFolder();
        var documents = Path.Combine(home, "Documents");
        Directory.CreateDirectory(Path.Combine(documents, "Catalogues"));
        Directory.CreateDirectory(Path.Combine(documents, ".cache"));
        File.WriteAllText(Path.Combine(documents, "levels.xml"), "<catalogue/>");
        File.WriteAllText(Path.Combine(documents, "spring.xml"), "<catalogue/>");
        File.WriteAllText(Path.Combine(documents, "notes.txt"), "");
        var shot = Shoot("LevelScreenTest", "file-dialog_1280x720.png", 7, move =>
        {
            move(260, 985); // Load levels…
            Click();
        }, home);
        Assert.True(new FileInfo(shot).Length > 10_000);
    }
}
