using SkiaSharp;

namespace Engine.Desktop;

/// <summary>
/// Draws single glyphs as alpha images (through a reused scratch bitmap) and packs them into the atlas.
/// Each image has a clear pixel of margin on every side, so filtering never pulls in a neighbour's ink.
/// </summary>
internal sealed class GlyphRasterizer : IDisposable
{
    public const int Margin = 1;

    // Made on first use: without the native library only boxes are drawn, and they need none of it.
    private SKPaint? _paint;
    private SKBitmap? _scratch;
    private SKCanvas? _canvas;

    /// <summary>Draws a glyph into the scratch bitmap without keeping it (loads what drawing needs); returns its advance.</summary>
    public float Measure(SKFont font, int codepoint)
    {
        _paint ??= new SKPaint { Color = SKColors.White, IsAntialias = true };
        Span<ushort> ids = stackalloc ushort[1];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        ids[0] = font.GetGlyph(codepoint);
        font.GetGlyphWidths(ids, widths, bounds, _paint);
        var canvas = Scratch(64, 64);
        canvas.Clear(SKColors.Transparent);
        using var builder = new SKTextBlobBuilder();
        var run = builder.AllocatePositionedRun(font, 1);
        run.Glyphs[0] = ids[0];
        run.Positions[0] = SKPoint.Empty;
        using var blob = builder.Build();
        if (blob is not null) canvas.DrawText(blob, 8, 48, _paint);
        canvas.Flush();
        return widths[0];
    }

    public AtlasGlyph Rasterize(SKFont font, int codepoint, GlyphAtlas atlas)
    {
        _paint ??= new SKPaint { Color = SKColors.White, IsAntialias = true };
        ushort id = font.GetGlyph(codepoint);
        Span<ushort> ids = stackalloc ushort[1];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        ids[0] = id;
        font.GetGlyphWidths(ids, widths, bounds, _paint);
        // Whole-pixel advances: with pens on whole pixels, fractional ones would make the gaps between
        // letters uneven by up to a pixel, which small text shows.
        float advance = MathF.Round(widths[0]);
        var b = bounds[0];
        if (b.IsEmpty) return new AtlasGlyph(0, 0, 0, 0, 0, 0, 0, advance);

        // Bounds are relative to the pen on the baseline; round outwards so no ink is cut.
        int left = (int)MathF.Floor(b.Left) - Margin, top = (int)MathF.Floor(b.Top) - Margin;
        int w = System.Math.Min((int)MathF.Ceiling(b.Right) + Margin - left, atlas.pageSize);
        int h = System.Math.Min((int)MathF.Ceiling(b.Bottom) + Margin - top, atlas.pageSize);

        var canvas = Scratch(w, h);
        canvas.Clear(SKColors.Transparent);
        using (var builder = new SKTextBlobBuilder())
        {
            var run = builder.AllocatePositionedRun(font, 1);
            run.Glyphs[0] = id;
            run.Positions[0] = SKPoint.Empty;
            using var blob = builder.Build();
            if (blob is not null) canvas.DrawText(blob, -left, -top, _paint);
        }
        canvas.Flush();

        var (page, x, y) = atlas.Reserve(w, h);
        atlas.Write(page, x, y, w, h, _scratch!.GetPixelSpan(), _scratch.RowBytes);
        return new AtlasGlyph(page, x, y, w, h, left, top, advance);
    }

    /// <summary>
    /// The box drawn for a character no font has: a hollow rectangle about the height of a capital,
    /// drawn by hand so it shows even when the font library itself is missing.
    /// </summary>
    public static AtlasGlyph Box(int pixelSize, GlyphAtlas atlas)
    {
        int side = System.Math.Max(1, (int)MathF.Round(pixelSize * 0.08f));
        int boxW = System.Math.Max(3, (int)MathF.Round(pixelSize * 0.5f));
        int boxH = System.Math.Max(4, (int)MathF.Round(pixelSize * 0.7f));
        int stroke = System.Math.Max(1, (int)MathF.Round(pixelSize / 14f));
        int w = System.Math.Min(boxW + 2 * Margin, atlas.pageSize), h = System.Math.Min(boxH + 2 * Margin, atlas.pageSize);
        var alpha = new byte[w * h];
        for (int y = Margin; y < h - Margin; y++)
        {
            for (int x = Margin; x < w - Margin; x++)
            {
                bool edge = x < Margin + stroke || x >= w - Margin - stroke || y < Margin + stroke || y >= h - Margin - stroke;
                if (edge) alpha[y * w + x] = 255;
            }
        }
        var (page, px, py) = atlas.Reserve(w, h);
        atlas.Write(page, px, py, w, h, alpha, w);
        return new AtlasGlyph(page, px, py, w, h, side - Margin, -boxH - Margin, boxW + 2 * side);
    }

    private SKCanvas Scratch(int w, int h)
    {
        if (_scratch is null || _canvas is null || _scratch.Width < w || _scratch.Height < h)
        {
            _canvas?.Dispose();
            _scratch?.Dispose();
            int size = System.Math.Max(64, System.Math.Max(w, h));
            _scratch = new SKBitmap(new SKImageInfo(size, size, SKColorType.Alpha8, SKAlphaType.Premul));
            _canvas = new SKCanvas(_scratch);
        }
        return _canvas;
    }

    public void Dispose()
    {
        _canvas?.Dispose();
        _scratch?.Dispose();
        _paint?.Dispose();
    }
}
