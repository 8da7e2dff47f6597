using System.Xml;
using SkiaSharp;
using Svg;
using Svg.Skia;

namespace Engine.Desktop;

/// <summary>
/// SVG and PNG files to premultiplied RGBA8 pixels through Skia. Every call makes its own SVG document,
/// surface and canvas (none of them may be shared between threads), so any number of worker threads can
/// rasterize at once. Pixels are drawn straight into the managed array that is handed back.
/// </summary>
public sealed class SkiaImageRasterizer : IImageRasterizer
{
    public (float width, float height) Measure(byte[] data, string extension)
    {
        ArgumentNullException.ThrowIfNull(data);
        switch (extension)
        {
            case ".svg":
                using (var svg = LoadSvg(data))
                {
                    var r = svg.Picture!.CullRect;
                    return (r.Width, r.Height);
                }
            case ".png":
                using (var codec = OpenPng(data))
                    return (codec.Info.Width, codec.Info.Height);
            default:
                throw UnknownFormat(extension);
        }
    }

    public RasterImage Rasterize(byte[] data, string extension, int pixelWidth, int pixelHeight)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (pixelWidth <= 0 || pixelHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelWidth), $"An image is rasterized at a positive size; {pixelWidth} × {pixelHeight} was asked.");
        return extension switch
        {
            ".svg" => RasterizeSvg(data, pixelWidth, pixelHeight),
            ".png" => RasterizePng(data, pixelWidth, pixelHeight),
            _ => throw UnknownFormat(extension),
        };
    }

    private static InvalidDataException UnknownFormat(string extension) =>
        new($"'{extension}' is not an image format the game reads (.svg, .png)");

    private static RasterImage RasterizeSvg(byte[] data, int width, int height)
    {
        using var svg = LoadSvg(data);
        var picture = svg.Picture!;
        var bounds = picture.CullRect;
        return Draw(width, height, canvas =>
        {
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        });
    }

    private static RasterImage RasterizePng(byte[] data, int width, int height)
    {
        using var codec = OpenPng(data);
        var own = codec.Info;
        // Decoding into a premultiplied RGBA target premultiplies on the way: no second pass.
        var info = new SKImageInfo(own.Width, own.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        SKCodecResult result;
        unsafe
        {
            fixed (byte* p = pixels) result = codec.GetPixels(info, (nint)p);
        }
        if (result != SKCodecResult.Success)
            throw new InvalidDataException(result == SKCodecResult.IncompleteInput
                ? "the PNG file is cut short (incomplete image data)"
                : $"the PNG image data could not be decoded ({result})");
        if (width == own.Width && height == own.Height) return new RasterImage(width, height, pixels);

        unsafe
        {
            fixed (byte* p = pixels)
            {
                using var source = SKImage.FromPixels(info, (nint)p, info.RowBytes)
                    ?? throw new InvalidDataException("the decoded PNG could not be read back for scaling");
                return Draw(width, height, canvas =>
                    canvas.DrawImage(source, new SKRect(0, 0, width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)));
            }
        }
    }

    // Draws onto a cleared premultiplied RGBA8 surface backed by the returned array (rows of width × 4 bytes).
    private static RasterImage Draw(int width, int height, Action<SKCanvas> paint)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                using var surface = SKSurface.Create(info, (nint)p, info.RowBytes)
                    ?? throw new ArgumentOutOfRangeException(nameof(width), $"Skia cannot make a {width} × {height} drawing surface.");
                paint(surface.Canvas);
                surface.Canvas.Flush();
            }
        }
        return new RasterImage(width, height, pixels);
    }

    private static SKSvg LoadSvg(byte[] data)
    {
        var svg = new SKSvg();
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            // Svg.Skia reports a bad document in several ways (XML errors, a null deep inside for a
            // non-<svg> root); to the game they all mean one thing.
            SKPicture? picture;
            try
            {
                RequireSvgRoot(data);
                picture = svg.Load(stream);
            }
            catch (XmlException e) { throw new InvalidDataException($"not valid SVG: {e.Message}", e); }
            catch (Exception e) when (e is NullReferenceException or InvalidOperationException or ArgumentException or FormatException or InvalidCastException or IndexOutOfRangeException)
            {
                throw new InvalidDataException($"not a readable SVG document ({e.GetType().Name}: {e.Message}); the root element must be <svg>", e);
            }
            if (picture is null) throw new InvalidDataException("not a readable SVG document (nothing could be drawn from it); the root element must be <svg>");
            var r = picture.CullRect;
            var doc = svg.SourceDocument;
            // Without a view box and with relative (default 100 %) sizes, Skia guesses a size from the
            // content; art must say its size, or it would be placed differently than drawn.
            bool sized = doc is null || !doc.ViewBox.Equals(SvgViewBox.Empty)
                || (doc.Width.Type != SvgUnitType.Percentage && doc.Height.Type != SvgUnitType.Percentage);
            if (!sized || !(r.Width > 0) || !(r.Height > 0))
                throw new InvalidDataException($"the SVG has no size ({r.Width} × {r.Height}); give the <svg> a viewBox, and width and height");
            return svg;
        }
        catch
        {
            svg.Dispose();
            throw;
        }
    }

    // The SVG reader would happily draw an <svg> found deep inside some other document.
    private static void RequireSvgRoot(byte[] data)
    {
        using var stream = new MemoryStream(data, writable: false);
        using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        reader.MoveToContent();
        if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "svg")
            throw new InvalidDataException($"not an SVG document: the root element is <{reader.LocalName}>, not <svg>");
    }

    private static SKCodec OpenPng(byte[] data)
    {
        var codec = SKCodec.Create(new MemoryStream(data, writable: false), out var result);
        if (codec is null)
            throw new InvalidDataException(result == SKCodecResult.IncompleteInput
                ? "the PNG file is cut short"
                : "not a PNG file (its signature or header is wrong)");
        if (codec.EncodedFormat != SKEncodedImageFormat.Png)
        {
            var format = codec.EncodedFormat;
            codec.Dispose();
            throw new InvalidDataException($"the file is {format}, not PNG; convert it to PNG");
        }
        return codec;
    }
}
