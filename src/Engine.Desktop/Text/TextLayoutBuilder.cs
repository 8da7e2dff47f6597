/*
 * Decodes a string into code points, gathers each paragraph's measured characters in _items, then
 * cuts that list into lines. Collecting comes first because an overflowing line goes back to an
 * earlier break point. Build drives this: AddCharacter fills the list, LayParagraph picks the
 * ranges, and EmitLine writes each range to the layout and moves _top down. The helpers read
 * fields that Build sets, so they work only during a build, and one instance cannot run two builds
 * at once.
 */
namespace Engine.Desktop;

/// <summary>
/// Turns a string into a TextLayout: characters to atlas glyphs (through font fallback), explicit line
/// breaks ('\n', "\r\n"), greedy wrapping at the allowed break points, and line heights that are the largest
/// of the fonts used on each line. The scratch arrays are reused from text to text.
/// </summary>
internal sealed class TextLayoutBuilder
{
    private struct Item
    {
        public int glyph;
        public float advance;
        /// <summary>
        /// Null for a zero-width space, which then has no say in the line's height.
        /// </summary>
        public GlyphStrike? strike;
        public bool space, hasImage, breakBefore;
    }

    private Item[] _items = new Item[64];
    private int _count;
    /// <summary>
    /// The last code point kept in this paragraph, or -1 at its start, where no break is possible.
    /// </summary>
    private int _previous;

    private TextLayout _layout = null!;
    private GlyphCache _glyphs = null!;
    private int _pixelSize;
    private float _scale, _maxWidth, _top;

    /// <summary>Lays out the text with glyphs rasterized at pixelSize and drawn scale times larger; maxWidth above 0 wraps.</summary>
    public void Build(TextLayout layout, string text, GlyphCache glyphs, int pixelSize, float scale, float maxWidth)
    {
        _layout = layout;
        _glyphs = glyphs;
        _pixelSize = pixelSize;
        _scale = scale;
        _maxWidth = maxWidth;
        _top = 0;
        layout.Clear();
        // Must follow Clear, which resets the scale to 1.
        layout.scale = scale;
        BeginParagraph();

        for (int i = 0; i < text.Length;)
        {
            char c = text[i];
            int cp;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                i += 2;
            }
            else
            {
                // Half of a surrogate pair on its own is laid out as U+FFFD.
                cp = char.IsSurrogate(c) ? 0xFFFD : c;
                i++;
            }

            if (cp == '\r')
            {
                // The '\n' that follows ends the paragraph, so the pair makes one break, not two.
                if (i < text.Length && text[i] == '\n') continue;
                cp = '\n';
            }
            if (cp is '\n' or 0x2028 or 0x2029)
            {
                LayParagraph();
                BeginParagraph();
                continue;
            }
            AddCharacter(cp);
        }
        // Runs even after a final line break: "a\n" gives two lines, the second empty but with
        // height.
        LayParagraph();
        layout.height = _top;
        _layout = null!;
        _glyphs = null!;
    }

    private void BeginParagraph()
    {
        _count = 0;
        _previous = -1;
    }

    private void AddCharacter(int cp)
    {
        bool space = LineBreaking.IsSpace(cp);
        // Skipped before _previous changes, so the characters on either side are judged as
        // neighbours. Spaces are tested first because a tab also counts as invisible.
        if (!space && LineBreaking.IsInvisible(cp)) return;

        var item = new Item { glyph = -1, space = space };
        // A zero-width space has no glyph: it only marks where a line may break.
        if (cp != 0x200B)
        {
            int glyph = _glyphs.Glyph(cp == '\t' ? ' ' : cp, _pixelSize, out var strike);
            var image = _glyphs[glyph];
            item.glyph = glyph;
            item.strike = strike;
            item.hasImage = image.hasImage;
            item.advance = image.advance * _scale * (cp == '\t' ? 4 : 1);
        }
        item.breakBefore = _previous >= 0 && LineBreaking.MayBreakBetween(_previous, cp);
        _previous = cp;

        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
    }

    private void LayParagraph()
    {
        if (_count == 0)
        {
            EmitLine(0, 0);
            return;
        }
        int i = 0;
        while (i < _count)
        {
            int start = i, end = _count, lastBreak = -1;
            bool wrapped = false;
            float x = 0;
            for (int j = start; j < _count; j++)
            {
                ref var item = ref _items[j];
                if (j > start && item.breakBefore) lastBreak = j;
                float next = x + item.advance;
                // Spaces may overhang the limit, and the first item always fits, so every line
                // takes at least one item and the loop ends. With a limit of 25, letters 10 wide
                // and a space 5 wide, "ab cd" reaches 35 at 'c' and breaks there; the first line
                // keeps its space but measures 20.
                if (_maxWidth > 0 && !item.space && next > _maxWidth + 0.01f && j > start)
                {
                    // Back to the last break point; a word wider than the line breaks where it overflows.
                    end = lastBreak > start ? lastBreak : j;
                    wrapped = true;
                    break;
                }
                x = next;
            }
            EmitLine(start, end);
            i = end;
            if (wrapped)
            {
                while (i < _count && _items[i].space) i++;
            }
        }
    }

    private void EmitLine(int start, int end)
    {
        float ascent = 0, descent = 0, lineHeight = 0;
        for (int j = start; j < end; j++)
        {
            var strike = _items[j].strike;
            if (strike is null) continue;
            ascent = MathF.Max(ascent, strike.ascent);
            descent = MathF.Max(descent, strike.descent);
            lineHeight = MathF.Max(lineHeight, strike.lineHeight);
        }
        if (lineHeight <= 0)
        {
            // An empty line, or one of zero-width spaces alone, takes its height from the primary
            // font.
            var primary = _glyphs.PrimaryStrike(_pixelSize);
            (ascent, descent, lineHeight) = (primary.ascent, primary.descent, primary.lineHeight);
        }
        lineHeight = MathF.Max(lineHeight, ascent + descent) * _scale;
        ascent *= _scale;
        descent *= _scale;

        int first = _layout.glyphCount;
        float x = 0, width = 0;
        for (int j = start; j < end; j++)
        {
            ref var item = ref _items[j];
            // Glyphs without ink are not stored, but their advance still moves the pen.
            if (item.hasImage) _layout.AddGlyph(item.glyph, x);
            x += item.advance;
            if (!item.space) width = x;
        }

        // Spare height is split evenly above and below: ascent 12, descent 4 and line height 20
        // put the baseline 14 below the line's top.
        _layout.AddLine(new TextLayout.Line
        {
            width = width,
            baseline = _top + ascent + (lineHeight - ascent - descent) / 2,
            height = lineHeight,
            firstGlyph = first,
            glyphCount = _layout.glyphCount - first,
        });
        _top += lineHeight;
        _layout.width = MathF.Max(_layout.width, width);
    }
}
