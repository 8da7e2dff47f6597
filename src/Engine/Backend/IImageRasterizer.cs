namespace Engine;

/// <summary>Pixels of an image: premultiplied RGBA8, rows top to bottom.</summary>
public sealed class RasterImage
{
    public RasterImage(int width, int height, byte[] premultipliedRgba)
    {
        if (premultipliedRgba.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, got {premultipliedRgba.Length}.");
        this.width = width;
        this.height = height;
        this.premultipliedRgba = premultipliedRgba;
    }

    public int width { get; }
    public int height { get; }
    public byte[] premultipliedRgba { get; }
}

/// <summary>Turns image files (.svg, .png) into pixels at any size. Every member is safe on worker threads.</summary>
public interface IImageRasterizer
{
    /// <summary>The image's own size in pixels (an SVG's size or view box, a PNG's pixels); throws InvalidDataException for a broken file.</summary>
    (float width, float height) Measure(byte[] data, string extension);

    /// <summary>The image drawn to fill pixelWidth × pixelHeight; throws InvalidDataException for a broken file.</summary>
    RasterImage Rasterize(byte[] data, string extension, int pixelWidth, int pixelHeight);
}
