namespace Engine;

/// <summary>
/// Where a picture's opaque part lies inside its image and how round its corners are, measured once from
/// its pixels: the keyboard focus ring follows it, so a round button gets a round ring and a pill a pill.
/// </summary>
public readonly struct PictureOutline
{
    /// <summary>The longest side, in pixels, a picture is rasterized at to be measured.</summary>
    internal const int MeasureSize = 96;

    // Above this alpha a pixel is part of the picture.
    private const byte Opaque = 128;

    // A corner rounded with radius r leaves r (1 - 1/√2) of its diagonal empty.
    private static readonly float DiagonalToRadius = 1f / (1f - 1f / MathF.Sqrt(2f));

    public PictureOutline(float left, float top, float right, float bottom, float cornerRadius)
    {
        this.left = left;
        this.top = top;
        this.right = right;
        this.bottom = bottom;
        this.cornerRadius = cornerRadius;
    }

    /// <summary>The empty margins on each side, as shares (0..1) of the image's width or height.</summary>
    public float left { get; }
    public float top { get; }
    public float right { get; }
    public float bottom { get; }

    /// <summary>The corners' radius as a share of the opaque part's shorter side: 0 square, 0.5 round (a circle or a pill).</summary>
    public float cornerRadius { get; }

    /// <summary>The whole image, square-cornered: what a picture with no opaque pixel (or none measured) gets.</summary>
    public static PictureOutline Full => default;

    /// <summary>Measures premultiplied RGBA pixels, rows top to bottom.</summary>
    public static PictureOutline Measure(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return Full;
        int minX = width, minY = height, maxX = -1, maxY = -1;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (rgba[(y * width + x) * 4 + 3] < Opaque) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        if (maxX < 0) return Full;

        int w = maxX - minX + 1, h = maxY - minY + 1;
        int shorter = Math.Min(w, h);
        // Each corner: how far along its diagonal, inwards, the first opaque pixel is.
        float sum = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            int dx = corner is 0 or 3 ? 1 : -1, dy = corner < 2 ? 1 : -1;
            int x0 = dx > 0 ? minX : maxX, y0 = dy > 0 ? minY : maxY;
            int k = 0;
            while (k < shorter && rgba[((y0 + dy * k) * width + x0 + dx * k) * 4 + 3] < Opaque) k++;
            sum += k;
        }
        float radius = MathF.Min(sum / 4f * DiagonalToRadius, shorter / 2f);
        return new PictureOutline(
            (float)minX / width, (float)minY / height, (float)(width - 1 - maxX) / width, (float)(height - 1 - maxY) / height,
            shorter > 0 ? radius / shorter : 0f);
    }
}
