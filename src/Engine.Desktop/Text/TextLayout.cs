namespace Engine.Desktop;

/// <summary>
/// A text laid out at one size and width: its lines (width, baseline, height) and the glyphs with ink on
/// each, with pen positions from the line's start. Alignment is applied when drawing, so one layout serves
/// every rectangle and anchor. Layouts are cached and reused, so their arrays only ever grow.
/// </summary>
internal sealed class TextLayout
{
    public struct PlacedGlyph
    {
        public int glyph;
        public float x;
    }

    public struct Line
    {
        /// <summary>Width without trailing spaces.</summary>
        public float width;
        /// <summary>Baseline from the top of the text.</summary>
        public float baseline;
        public float height;
        public int firstGlyph, glyphCount;
    }

    public PlacedGlyph[] glyphs = new PlacedGlyph[16];
    public int glyphCount;
    public Line[] lines = new Line[2];
    public int lineCount;

    /// <summary>The widest line and the sum of line heights.</summary>
    public float width, height;

    /// <summary>How much the atlas glyphs are scaled (above 1 only for sizes larger than glyphs are rasterized at).</summary>
    public float scale = 1;

    /// <summary>When the layout was last asked for, to keep the cache to the texts still in use.</summary>
    public long lastUsed;

    public void Clear()
    {
        glyphCount = 0;
        lineCount = 0;
        width = height = 0;
        scale = 1;
    }

    public void AddGlyph(int glyph, float x)
    {
        if (glyphCount == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
        glyphs[glyphCount++] = new PlacedGlyph { glyph = glyph, x = x };
    }

    public void AddLine(in Line line)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = line;
    }
}
