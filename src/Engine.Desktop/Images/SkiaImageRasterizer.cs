using System.Xml;
using SkiaSharp;
using Svg;
using Svg.Skia;

namespace Engine.Desktop;

/// <summary>
/// SVG and PNG files to premultiplied RGBA8 pixels through Skia. Every rasterization draws on its own surface
/// and canvas (none may be shared between threads), so any number of worker threads can rasterize at once.
/// An SVG is parsed once: the parsed picture, kept by content, serves its measure and every size it is
/// rasterized at. Pixels go to native memory that the upload hands back at once.
///
/// Given the data folder's cache, the pictures of the first frames are kept rasterized there between
/// starts (see StartupRasterCache) until `FinishStartup`.
/// </summary>
public sealed class SkiaImageRasterizer : IImageRasterizer
{
    /// <summary>Parsed SVG documents kept for rasterizing again at another size.</summary>
    internal const int KeptPictures = 256;

    private readonly ParsedPictures _pictures = new(KeptPictures);
    private readonly StartupRasterCache? _startup;

    public SkiaImageRasterizer() { }

    /// <param name="cacheFolder">The data folder's `cache/`; null keeps nothing between starts.</param>
    public SkiaImageRasterizer(string? cacheFolder)
    {
        if (cacheFolder is null) return;
        _startup = new StartupRasterCache(cacheFolder);
        _startup.BeginPreload();
    }

    /// <summary>The engine the pictures are for: its log hears about damaged cache files.</summary>
    public void Attach(BackendLink engine) => _startup?.log.Attach(engine);

    /// <summary>The cache of the first frames' pictures, when there is one (for tests and benches).</summary>
    internal StartupRasterCache? startupCache => _startup;

    /// <summary>
    /// Loads the SVG and drawing libraries on a worker thread (their first use costs more than the window
    /// takes to open) by drawing a small picture that uses what the art uses.
    /// </summary>
    public Task WarmUp() => Task.Run(() =>
    {
        try
        {
            using var svg = LoadSvg(WarmUpPicture.Bytes);
            using var image = Draw(svg.Picture!, 32, 32);
        }
        catch (Exception e) when (e is InvalidDataException or TypeInitializationException or DllNotFoundException)
        {
            // The real pictures report the problem, each where it is used.
        }
    });

    /// <summary>The first game scene is on screen: the cache keeps what the start needed (on a worker).</summary>
    public Task FinishStartup() => _startup?.Finish() ?? Task.CompletedTask;

    public (float width, float height) Measure(byte[] data, string extension)
    {
        ArgumentNullException.ThrowIfNull(data);
        switch (extension)
        {
            case ".svg":
            {
                var key = StartupRasterCache.KeyOf(data);
                if (_startup is not null && _startup.TryMeasure(key, extension, out var known)) return known;
                // A size the document states in pixels is read from its root element alone: the parse
                // (the slow part) is left to the rasterization, which runs on a worker when a scene loads.
                if (DeclaredSvgSize.TryRead(data, out var declared))
                {
                    _startup?.NoteMeasured(key, extension, declared);
                    return declared;
                }
                var r = Parsed(key, data).Picture!.CullRect;
                _startup?.NoteMeasured(key, extension, (r.Width, r.Height));
                return (r.Width, r.Height);
            }
            case ".png":
                using (var codec = OpenPng(data))
                    return (codec.Info.Width, codec.Info.Height);
            default:
                throw UnknownFormat(extension);
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "A kept image is handed to the caller, who owns it as it owns every image rasterized here.")]
    public RasterImage Rasterize(byte[] data, string extension, int pixelWidth, int pixelHeight)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (pixelWidth <= 0 || pixelHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelWidth), $"An image is rasterized at a positive size; {pixelWidth} × {pixelHeight} was asked.");
        if (extension is not (".svg" or ".png")) throw UnknownFormat(extension);
        var key = StartupRasterCache.KeyOf(data);
        if (_startup?.TryTake(key, pixelWidth, pixelHeight) is { } cached) return cached;
        var image = extension == ".svg"
            ? RasterizeSvg(Parsed(key, data), pixelWidth, pixelHeight)
            : RasterizePng(data, pixelWidth, pixelHeight);
        _startup?.Keep(key, image);
        return image;
    }

    private int _parses;

    /// <summary>How many SVG documents have been parsed (each picture once while it is kept), for benches and tests.</summary>
    public int parses => _parses;

    private SKSvg Parsed(string key, byte[] data) => _pictures.Get(key, () =>
    {
        Interlocked.Increment(ref _parses);
        return LoadSvg(data);
    });

    private static InvalidDataException UnknownFormat(string extension) =>
        new($"'{extension}' is not an image format the game reads (.svg, .png)");

    private static RasterImage RasterizeSvg(SKSvg svg, int width, int height) => Draw(svg.Picture!, width, height);

    private static RasterImage Draw(SKPicture picture, int width, int height)
    {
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
        var decoded = new RasterImage(own.Width, own.Height, new NativePixelBuffer(info.BytesSize));
        SKCodecResult result;
        unsafe
        {
            fixed (byte* p = decoded.pixels) result = codec.GetPixels(info, (nint)p);
        }
        if (result != SKCodecResult.Success)
        {
            decoded.Dispose();
            throw new InvalidDataException(result == SKCodecResult.IncompleteInput
                ? "the PNG file is cut short (incomplete image data)"
                : $"the PNG image data could not be decoded ({result})");
        }
        if (width == own.Width && height == own.Height) return decoded;

        using (decoded)
        unsafe
        {
            fixed (byte* p = decoded.pixels)
            {
                using var source = SKImage.FromPixels(info, (nint)p, info.RowBytes)
                    ?? throw new InvalidDataException("the decoded PNG could not be read back for scaling");
                return Draw(width, height, canvas =>
                    canvas.DrawImage(source, new SKRect(0, 0, width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)));
            }
        }
    }

    // Draws onto a cleared premultiplied RGBA8 surface over native memory (rows of width × 4 bytes).
    private static RasterImage Draw(int width, int height, Action<SKCanvas> paint)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var buffer = new NativePixelBuffer(info.BytesSize);
        var image = new RasterImage(width, height, buffer);
        try
        {
            using var surface = SKSurface.Create(info, buffer.address, info.RowBytes)
                ?? throw new ArgumentOutOfRangeException(nameof(width), $"Skia cannot make a {width} × {height} drawing surface.");
            surface.Canvas.Clear(SKColors.Transparent);
            paint(surface.Canvas);
            surface.Canvas.Flush();
        }
        catch
        {
            image.Dispose();
            throw;
        }
        return image;
    }

    private static SKSvg LoadSvg(byte[] data)
    {
        var svg = new SKSvg();
        SKSvg? unowned = svg;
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
            unowned = null;
            return svg;
        }
        finally
        {
            unowned?.Dispose();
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
