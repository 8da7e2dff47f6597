namespace Engine.Tests;

/// <summary>
/// Pictures with real pixels for headless tests: each sprite made here is drawn as the shape it was made
/// with (a disc, a pill, a rounded box), at whatever size it is asked for; other images are measured and
/// drawn as the headless backend draws them (transparent).
/// </summary>
public sealed class ShapeRasterizer : IImageRasterizer
{
    /// <summary>Whether the point (u, v), in shares of the image's width and height from its top-left, is inside the shape.</summary>
    public delegate bool Shape(float u, float v, float width, float height);

    private readonly HeadlessImages _plain = new();
    private readonly List<(byte[] data, Shape shape)> _shapes = new();

    public Sprite Sprite(string name, int width, int height, Shape shape)
    {
        var sprite = WorldFixture.SvgSprite(name, width, height);
        _shapes.Add((sprite.data, shape));
        return sprite;
    }

    public (float width, float height) Measure(byte[] data, string extension) => _plain.Measure(data, extension);

    public RasterImage Rasterize(byte[] data, string extension, int pixelWidth, int pixelHeight)
    {
        var found = _shapes.FirstOrDefault(s => ReferenceEquals(s.data, data)).shape;
        if (found is null) return _plain.Rasterize(data, extension, pixelWidth, pixelHeight);
        return Draw(found, pixelWidth, pixelHeight);
    }

    /// <summary>The shape's pixels: opaque white inside, transparent outside (sampled at pixel centres).</summary>
    public static RasterImage Draw(Shape shape, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (shape((x + 0.5f) / width, (y + 0.5f) / height, width, height))
                    pixels.AsSpan((y * width + x) * 4, 4).Fill(255);
        return new RasterImage(width, height, pixels);
    }

    /// <summary>A rectangle inset by `margin` (a share of each side) with corners of `radius` (a share of its shorter side).</summary>
    public static Shape RoundedBox(float margin, float radius) => (u, v, w, h) =>
    {
        float x = u * w, y = v * h;
        float left = margin * w, right = w - margin * w, top = margin * h, bottom = h - margin * h;
        if (x < left || x > right || y < top || y > bottom) return false;
        float r = radius * MathF.Min(right - left, bottom - top);
        float cx = System.Math.Clamp(x, left + r, right - r), cy = System.Math.Clamp(y, top + r, bottom - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    };
}
