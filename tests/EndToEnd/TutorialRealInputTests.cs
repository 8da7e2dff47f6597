using System.Globalization;
using System.Text.Json;
using static EndToEnd.PicturePixels;
using static EndToEnd.TutorialPictures;

namespace EndToEnd;

/// <summary>
/// The first level's tutorial closed as a player closes it: a click on its button in the real window (xdotool),
/// after which the next stage opens. The pictures are kept in the temporary folder "tutorial" (/tmp/tutorial).
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class TutorialRealInputTests
{
    private const int Width = 1920, Height = 1080;

    /// <summary>
    /// Frames of the kissing scene before the picture: the first stage's opening (0.4 s), the click (a fraction
    /// of a second of real time once the game says the stage has opened), the closing (0.4 s), the wait before
    /// the next stage (0.6 s) and its opening (0.4 s), with room to spare.
    /// </summary>
    private const int NextStageFrames = 420;

    [RealInputFact]
    public void A_click_on_the_first_stage_button_closes_it_and_the_next_stage_opens_with_its_own_message()
    {
        var (firstFile, _) = Shoot(FreshData(), "stage0_1920x1080", Width, Height);
        var shot = ShotPath("stage1-after-click_1920x1080");
        var data = FreshData();
        // --verbose: the game says when each stage has opened and takes taps.
        using (var game = new RealInputGame(Args(data, shot, Width, Height, "en", NextStageFrames).Append("--verbose")))
        {
            var window = game.Window();
            var (x, y) = game.Origin(window);
            game.WaitForLine("Tutorial stage 0 opened", 30);
            var (_, _, button) = Layout(Width, Height);
            RealInputGame.Xdotool("mousemove", N(x + button.x + button.width / 2), N(y + button.y + button.height / 2));
            RealInputGame.Xdotool("click", "1");
            // Off the windows, so the pointer's highlight is not in the picture.
            RealInputGame.Xdotool("mousemove", N(x + 40), N(y + Height - 40));
            game.WaitForLine("Tutorial stage 1 opened", 30);
            game.WaitForExit();
            Assert.DoesNotContain("Tutorial stage 2 opened", game.output, StringComparison.Ordinal);
        }

        using var first = Load(firstFile);
        using var next = Load(shot);
        AssertStageOpen(next, null, shot);
        var (_, message, _) = Layout(Width, Height);
        double changed = Difference(first, next, message);
        Assert.True(changed > 0.02, $"the message is the first stage's: {changed:P1} of its pixels changed ({shot} against {firstFile})");
        // Opening the first stage marked the tutorial seen in the saved settings.
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal(0, settings.RootElement.GetProperty("values").GetProperty(KissGame.UI.TutorialExtension.SHOW_TUTORIAL_KEY).GetProperty("int").GetInt32());
    }

    private static string N(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
