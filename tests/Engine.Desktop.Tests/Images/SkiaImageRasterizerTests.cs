/*
 * Rasterizes small SVG and PNG pictures built in memory and checks sizes, pixels and errors of
 * SkiaImageRasterizer. Pixel reads one RGBA value from the returned buffer and Near compares it
 * within a tolerance, so expected colours are written premultiplied. Damaged or foreign input must
 * end in InvalidDataException with a message that names the problem. The last test shares one
 * rasterizer between eight threads and compares their buffers with ones made beforehand on a
 * single thread.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Engine.Desktop.Tests;

public sealed class SkiaImageRasterizerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share a rasterizer.
    /// </summary>
    private readonly SkiaImageRasterizer _images = new();

    // Left half pure red, right half a blue-to-green gradient, a half-transparent orange band at the bottom.
    private static readonly byte[] Gradient = Encoding.UTF8.GetBytes("""
        <svg xmlns="http://www.w3.org/2000/svg" width="100" height="50" viewBox="0 0 100 50">
          <defs><linearGradient id="g" x1="0" y1="0" x2="1" y2="0">
            <stop offset="0" stop-color="#0000ff"/><stop offset="1" stop-color="#00ff00"/>
          </linearGradient></defs>
          <rect x="0" y="0" width="50" height="40" fill="#ff0000"/>
          <rect x="50" y="0" width="50" height="40" fill="url(#g)"/>
          <rect x="0" y="40" width="100" height="10" fill="#ff8000" fill-opacity="0.5"/>
        </svg>
        """);

    /// <summary>
    /// Rows follow each other from the top without padding, four bytes a pixel: in an image 200
    /// wide, (10, 10) starts at byte (10 * 200 + 10) * 4 = 8040.
    /// </summary>
    private static (int r, int g, int b, int a) Pixel(RasterImage image, int x, int y)
    {
        int i = (y * image.width + x) * 4;
        var p = image.premultipliedRgba;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>
    /// The tolerance applies to each channel by itself and is inclusive; 0 asks for the exact
    /// bytes.
    /// </summary>
    private static void Near((int r, int g, int b, int a) expected, (int r, int g, int b, int a) actual, int tolerance, string where)
    {
        bool ok = Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance
            && Math.Abs(expected.b - actual.b) <= tolerance && Math.Abs(expected.a - actual.a) <= tolerance;
        Assert.True(ok, $"{where}: expected {expected}, got {actual}");
    }

    [Fact]
    public void An_svg_with_a_gradient_fills_the_asked_size_with_premultiplied_rgba_in_that_byte_order()
    {
        Assert.Equal((100f, 50f), _images.Measure(Gradient, ".svg"));
        // Twice the measured size, so a point of the drawing lies at doubled coordinates: the
        // gradient runs from x 100 to 200 and the orange band starts at y 80.
        var image = _images.Rasterize(Gradient, ".svg", 200, 100);

        Assert.Equal((200, 100, 200 * 100 * 4), (image.width, image.height, image.premultipliedRgba.Length));
        Near((255, 0, 0, 255), Pixel(image, 10, 10), 0, "red, byte 0 is R");
        // The centre of pixel 101 is 1.5 % into the gradient, about (0, 4, 251), which is why the
        // ends need a tolerance of 6.
        Near((0, 0, 255, 255), Pixel(image, 101, 40), 6, "gradient start: blue");
        Near((0, 255, 0, 255), Pixel(image, 198, 40), 6, "gradient end: green");
        Near((0, 128, 128, 255), Pixel(image, 150, 40), 6, "gradient middle");
        // #ff8000 at 50 %: premultiplied, so every channel is scaled by alpha
        Near((128, 64, 0, 128), Pixel(image, 100, 90), 2, "half-transparent orange");
        // corners reached: the drawing is stretched to the asked size, not letterboxed
        Near((255, 0, 0, 255), Pixel(image, 0, 0), 0, "top-left corner");
        Near((128, 64, 0, 128), Pixel(image, 199, 99), 2, "bottom-right corner");
    }

    [Fact]
    public void Sizes_come_from_width_and_height_else_the_view_box_and_a_view_box_origin_is_drawn_at_the_corner()
    {
        // The rect covers the left 20 of the 40 units. Pixel (1, 1) shows the point (11, 21)
        // inside it; pixel (35, 15) shows x 45, past its right edge at 30. Without the shift by
        // the origin, (1, 1) would be empty.
        var boxOnly = Encoding.UTF8.GetBytes("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="10 20 40 30"><rect x="10" y="20" width="20" height="30" fill="#00f"/></svg>""");
        Assert.Equal((40f, 30f), _images.Measure(boxOnly, ".svg"));
        var image = _images.Rasterize(boxOnly, ".svg", 40, 30);
        Near((0, 0, 255, 255), Pixel(image, 1, 1), 0, "inside the rect at the view box origin");
        Near((0, 0, 0, 0), Pixel(image, 35, 15), 0, "outside the rect: transparent");
    }

    private static byte[] EncodePng(int width, int height, Func<int, int, SKColor> colour)
    {
        // The bitmap holds straight alpha, so the premultiplied values the tests expect must come
        // from the rasterizer and not from the test data.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) bitmap.SetPixel(x, y, colour(x, y));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    [Fact]
    public void A_png_decodes_to_premultiplied_rgba_at_its_size_or_scaled()
    {
        // Top row opaque red, bottom row blue at alpha 128; premultiplied, that blue becomes 255 *
        // 128 / 255 = 128.
        var png = EncodePng(4, 2, (x, y) => y == 0 ? new SKColor(255, 0, 0) : new SKColor(0, 0, 255, 128));
        Assert.Equal((4f, 2f), _images.Measure(png, ".png"));

        var image = _images.Rasterize(png, ".png", 4, 2);
        Near((255, 0, 0, 255), Pixel(image, 0, 0), 0, "opaque red");
        Near((0, 0, 128, 128), Pixel(image, 3, 1), 1, "half-transparent blue, premultiplied");

        // Four times the size, so source row 0 spreads over rows 0 to 3 and row 1 over rows 4 to
        // 7. Rows 0 and 7 are sampled because they lie farthest from the seam, where scaling may
        // mix the colours.
        var big = _images.Rasterize(png, ".png", 16, 8);
        Assert.Equal((16, 8), (big.width, big.height));
        Near((255, 0, 0, 255), Pixel(big, 8, 0), 1, "scaled: top row still red");
        Near((0, 0, 128, 128), Pixel(big, 8, 7), 1, "scaled: bottom row still blue");
    }

    /// <summary>
    /// The last value is a text the error message must contain. The cut-short PNG keeps 80 bytes,
    /// more than the 8-byte signature and the 25-byte header chunk, so its size is still readable
    /// while the file breaks off later.
    /// </summary>
    public static TheoryData<string, byte[], string, string> Broken => new()
    {
        { "cut-off XML", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\""u8.ToArray(), ".svg", "SVG" },
        { "not XML", "hello"u8.ToArray(), ".svg", "SVG" },
        { "empty file", Array.Empty<byte>(), ".svg", "SVG" },
        { "no size", "<svg xmlns=\"http://www.w3.org/2000/svg\"></svg>"u8.ToArray(), ".svg", "size" },
        { "garbage PNG", "not a png at all, just text"u8.ToArray(), ".png", "PNG" },
        { "cut-short PNG", EncodePng(64, 64, (x, y) => new SKColor((byte)x, (byte)y, 0))[..80], ".png", "PNG" },
        { "other format", "GIF89a\u0001\0\u0001\0\0\0\0;"u8.ToArray(), ".gif", ".gif" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_files_raise_InvalidDataException_saying_what_is_wrong(string what, byte[] data, string extension, string mentioned)
    {
        // Either call may be the one that throws: a file with a whole header can be measured and
        // fail only when its pixels are decoded.
        var e = Assert.Throws<InvalidDataException>(() =>
        {
            _images.Measure(data, extension);
            _images.Rasterize(data, extension, 8, 8);
        });
        Assert.True(e.Message.Contains(mentioned, StringComparison.Ordinal), $"{what}: \"{e.Message}\"");
    }

    [Fact]
    public void A_root_that_is_not_svg_is_refused()
    {
        // The svg element inside has a valid size, so searching the text for any svg element would
        // wrongly accept this file. Rasterize and Measure are asserted apart because each must
        // refuse it without the other.
        var html = "<html><body><svg width=\"10\" height=\"10\"/></body></html>"u8.ToArray();
        var e = Assert.Throws<InvalidDataException>(() => _images.Rasterize(html, ".svg", 8, 8));
        Assert.Contains("<html>", e.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidDataException>(() => _images.Measure(html, ".svg"));
    }

    [Fact]
    public void Eight_threads_rasterizing_at_once_give_the_same_pixels_as_one()
    {
        var files = new[] { Gradient, ArtLike() };
        // Made on one thread before the others start, and copied out of the images, so later
        // drawing cannot change what is compared. At 257 by 131 neither file scales by a whole
        // number, so edges fall between pixels.
        var expected = files.Select(f => _images.Rasterize(f, ".svg", 257, 131).premultipliedRgba.ToArray()).ToArray();
        var mismatches = 0;
        var errors = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            // An exception that escapes a thread would end the whole test process; collected here,
            // it fails only this test.
            try
            {
                for (int i = 0; i < 12; i++)
                {
                    // Even threads start with the first file and odd ones with the second, then
                    // each alternates, so different pictures are likely to be drawn at the same
                    // moment.
                    int k = (t + i) % files.Length;
                    if (!_images.Rasterize(files[k], ".svg", 257, 131).premultipliedRgba.SequenceEqual(expected[k]))
                        Interlocked.Increment(ref mismatches);
                }
            }
            catch (Exception e) { errors.Add(e); }
        })).ToList();
        threads.ForEach(th => th.Start());
        // The results are read only after every thread has ended.
        threads.ForEach(th => th.Join());
        Assert.Empty(errors);
        Assert.Equal(0, mismatches);
        Assert.Contains(expected[1], b => b != 0); // the art-like file really drew something
    }

    // Outlines, a radial gradient and semi-transparent highlights, as the game's art is made.
    private static byte[] ArtLike()
    {
        var sb = new StringBuilder("""<svg xmlns="http://www.w3.org/2000/svg" width="600" height="300" viewBox="0 0 600 300"><defs><radialGradient id="r" cx="0.4" cy="0.4" r="0.6"><stop offset="0" stop-color="#ffd9c2"/><stop offset="1" stop-color="#f3b89a"/></radialGradient></defs>""");
        // Each of the 30 shapes starts 20 units further right and is 120 wide, so neighbours
        // overlap and blend. The last runs from 580 to 700, past the drawing's right edge at 600.
        for (int i = 0; i < 30; i++)
            sb.Append(CultureInfo.InvariantCulture, $"""<path d="M {20 * i} 150 C {20 * i + 40} {30 + i * 3} {20 * i + 80} {270 - i * 2} {20 * i + 120} 150 Z" fill="url(#r)" stroke="#3a2540" stroke-width="6" stroke-linejoin="round"/><ellipse cx="{20 * i + 50}" cy="120" rx="14" ry="8" fill="#ffffff" fill-opacity="0.4"/>""");
        sb.Append("</svg>");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}
