/*
 * Checks how SkiaTextRenderer measures, breaks, wraps and places text by comparing Measure with
 * the quads that Draw leaves in a RecordingRenderer. The tests derive their expectations from the
 * renderer's own measurements, so they hold whichever fonts are installed. DrawnLines rebuilds the
 * lines of wrapped text from the quads, and AssertWraps uses it for both the Western and the CJK
 * tables. BeginFrame has to come before a Draw whose quads are inspected, since quads of earlier
 * draws would otherwise still be in the list.
 */
using System.Text;
using SkiaSharp;

namespace Engine.Desktop.Tests;

/// <summary>Measuring, line breaks, wrapping and alignment, read back from the quads the renderer draws.</summary>
public sealed class SkiaTextLayoutTests : IDisposable
{
    private const float Size = 32;
    private readonly RecordingRenderer _gpu = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the renderer and its
    /// recorded quads are not shared between cases, and Dispose releases the renderer after each
    /// one.
    /// </summary>
    private readonly SkiaTextRenderer _text;

    public SkiaTextLayoutTests() => _text = new SkiaTextRenderer(_gpu) { language = SystemLanguage.Japanese, preferredFontFile = null };

    public void Dispose() => _text.Dispose();

    private float Width(string s) => _text.Measure(s, Size).X;

    /// <summary>The visible characters of each line as drawn with the text wrapped at width, lines told apart by height.</summary>
    private List<string> DrawnLines(string s, float width)
    {
        // With the line breaks removed and no wrap width given, the text measures as one line,
        // whose height then serves as the spacing. This relies on the lines of a sample being
        // equally tall.
        float lineHeight = _text.Measure(s.Replace("\n", "", StringComparison.Ordinal), Size).Y;
        _gpu.BeginFrame();
        // UpperLeft puts the first line at y = 0, which the division by line height below depends
        // on; the tall rectangle leaves room for the wrapped lines.
        _text.Draw(s, new Rect(0, 0, width, 10000), Size, Color.white, TextAnchor.UpperLeft, wrap: true);
        var visible = s.EnumerateRunes().Where(r => !Rune.IsWhiteSpace(r)).Select(r => r.ToString()).ToList();
        // White space draws no quad, so quad i belongs to visible character i. Without equal
        // counts the pairing below would assign characters to the wrong lines.
        Assert.Equal(visible.Count, _gpu.quads.Count);
        var lines = new List<string>();
        for (int i = 0; i < visible.Count; i++)
        {
            var b = RecordingRenderer.Bounds(_gpu.quads[i]);
            int line = (int)MathF.Floor((b.y + b.height / 2) / lineHeight);
            while (lines.Count <= line) lines.Add("");
            lines[line] += visible[i];
        }
        return lines;
    }

    [Fact]
    public void Measure_is_the_advance_width_and_the_line_spacing_of_the_font()
    {
        using var face = SKFontManager.Default.MatchFamily(_text.primaryFontFamily);
        Assert.NotNull(face);
        // Hinting and subpixel settings change advances, so the reference font fixes them
        // explicitly instead of taking Skia's defaults.
        using var font = new SKFont(face, Size) { Hinting = SKFontHinting.Slight, Subpixel = false, Edging = SKFontEdging.Antialias };
        var m = font.Metrics;
        var size = _text.Measure("Kiss me", Size);
        // Each advance is rounded to whole pixels, so the sum may drift by half a pixel per character.
        Assert.Equal(font.MeasureText("Kiss me"), size.X, 0.5f * "Kiss me".Length);
        // Skia's ascent is negative, being above the baseline, so subtracting it adds: ascent -30,
        // descent 8 and leading 2 give 40.
        Assert.Equal(m.Descent - m.Ascent + m.Leading, size.Y, 0.5f);
    }

    /// <summary>
    /// Empty text and a size of zero, below zero or NaN are accepted without an exception and
    /// treated as nothing to show.
    /// </summary>
    [Theory]
    [InlineData("", 32f)]
    [InlineData("Kiss", 0f)]
    [InlineData("Kiss", -5f)]
    [InlineData("Kiss", float.NaN)]
    public void Nothing_to_show_measures_zero_and_draws_nothing(string s, float size)
    {
        Assert.Equal(System.Numerics.Vector2.Zero, _text.Measure(s, size));
        _gpu.BeginFrame();
        _text.Draw(s, new Rect(0, 0, 100, 100), size, Color.white);
        Assert.Empty(_gpu.quads);
    }

