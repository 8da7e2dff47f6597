/*
 * Draws sample lines in their languages and inspects the alpha bitmap of the glyphs, then compares
 * Han glyphs between languages. Western and CJK theories feed the same check,
 * AssertEveryCharacterInked, while AlphaImages and Differs serve the comparison of Han forms. A
 * fresh renderer is made per language, so no glyph carries over from another one. Quads are
 * matched to characters by position, which works because white space is left out on both sides.
 */
using System.Text;

namespace Engine.Desktop.Tests;

/// <summary>Every script of the game's languages comes out as real glyphs, none as a box, none cut off.</summary>
public sealed class SkiaTextScriptTests
{
    private static readonly float[] Sizes = { 14, 32, 72 };

    [Theory]
    [MemberData(nameof(TextSamples.WesternLines), MemberType = typeof(TextSamples))]
    public void Every_letter_of_a_western_line_is_drawn_with_ink(SystemLanguage language, string line) => AssertEveryCharacterInked(language, line);

    [CjkTheory]
    [MemberData(nameof(TextSamples.CjkLines), MemberType = typeof(TextSamples))]
    public void Every_character_of_a_cjk_line_is_drawn_with_ink(SystemLanguage language, string line) => AssertEveryCharacterInked(language, line);

    private static void AssertEveryCharacterInked(SystemLanguage language, string line)
    {
        var gpu = new RecordingRenderer();
        using var text = new SkiaTextRenderer(gpu) { language = language, preferredFontFile = null };
        var visible = line.EnumerateRunes().Where(r => !Rune.IsWhiteSpace(r)).ToList();
        // Asked before drawing, so a missing font fails by naming the character and language
        // rather than later as an odd bitmap.
        foreach (var r in visible) Assert.True(text.CanDraw(r.Value), $"no font draws '{r}' (U+{r.Value:X4}) for {language}");

        foreach (float size in Sizes)
        {
            gpu.BeginFrame();
            text.Draw(line, new Rect(10, 10, 5000, 300), size, Color.white);
            Assert.Equal(visible.Count, gpu.quads.Count);
            float previousX = float.MinValue;
            for (int i = 0; i < visible.Count; i++)
            {
                var quad = gpu.quads[i];
                var alpha = gpu.AlphaOf(quad);
                int h = alpha.GetLength(0), w = alpha.GetLength(1);
                // Both are running maxima of alpha: ink over the whole bitmap, edge over its
                // outermost rows and columns. A glyph that fits its cell leaves that border at
                // zero; a value above zero there means it reaches the edge.
                int ink = 0, edge = 0;
                for (int y = 0; y < h; y++)
                {
                    for (int x = 0; x < w; x++)
                    {
                        ink = System.Math.Max(ink, alpha[y, x]);
                        if (x == 0 || y == 0 || x == w - 1 || y == h - 1) edge = System.Math.Max(edge, alpha[y, x]);
                    }
                }
                Assert.True(ink >= 100, $"'{visible[i]}' at {size}px has no ink (strongest texel {ink})");
                Assert.True(edge == 0, $"'{visible[i]}' at {size}px is cut at the edge of its atlas cell (edge texel {edge})");
                // Characters are expected in text order from left to right, so a quad may not
                // start before the previous one.
                Assert.True(quad.topLeft.X >= previousX, $"'{visible[i]}' at {size}px is left of the character before it");
                // Positions must be whole pixels; a fractional one would make texels straddle
                // screen pixels.
                Assert.Equal(MathF.Round(quad.topLeft.X), quad.topLeft.X);
                Assert.Equal(MathF.Round(quad.topLeft.Y), quad.topLeft.Y);
                previousX = quad.topLeft.X;
            }
        }
        // Catches characters that were drawn as a box, which would pass the ink check.
        Assert.Empty(text.missingCharacters);
    }

    [CjkFact]
    public void Han_characters_take_the_forms_of_the_current_language()
    {
        // 直 and 骨 are drawn differently in Japanese and in simplified Chinese.
        var japanese = AlphaImages("直骨", SystemLanguage.Japanese);
        var chinese = AlphaImages("直骨", SystemLanguage.Chinese);
        var korean = AlphaImages("直骨", SystemLanguage.Korean);
        for (int i = 0; i < 2; i++)
        {
            Assert.True(Differs(japanese[i], chinese[i]), $"character {i} looks the same in Japanese and Chinese: the language hint was not used");
            // The Korean form has to differ from just one of the other two, as it may coincide
            // with either the Japanese or the Chinese one.
            Assert.True(Differs(chinese[i], korean[i]) || Differs(japanese[i], korean[i]), $"character {i} has no Korean form of its own");
        }
    }

    [CjkFact]
    public void A_character_outside_the_current_language_still_finds_a_font()
    {
        var gpu = new RecordingRenderer();
        using var text = new SkiaTextRenderer(gpu) { language = SystemLanguage.Russian, preferredFontFile = null };
        // The three are a Hangul syllable, a katakana letter and a Han character, none of them
        // part of the Russian alphabet.
        foreach (int cp in new[] { 0xBF40, 0x30AD, 0x4EB2 }) Assert.True(text.CanDraw(cp), $"U+{cp:X4} found no font when the language is Russian");
    }

    private static List<byte[,]> AlphaImages(string s, SystemLanguage language)
    {
        var gpu = new RecordingRenderer();
        using var text = new SkiaTextRenderer(gpu) { language = language, preferredFontFile = null };
        text.Draw(s, new Rect(0, 0, 500, 100), 48, Color.white);
        // ToList runs the query at once, so the bitmaps are read before the renderer is disposed
        // on return.
        return gpu.quads.Select(q => gpu.AlphaOf(q)).ToList();
    }

    private static bool Differs(byte[,] a, byte[,] b)
    {
        // Bitmaps of different size count as different straight away, which also keeps the loops
        // below inside both arrays.
        if (a.GetLength(0) != b.GetLength(0) || a.GetLength(1) != b.GetLength(1)) return true;
        int different = 0;
        for (int y = 0; y < a.GetLength(0); y++)
        {
            for (int x = 0; x < a.GetLength(1); x++)
            {
                // Byte subtraction is done as int, so 10 - 200 gives -190 and counts as 190. Small
                // differences in antialiasing, up to 64, are ignored.
                if (System.Math.Abs(a[y, x] - b[y, x]) > 64) different++;
            }
        }
        // Twenty texels may differ and the glyphs still count as the same; it takes twenty-one.
        return different > 20;
    }
}
