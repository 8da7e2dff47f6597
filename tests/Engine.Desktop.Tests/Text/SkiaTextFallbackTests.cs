/*
 * Exercises SkiaTextRenderer when a font or character is missing and when its language and font
 * come from the engine. A test draws into a RecordingRenderer, then reads back the recorded quads
 * and their alpha bitmaps instead of looking at a screen. Where the log or the engine's options
 * matter, the renderer is first attached to a TextEngineHost, because warnings and defaults travel
 * over that link. Quads pile up from one Draw to the next until BeginFrame, so a test that counts
 * the quads of a single text starts a new frame before drawing it.
 */
using System.Globalization;
using SkiaSharp;

namespace Engine.Desktop.Tests;

/// <summary>What happens when fonts are missing, and how the engine's language and font settings reach the renderer.</summary>
public sealed class SkiaTextFallbackTests
{
    /// <summary>A machine with no fonts at all: no default face, nothing matches.</summary>
    private sealed class NoFonts : ISystemFonts
    {
        /// <summary>
        /// Both lookups return null, so neither the default face nor the per-character fallback can
        /// supply a glyph and the renderer has to draw its own box.
        /// </summary>
        public SKTypeface? DefaultFace() => null;
        public SKTypeface? MatchCharacter(string? family, SKFontStyle style, string[] languageHint, int codepoint) => null;
    }

    private static void AssertIsBox(byte[,] alpha)
    {
        // The bitmap is indexed row first, then column, so dimension 0 is the height.
        int h = alpha.GetLength(0), w = alpha.GetLength(1);
        // The minimum size keeps the samples below apart. With w = 5 the walls are columns 1 and 3
        // and the hollow centre is column 2; with w = 4 the centre column would also be the right
        // wall.
        Assert.True(w >= 5 && h >= 6, $"the box is only {w}x{h}");
        // The outline is sampled one texel in from each side at the middle of that side, and must
        // be fully opaque; the last check wants the centre fully empty, which tells a box from a
        // solid block.
        Assert.Equal(255, alpha[h / 2, 1]);
        Assert.Equal(255, alpha[h / 2, w - 2]);
        Assert.Equal(255, alpha[1, w / 2]);
        Assert.Equal(255, alpha[h - 2, w / 2]);
        Assert.Equal(0, alpha[h / 2, w / 2]);
    }

    [Fact]
    public void A_character_no_font_has_is_drawn_as_a_box_and_logged_once()
    {
        // The character depends on the fonts installed, so it is looked up at run time. If none is
        // found the test fails with an explanation rather than passing without having tested
        // anything.
        int? missing = InstalledFonts.UncoveredCharacter();
        Assert.True(missing is not null, "every candidate character has a font on this machine; pick another one");
        int cp = missing!.Value;
        string c = char.ConvertFromUtf32(cp);

        using var engine = new TextEngineHost();
        var gpu = new RecordingRenderer();
        using var text = engine.Attach(new SkiaTextRenderer(gpu) { language = SystemLanguage.English, preferredFontFile = null });
        // The missing character appears twice, between letters that do have glyphs, giving quads
        // in the order a, box, b, box. That is why indices 1 and 3 are checked as boxes further
        // down.
        string line = $"a{c}b{c}";
        text.Draw(line, new Rect(0, 0, 400, 50), 32, Color.white);
        // Measuring meets the same missing character again, at another size, and the later Draw
        // repeats it in a new frame; neither may add a second warning.
        text.Measure($"{c}{c}{c}", 20);
        gpu.BeginFrame();
        text.Draw(line, new Rect(0, 0, 400, 50), 32, Color.white);

        // X4 pads to at least four digits and grows beyond that, so 0x41 would read 0041 and
        // 0x1F600 would read 1F600.
        string hex = cp.ToString("X4", CultureInfo.InvariantCulture);
        var warnings = engine.Warnings($"U+{hex}");
        Assert.Equal(new[] { $"Text: no font on this machine can draw '{c}' (U+{hex}); install a font that covers it (for example fonts-noto-cjk)." }, warnings);
        Assert.False(text.CanDraw(cp));
        Assert.Contains(cp, text.missingCharacters);
        Assert.Equal(4, gpu.quads.Count);
        AssertIsBox(gpu.AlphaOf(gpu.quads[1]));
        AssertIsBox(gpu.AlphaOf(gpu.quads[3]));
        // Comparing left edges shows that the box advances the pen: the b after it must start
        // further right than the box itself.
        Assert.True(gpu.quads[1].topLeft.X > gpu.quads[0].topLeft.X && gpu.quads[2].topLeft.X > gpu.quads[1].topLeft.X, "the box takes no room");
    }

