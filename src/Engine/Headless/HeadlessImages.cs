/*
 * Reads image dimensions from raw bytes, using fixed header offsets for PNG and an XML reader for
 * SVG. Measure picks the route by extension, and Rasterize runs Measure first purely as a check
 * before it returns a zeroed pixel buffer. Malformed XML, a wrong PNG header and an unknown
 * extension all surface as InvalidDataException.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Xml;

namespace Engine;

/// <summary>
/// Image sizes without a drawing library: an SVG's width/height or view box, a PNG's header. Rasterizing
/// gives transparent pixels of the asked size, since nothing is shown headless.
/// </summary>
public sealed class HeadlessImages : IImageRasterizer
{
    private static readonly char[] ViewBoxSeparators = [' ', ','];

    public (float width, float height) Measure(byte[] data, string extension)
    {
        // The match is exact, so the extension needs its dot and lower case.
        switch (extension)
        {
            case ".png":
                if (data.Length < 24 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException("not a PNG file");
                // Width sits in bytes 16 to 19 and height in bytes 20 to 23, both big-endian,
                // hence the 24-byte minimum above.
                return (BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20)));
            case ".svg":
                return MeasureSvg(data);
            default:
                throw new InvalidDataException($"'{extension}' is not an image format the game reads (.svg, .png)");
        }
    }

    public RasterImage Rasterize(byte[] data, string extension, int pixelWidth, int pixelHeight)
    {
        Measure(data, extension);
        return new RasterImage(pixelWidth, pixelHeight, new byte[pixelWidth * pixelHeight * 4]);
    }

    private static (float, float) MeasureSvg(byte[] data)
    {
        try
        {
            using var stream = new MemoryStream(data);
            // With DTDs prohibited, a DOCTYPE makes the reader throw XmlException, which the catch
            // below turns into InvalidDataException.
            using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            reader.MoveToContent();
            if (reader.LocalName != "svg") throw new InvalidDataException("the root element is not <svg>");
            float w = Length(reader.GetAttribute("width")), h = Length(reader.GetAttribute("height"));
            // A missing, zero or unparsable size such as "100%" comes back from Length as 0 and
            // falls through to the viewBox, where "0 0 24 16" gives (24, 16).
            if (w > 0 && h > 0) return (w, h);
            var box = reader.GetAttribute("viewBox")?.Split(ViewBoxSeparators, StringSplitOptions.RemoveEmptyEntries);
            if (box is { Length: 4 }) return (Length(box[2]), Length(box[3]));
            throw new InvalidDataException("the <svg> has neither width and height nor a viewBox");
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"not valid SVG: {e.Message}", e);
        }
    }

    private static float Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0;
        var t = text.Trim();
        if (t.EndsWith("px", StringComparison.Ordinal)) t = t[..^2];
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }
}
