using System.Globalization;
using System.Numerics;
using System.Xml;
using Engine;

namespace KissGame.Levels;

/// <summary>
/// Base of the catalogue records that read themselves from an XML node. A record is made empty, from a text
/// resource by name, or from a node; derived classes fill themselves in <see cref="Parse"/>.
///
/// The attribute readers never throw: an absent attribute gives the reader's default, and a text that is
/// not of the expected kind gives the default too, with a warning naming the attribute, so a hand-edited
/// catalogue with a typo still loads.
/// </summary>
public class XmlInfo
{
    private static readonly string[] DefaultSeparators = [",", " "];

    public XmlInfo()
    {
    }

    public XmlInfo(string? resourceName) => LoadResource(resourceName);

    public XmlInfo(XmlNode? document) => ReadNode(document);

    /// <summary>Fills the record from the node; the base record has nothing to read.</summary>
    public virtual void Parse(XmlNode node)
    {
    }

    protected void LoadResource(string? resourceName)
    {
        if (string.IsNullOrEmpty(resourceName)) return;
        var asset = Resources.Load<TextAsset>(resourceName);
        if (asset is null)
        {
            PlatformLog.Log("Asset " + resourceName + " not found!");
            return;
        }
        var document = ReadDocument(resourceName, asset.text);
        if (document is not null) Parse(document);
    }

    protected void ReadNode(XmlNode? document)
    {
        if (document is not null) Parse(document);
    }