    [Fact]
    public void A_machine_without_fonts_warns_once_and_draws_every_character_as_a_box()
    {
        using var engine = new TextEngineHost();
        var gpu = new RecordingRenderer();
        using var text = engine.Attach(new SkiaTextRenderer(gpu, 1024, new NoFonts()) { language = SystemLanguage.Chinese, preferredFontFile = null });
        text.Draw("Kiss 亲吻", new Rect(0, 0, 400, 50), 32, Color.white);
        // Newline and unseen letters go through the measuring path as well, so the single warning
        // has to cover drawing, measuring and a later frame together.
        var size = text.Measure("Kiss\nme", 32);
        gpu.BeginFrame();
        text.Draw("Kiss 亲吻!", new Rect(0, 0, 400, 50), 32, Color.white);

        // Counts warnings and errors of the whole log, not just those about text, so an extra
        // complaint from elsewhere fails here too.
        Assert.Single(engine.logs, l => l.type is LogType.Warning or LogType.Error);
        Assert.Contains("no fonts", engine.Warnings("Text:").Single(), StringComparison.Ordinal);
        // Seven visible characters: four of Kiss, two Han and the exclamation mark. The space
        // produces no quad.
        Assert.Equal(7, gpu.quads.Count);
        foreach (var q in gpu.quads) AssertIsBox(gpu.AlphaOf(q));
        // Two lines at size 32 must come out taller than 60, so boxes are given a usable line
        // height and width even with no font metrics to read.
        Assert.True(size.X > 30 && size.Y > 60, $"measured {size} without fonts");
        Assert.False(text.CanDraw('K'));
    }

    [Fact]
    public void Invisible_format_characters_draw_nothing_and_warn_nothing()
    {
        using var engine = new TextEngineHost();
        var gpu = new RecordingRenderer();
        using var text = engine.Attach(new SkiaTextRenderer(gpu) { language = SystemLanguage.English, preferredFontFile = null });
        text.Draw("a\u200Bb\u00ADc\uFEFFd\u200De\r", new Rect(0, 0, 400, 50), 32, Color.white);
        // The five letters are the whole count: the zero-width space, soft hyphen, byte order
        // mark, zero-width joiner and carriage return must add neither a quad nor a box.
        Assert.Equal(5, gpu.quads.Count);
        Assert.Empty(engine.Warnings("Text:"));

        // A zero-width space marks where a long word may break.
        float fit = text.Measure("kisskiss", 32).X + 0.5f;
        // The width holds one kisskiss plus half a pixel of slack against rounding, so the text
        // folds into two halves and measures twice the height of a single line.
        Assert.Equal(2 * text.Measure("k", 32).Y, text.Measure("kisskiss\u200Bkisskiss", 32, fit).Y, 0.01f);
    }

    [Fact]
    public void An_unreadable_font_file_is_logged_once_and_the_system_fonts_draw()
    {
        using var engine = new TextEngineHost();
        var gpu = new RecordingRenderer();
        // The GUID makes a path that does not exist, and it also serves as the text to look for in
        // the log.
        string path = Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        using var text = engine.Attach(new SkiaTextRenderer(gpu) { language = SystemLanguage.English, preferredFontFile = path });
        text.Draw("Kiss", new Rect(0, 0, 400, 50), 32, Color.white);
        text.Draw("Kiss me", new Rect(0, 0, 400, 50), 32, Color.white);
        Assert.Single(engine.Warnings(path));
        // There is no BeginFrame between the two draws, so their quads add up: four for Kiss and
        // six for Kiss me, whose space draws nothing.
        Assert.Equal(4 + 6, gpu.quads.Count);
        Assert.All(gpu.quads, q => Assert.True(gpu.AlphaOf(q).Cast<byte>().Max() > 100));
    }

