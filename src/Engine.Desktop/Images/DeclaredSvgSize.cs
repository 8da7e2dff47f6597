using System.Globalization;
using System.Xml;

namespace Engine.Desktop;

/// <summary>
/// The size an SVG states on its root element, read without parsing the drawing, in the cases where it is
/// plainly the size the drawing library gives the picture: width and height in whole pixels (plain numbers
/// or "px"), or, with neither of them, a view box whose width and height are whole numbers. Anything else
/// (other units, percentages, fractions, one side only, a broken header) is left to the full parse.
/// </summary>
internal static class DeclaredSvgSize
{
    private static readonly char[] ViewBoxSeparators = [' ', ',', '\t', '\n', '\r'];
    private static readonly XmlReaderSettings Settings = new() { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true, IgnoreProcessingInstructions = true };

    public static bool TryRead(byte[] data, out (float width, float height) size)
    {
        size = default;
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            using var reader = XmlReader.Create(stream, Settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg") return false;
            string? width = reader.GetAttribute("width"), height = reader.GetAttribute("height");
            if (width is not null || height is not null)
            {
                if (!Pixels(width, out float w) || !Pixels(height, out float h)) return false;
                size = (w, h);
                return true;
            }
            var box = reader.GetAttribute("viewBox")?.Split(ViewBoxSeparators, StringSplitOptions.RemoveEmptyEntries);
            if (box is not { Length: 4 }) return false;
            var numbers = new float[4];
            for (int i = 0; i < 4; i++)
                if (!float.TryParse(box[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !float.IsFinite(numbers[i])) return false;
            if (!Whole(numbers[2]) || !Whole(numbers[3])) return false;
            size = (numbers[2], numbers[3]);
            return true;
        }
        catch (XmlException)
        {
            return false; // the full parse says what is wrong
        }
    }

    private static bool Pixels(string? text, out float value)
    {
        value = 0;
        if (text is null) return false;
        var t = text.Trim();
        if (t.EndsWith("px", StringComparison.Ordinal)) t = t[..^2].TrimEnd();
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && Whole(value);
    }

    private static bool Whole(float value) => value > 0 && value < 1e6f && value == MathF.Floor(value);
}
