namespace Engine;

/// <summary>Turns image files (.svg, .png) into pixels at any size. Every member is safe on worker threads.</summary>
public interface IImageRasterizer
{
    /// <summary>The image's own size in pixels (an SVG's size or view box, a PNG's pixels); throws InvalidDataException for a broken file.</summary>
    (float width, float height) Measure(byte[] data, string extension);

    /// <summary>The image drawn to fill pixelWidth × pixelHeight; throws InvalidDataException for a broken file.</summary>
    RasterImage Rasterize(byte[] data, string extension, int pixelWidth, int pixelHeight);
}
