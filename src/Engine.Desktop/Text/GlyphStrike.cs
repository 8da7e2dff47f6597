using SkiaSharp;

namespace Engine.Desktop;

/// <summary>
/// One typeface at one pixel size: its font, line metrics, and the atlas glyphs made from it so far,
/// found by codepoint. A strike without a font (no fonts on the machine) still has metrics, for boxes.
/// </summary>
internal sealed class GlyphStrike : IDisposable
{
    private readonly Dictionary<int, int> _glyphs = new();

    public GlyphStrike(SKTypeface? face, int pixelSize)
    {
        this.pixelSize = pixelSize;
        if (face is not null)
        {
            // Whole-pixel glyphs with light hinting: crisp at the size drawn, shapes kept true.
            font = new SKFont(face, pixelSize)
            {
                Edging = SKFontEdging.Antialias,
                Subpixel = false,
                Hinting = SKFontHinting.Slight,
                BaselineSnap = true,
            };
            var m = font.Metrics;
            ascent = -m.Ascent;
            descent = m.Descent;
            lineHeight = ascent + descent + System.Math.Max(0, m.Leading);
        }
        if (ascent + descent <= 0)
        {
            ascent = pixelSize * 0.8f;
            descent = pixelSize * 0.2f;
            lineHeight = pixelSize * 1.2f;
        }
    }

    public int pixelSize { get; }
    public SKFont? font { get; }

    /// <summary>Above and below the baseline, in pixels (both positive).</summary>
    public float ascent { get; }
    public float descent { get; }

    /// <summary>Distance from one baseline to the next.</summary>
    public float lineHeight { get; }

    /// <summary>The atlas glyph of the box drawn for characters no font has; -1 until first needed.</summary>
    public int boxGlyph { get; set; } = -1;

    public bool TryGetGlyph(int codepoint, out int glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    public void AddGlyph(int codepoint, int glyph) => _glyphs[codepoint] = glyph;

    public void Dispose() => font?.Dispose();
}
