using Engine;
using SkiaSharp;
using static EndToEnd.PicturePixels;
using static EndToEnd.TutorialPictures;

namespace EndToEnd;

/// <summary>
/// The first level's tutorial in the real game (`--level 0` on a new data folder): its first stage on the
/// first start and nothing on the next, and its texts fitting their places in the longer languages. The
/// pictures are kept in the temporary folder "tutorial" (/tmp/tutorial). They run alone, with the tests that
/// type into the window: the kissing scene pauses when its window loses the focus, as it does when another
/// test's window opens.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class TutorialScreensTests
{
    [DisplayFact]
    public void The_first_start_of_level_0_opens_the_first_stage_and_the_next_start_on_that_folder_does_not()
    {
        var data = FreshData();
        var (first, firstOut) = Shoot(data, "first-start_1920x1080", 1920, 1080);
        // The mark is saved when the run ends, so the next start knows the tutorial was seen.
        var (second, secondOut) = Shoot(data, "second-start_1920x1080", 1920, 1080);

        Assert.Contains("showTutorial", firstOut, StringComparison.Ordinal);
        Assert.DoesNotContain("showTutorial", secondOut, StringComparison.Ordinal);
        using var open = Load(first);
        using var plain = Load(second);
        Assert.Equal((1920, 1080), (open.Width, open.Height));
        AssertStageOpen(open, plain, first);
        AssertNoStage(plain, second);
    }

    public static TheoryData<string, int, int> LongTexts() => new()
    {
        { "de", 1280, 720 },
        { "ru", 1280, 720 },
        { "pl", 1280, 720 },
        { "ru", 1920, 1080 },
    };

    [DisplayTheory]
    [MemberData(nameof(LongTexts))]
    public void In_a_long_language_the_button_says_its_text_on_one_line_inside_its_face(string language, int width, int height)
    {
        var (file, _) = Shoot(FreshData(), $"first-stage_{language}_{width}x{height}", width, height, language);
        using var shot = Load(file);
        AssertStageOpen(shot, null, file);

        var (_, message, button) = Layout(width, height);
        // The white letters on the button: rows that have some, and how far left and right they reach.
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        for (int y = (int)button.y; y < (int)button.yMax; y++)
        {
            int inRow = 0;
            for (int x = (int)button.x; x < (int)button.xMax; x++)
            {
                if (!IsWhite(shot.GetPixel(x, y))) continue;
                inRow++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
            if (inRow < 2) continue;
            top = Math.Min(top, y);
            bottom = Math.Max(bottom, y);
        }
        Assert.True(bottom >= 0, $"no letters on the button ({file})");
        float lettersHigh = bottom - top + 1;
        Assert.True(lettersHigh < button.height * 0.42f, $"the button's text is {lettersHigh} px high on a {button.height} px button: more than one line ({file})");
        // The face is the button's picture less its rounded ends.
        float end = button.height * 0.3f;
        Assert.True(left > button.x + end && right < button.xMax - end,
            $"the button's text runs from {left} to {right} px, past the face from {button.x + end} to {button.xMax - end} ({file})");

        // The message's letters stay inside the message's place.
        var around = new Rect(message.x - 40 * height / 1080f, message.y, 40 * height / 1080f, message.height);
        AtMost(Share(shot, around, IsInk, 0f), 0.002, "letters left of the message's place", file);
    }
}