    /// <summary>
    /// A carriage return with a newline counts as one break, and a trailing newline opens an empty
    /// line that still has height, so "\n\n" is three lines tall.
    /// </summary>
    [Theory]
    [InlineData("Kiss\nBeso", 2)]
    [InlineData("Kiss\r\nBeso", 2)]
    [InlineData("Kiss\n", 2)]
    [InlineData("\n\n", 3)]
    [InlineData("Kiss\n\nBeso", 3)]
    public void Explicit_line_breaks_start_new_lines(string s, int lines)
    {
        float lineHeight = _text.Measure("Kiss", Size).Y;
        var size = _text.Measure(s, Size);
        Assert.Equal(lines * lineHeight, size.Y, 0.01f);
        // The width is that of the widest line: the wider of Kiss and Beso when both are present,
        // Kiss alone when nothing follows it, and zero when there are just breaks.
        Assert.Equal(s.Contains("Beso", StringComparison.Ordinal) ? MathF.Max(Width("Kiss"), Width("Beso")) : s.Contains("Kiss", StringComparison.Ordinal) ? Width("Kiss") : 0, size.X, 0.01f);
    }

    [Fact]
    public void Trailing_spaces_do_not_widen_a_line_but_leading_ones_do()
    {
        Assert.Equal(Width("Kiss"), Width("Kiss   "), 0.01f);
        Assert.True(Width("  Kiss") > Width("Kiss") + 4);
    }

    /// <summary>
    /// A word too long for the line is split between characters (mmmmmm), a hyphen stays at the end
    /// of its line, and the spaces at a break belong to neither line. An explicit break holds even
    /// when the width has room for more.
    /// </summary>
    public static TheoryData<string, string, string[]> WesternWraps() => new()
    {
        // text, the text whose width (plus a hair) is the line width, the lines expected
        { "Kiss her now", "Kiss her", new[] { "Kiss her", "now" } },
        { "Kiss her now", "now", new[] { "Kiss", "her", "now" } },
        { "Kiss   her", "Kiss", new[] { "Kiss", "her" } },
        { "well-known kiss", "known", new[] { "well-", "known", "kiss" } },
        { "mmmmmm", "mmm", new[] { "mmm", "mmm" } },
        { "Kiss her\nnow", "Kiss her now and then", new[] { "Kiss her", "now" } },
    };

    /// <summary>
    /// In the bracket case three characters fit. The opening bracket may not end line one, so it
    /// moves down; then the closing bracket may not start line three, so it takes ス with it,
    /// leaving 「キ and ス」.
    /// </summary>
    public static TheoryData<string, string, string[]> CjkWraps() => new()
    {
        // Chinese and Japanese break between characters...
        { "今日はとても良い天気", "今日はとても", new[] { "今日はとても", "良い天気" } },
        { "趁没人看的时候亲吻她", "趁没人看的", new[] { "趁没人看的", "时候亲吻她" } },
        // ...but a line never starts with a full stop or small kana, nor ends with an opening bracket...
        { "キスしよう。", "キスしよう", new[] { "キスしよ", "う。" } },
        { "もうちょっと", "もうち", new[] { "もう", "ちょっ", "と" } },
        { "彼は「キス」", "彼は「", new[] { "彼は", "「キ", "ス」" } },
        // ...and Korean keeps its space-separated words whole.
        { "아무도 안 볼 때 뽀뽀하세요", "아무도 안 볼", new[] { "아무도 안 볼", "때", "뽀뽀하세요" } },
    };

    [Theory]
    [MemberData(nameof(WesternWraps))]
    public void Long_lines_wrap_at_spaces_within_the_width(string s, string fit, string[] expected) => AssertWraps(s, fit, expected);

    [CjkTheory]
    [MemberData(nameof(CjkWraps))]
    public void Cjk_lines_wrap_between_characters(string s, string fit, string[] expected) => AssertWraps(s, fit, expected);

    private void AssertWraps(string s, string fit, string[] expected)
    {
        // Half a pixel of slack keeps float rounding from pushing out text that fits exactly.
        float width = Width(fit) + 0.5f;
        // DrawnLines returns visible characters without spaces, so spaces are stripped from the
        // expected lines too.
        Assert.Equal(expected.Select(l => l.Replace(" ", "", StringComparison.Ordinal)), DrawnLines(s, width));
        var measured = _text.Measure(s, Size, width);
        Assert.True(measured.X <= width, $"measured {measured.X} wider than the {width} asked");
        // Measure with a wrap width reports the widest resulting line, not the width that was
        // asked for.
        Assert.Equal(expected.Max(Width), measured.X, 0.01f);
    }