    /// <summary>
    /// The text as a document, or null (logged) when it is not well-formed XML. Document type declarations
    /// are refused and nothing outside the text is ever fetched: the resource may come from a bundle.
    /// A text holding no element at all gives an empty document, which Parse reports as having no root.
    /// </summary>
    internal static XmlDocument? ReadDocument(string name, string text)
    {
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), SafeSettings(ConformanceLevel.Document));
            document.Load(reader);
            return document;
        }
        // A malformed declaration (version="1.é") is refused by the document, not the reader, as an argument.
        catch (Exception e) when (e is XmlException or ArgumentException)
        {
            if (HoldsNoElement(text)) return new XmlDocument { XmlResolver = null };
            PlatformLog.LogError("Asset " + name + " is not well-formed XML (" + e.Message.TrimEnd('.') + "); it is ignored.");
            return null;
        }
    }

    private static XmlReaderSettings SafeSettings(ConformanceLevel level) => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        ConformanceLevel = level,
        MaxCharactersInDocument = 16 * 1024 * 1024,
    };

    private static bool HoldsNoElement(string text)
    {
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), SafeSettings(ConformanceLevel.Fragment));
            while (reader.Read())
                if (reader.NodeType == XmlNodeType.Element) return false;
            return true;
        }
        catch (XmlException)
        {
            return false;
        }
    }

    // ---------- attribute readers ----------

    /// <summary>A decimal 32-bit integer with optional sign and surrounding white space; absent: 0.</summary>
    public static int ParseInt(XmlAttribute? attribute)
    {
        if (attribute is null) return 0;
        if (TryInt(attribute.Value, out int value)) return value;
        Warn(attribute, "a whole number");
        return 0;
    }

    public static string ParseString(XmlAttribute? attribute) => attribute?.Value ?? "";

    /// <summary>A decimal number with "." as the decimal point, whatever the machine's language; absent: 0.</summary>
    public static float ParseFloat(XmlAttribute? attribute)
    {
        if (attribute is null) return 0f;
        if (TryFloat(attribute.Value, out float value)) return value;
        Warn(attribute, "a number");
        return 0f;
    }

    /// <summary>"true" or "false" in any letter case; absent: false.</summary>
    public static bool ParseBool(XmlAttribute? attribute)
    {
        if (attribute is null) return false;
        var text = attribute.Value.Trim();
        if (text.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (!text.Equals("false", StringComparison.OrdinalIgnoreCase)) Warn(attribute, "true or false");
        return false;
    }

    public static List<int> ParseListInt(XmlAttribute? attribute) => ParseListInt(attribute, DefaultSeparators);

    /// <summary>Integers between any mix of the separators; empty pieces are skipped; absent: an empty list.</summary>
    public static List<int> ParseListInt(XmlAttribute? attribute, string[] separators)
    {
        var list = new List<int>();
        if (attribute is null) return list;
        foreach (var piece in attribute.Value.Split(separators, StringSplitOptions.RemoveEmptyEntries))
        {
            var text = piece.Trim(' ');
            if (text.Length == 0) continue;
            if (TryInt(text, out int value)) list.Add(value);
            else Warn(attribute, "whole numbers", "the piece \"" + text + "\" is skipped");
        }
        return list;
    }

    public static Vector2 ParseVector2(XmlAttribute? attribute) => ParseVector2(attribute, DefaultSeparators);

    public static Vector2 ParseVector2(XmlAttribute? attribute, string[] separators)
    {
        var v = ParseNumbers(attribute, separators, 2);
        return new Vector2(v[0], v[1]);
    }

    public static Vector3 ParseVector3(XmlAttribute? attribute) => ParseVector3(attribute, DefaultSeparators);

    public static Vector3 ParseVector3(XmlAttribute? attribute, string[] separators)
    {
        var v = ParseNumbers(attribute, separators, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    public static Rect ParseRect(XmlAttribute? attribute) => ParseRect(attribute, DefaultSeparators);

    public static Rect ParseRect(XmlAttribute? attribute, string[] separators)
    {
        var v = ParseNumbers(attribute, separators, 4);
        return new Rect(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Up to `count` numbers; missing trailing ones are 0. The text is cut into at most `count` pieces, so
    /// anything beyond the last component stays in the last piece, which then does not read as a number:
    /// that component is 0 and a warning says so.
    /// </summary>
    private static float[] ParseNumbers(XmlAttribute? attribute, string[] separators, int count)
    {
        var values = new float[count];
        if (attribute is null) return values;
        var pieces = SplitAtMost(attribute.Value, separators, count);
        for (int i = 0; i < pieces.Count; i++)
        {
            if (TryFloat(pieces[i], out float value)) values[i] = value;
            else Warn(attribute, count + " numbers", "component " + (i + 1) + " (\"" + pieces[i] + "\") is read as 0");
        }
        return values;
    }

    /// <summary>The non-empty pieces between separators; when there are more than `max`, the last holds the rest of the text.</summary>
    private static List<string> SplitAtMost(string text, string[] separators, int max)
    {
        var starts = new List<(int start, int end)>();
        int pos = 0, pieceStart = 0;
        while (pos <= text.Length)
        {
            int sepLength = pos < text.Length ? SeparatorAt(text, pos, separators) : 1;
            if (sepLength == 0)
            {
                pos++;
                continue;
            }
            if (pos > pieceStart) starts.Add((pieceStart, pos));
            pos += sepLength;
            pieceStart = pos;
        }
        var pieces = new List<string>(Math.Min(starts.Count, max));
        for (int i = 0; i < starts.Count && i < max; i++)
        {
            int end = i == max - 1 ? starts[^1].end : starts[i].end;
            pieces.Add(text[starts[i].start..end].Trim(' '));
        }
        return pieces;
    }

    private static int SeparatorAt(string text, int pos, string[] separators)
    {
        foreach (var s in separators)
            if (s.Length > 0 && string.CompareOrdinal(text, pos, s, 0, s.Length) == 0) return s.Length;
        return 0;
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);

    private static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static void Warn(XmlAttribute attribute, string expected, string outcome = "it is read as the default")
    {
        var owner = attribute.OwnerElement?.Name ?? "?";
        PlatformLog.LogWarning("Warning! attribute " + attribute.Name + "=\"" + attribute.Value + "\" of <" + owner + "> should be "
            + expected + "; " + outcome + ". Check levels.xml");
    }
}