    [Fact]
    public void The_preferred_font_file_comes_from_the_engine_options_until_set()
    {
        var systemGpu = new RecordingRenderer();
        using var system = new SkiaTextRenderer(systemGpu) { language = SystemLanguage.English, preferredFontFile = null };
        // The file must belong to another family than the system's own choice, otherwise the
        // comparisons of family name and glyph below could not tell the two sources apart.
        string? other = InstalledFonts.OtherFontFile(system.primaryFontFamily);
        Assert.True(other is not null, "this test needs two font families installed (fonts-dejavu-core has them)");

        // Starts a new frame so that quads[0] is the glyph just drawn, not one left over from an
        // earlier call.
        byte[,] Glyph(SkiaTextRenderer text, RecordingRenderer gpu)
        {
            gpu.BeginFrame();
            text.Draw("g", new Rect(0, 0, 100, 100), 48, Color.white);
            return gpu.AlphaOf(gpu.quads[0]);
        }

        var systemG = Glyph(system, systemGpu);

        using var engine = new TextEngineHost(o => o.fontFile = other);
        var gpu = new RecordingRenderer();
        // Unlike the other renderers here, preferredFontFile is left untouched, which lets the
        // engine's fontFile option show through the property.
        using var text = engine.Attach(new SkiaTextRenderer(gpu) { language = SystemLanguage.English });
        Assert.Equal(other, text.preferredFontFile);
        Assert.NotEqual(system.primaryFontFamily, text.primaryFontFamily);
        var fromOptions = Glyph(text, gpu);
        Assert.NotEqual(systemG, fromOptions);

        // Null counts as a set value: it overrides the engine's option and brings back the system
        // font, whose bitmap must match the reference taken without an engine.
        text.preferredFontFile = null;
        Assert.Equal(systemG, Glyph(text, gpu));
    }

    [CjkFact]
    public void The_language_follows_the_engine_until_set_and_switches_the_han_forms()
    {
        byte[,] Han(SkiaTextRenderer text, RecordingRenderer gpu)
        {
            gpu.BeginFrame();
            text.Draw("直", new Rect(0, 0, 100, 100), 48, Color.white);
            return gpu.AlphaOf(gpu.quads[0]);
        }

        var gpu = new RecordingRenderer();
        // No language is set, so it is taken from whichever engine the renderer is attached to.
        // The same renderer moves from engine to engine, so glyphs it drew for the previous
        // language must not be reused.
        using var text = new SkiaTextRenderer(gpu) { preferredFontFile = null };
        byte[,] japanese, chinese;
        using (var ja = new TextEngineHost(systemLanguage: "ja-JP")) japanese = Han(ja.Attach(text), gpu);
        // The machine still says Japanese, so Chinese forms here prove that languageOverride wins
        // over the system language.
        using (var zh = new TextEngineHost(o => o.languageOverride = "zh-CN", systemLanguage: "ja-JP")) chinese = Han(zh.Attach(text), gpu);
        Assert.NotEqual(japanese, chinese);

        // Told through the interface, the renderer keeps the language whatever the machine says.
        using var engine = new TextEngineHost(systemLanguage: "zh-CN");
        engine.Attach(text);
        ((ITextRenderer)text).UseLanguage(SystemLanguage.Japanese);
        Assert.Equal(japanese, Han(text, gpu));
        ((ITextRenderer)text).UseLanguage(SystemLanguage.Unknown);
        // Unknown withdraws the explicit choice, and the renderer follows the attached engine
        // again, whose system language is zh-CN.
        Assert.Equal(chinese, Han(text, gpu));
    }
}