    [CjkFact]
    public void A_line_is_as_tall_as_the_tallest_font_on_it()
    {
        float latin = _text.Measure("Kiss", Size).Y, cjk = _text.Measure("キス", Size).Y;
        Assert.True(cjk > latin + 1, $"the CJK font ({cjk}) should be taller than the Latin one ({latin}) for this test to mean anything");
        // Height is decided line by line: a mixed line takes the taller font's height, while
        // separate lines add up their own heights.
        Assert.Equal(cjk, _text.Measure("Kiss キス", Size).Y, 0.01f);
        Assert.Equal(latin + cjk, _text.Measure("Kiss\nキス", Size).Y, 0.01f);
    }

    /// <summary>
    /// The two numbers are the share of the free space, horizontal and vertical, that ends up
    /// before the text: 0 for left or top, 0.5 for the middle, 1 for right or bottom.
    /// </summary>
    public static TheoryData<TextAnchor, float, float> Anchors() => new()
    {
        { TextAnchor.UpperLeft, 0, 0 }, { TextAnchor.UpperCenter, 0.5f, 0 }, { TextAnchor.UpperRight, 1, 0 },
        { TextAnchor.MiddleLeft, 0, 0.5f }, { TextAnchor.MiddleCenter, 0.5f, 0.5f }, { TextAnchor.MiddleRight, 1, 0.5f },
        { TextAnchor.LowerLeft, 0, 1 }, { TextAnchor.LowerCenter, 0.5f, 1 }, { TextAnchor.LowerRight, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void The_anchor_places_the_text_in_its_rectangle(TextAnchor anchor, float ax, float ay)
    {
        var rect = new Rect(100, 50, 400, 200);
        var size = _text.Measure("Kiss me", Size);
        _gpu.BeginFrame();
        // A rectangle exactly as large as the text leaves no free space, which gives the ink
        // position at the top left corner as a reference without needing the glyphs' side
        // bearings.
        _text.Draw("Kiss me", rect with { width = size.X, height = size.Y }, Size, Color.white);
        var tight = _gpu.BoundsOfAll();

        _gpu.BeginFrame();
        _text.Draw("Kiss me", rect, Size, Color.white, anchor);
        var placed = _gpu.BoundsOfAll();
        // Text 100 wide in the 400 wide rectangle should shift by 150 when centred and by 300 when
        // right-aligned. One pixel is allowed because glyphs land on whole pixels.
        Assert.Equal((rect.width - size.X) * ax, placed.x - tight.x, 1f);
        Assert.Equal((rect.height - size.Y) * ay, placed.y - tight.y, 1f);
    }

    [Fact]
    public void Each_line_is_aligned_on_its_own()
    {
        var rect = new Rect(100, 50, 400, 200);
        _gpu.BeginFrame();
        // Gives the left edge of the ink of m when its line starts at x = 100, so that its side
        // bearing cancels out in the comparison below.
        _text.Draw("me", new Rect(100, 0, 0, 0), Size, Color.white);
        float alone = _gpu.quads[0].topLeft.X;

        _gpu.BeginFrame();
        _text.Draw("Kiss her\nme", rect, Size, Color.white, TextAnchor.UpperCenter);
        // The last two quads are m and e, so the second from the end starts the second line.
        float centred = _gpu.quads[^2].topLeft.X;
        Assert.Equal((rect.width - Width("me")) / 2, centred - alone, 1f);
    }

    [Fact]
    public void Text_on_a_point_is_centred_on_it()
    {
        var size = _text.Measure("Kiss", Size);
        _gpu.BeginFrame();
        _text.Draw("Kiss", new Rect(300, 300, 0, 0), Size, Color.white, TextAnchor.MiddleCenter);
        var b = _gpu.BoundsOfAll();
        // Centring works on the advance width, and the ink need not sit evenly inside it, hence
        // three pixels of tolerance.
        Assert.InRange(b.center.X, 300 - 3, 300 + 3);
        Assert.True(b.y >= 300 - size.Y / 2 - 1 && b.yMax <= 300 + size.Y / 2 + 1, $"ink {b} leaves the line box around y=300");
    }

    [Fact]
    public void Glyphs_sit_on_a_shared_baseline_with_descenders_below_it()
    {
        _gpu.BeginFrame();
        _text.Draw("xgpx", new Rect(0, 0, 1000, 100), Size, Color.white);
        var x1 = RecordingRenderer.Bounds(_gpu.quads[0]);
        var g = RecordingRenderer.Bounds(_gpu.quads[1]);
        // Index 3 is the second x; index 2 is the p, which has a descender and would not end on
        // the baseline.
        var x2 = RecordingRenderer.Bounds(_gpu.quads[3]);
        Assert.Equal(x1.yMax, x2.yMax);
        Assert.True(g.yMax > x1.yMax + Size / 6, "the descender of g does not go below the baseline");
        Assert.True(g.yMax <= _text.Measure("xgpx", Size).Y + 1, "the descender of g falls out of the line");
    }
}
