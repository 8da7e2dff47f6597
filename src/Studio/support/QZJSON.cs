using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;

namespace QZUtils;

/// <summary>
/// The studio's JSON codec: a lenient one-pass decoder (optional commas, trailing text ignored), an encoder
/// that writes the spaced form, and a pretty-printer. Stateless; every operation is static.
/// </summary>
public static class QZJSON
{
    public const int TOKEN_NONE = 0;
    public const int TOKEN_CURLY_OPEN = 1;
    public const int TOKEN_CURLY_CLOSE = 2;
    public const int TOKEN_SQUARED_OPEN = 3;
    public const int TOKEN_SQUARED_CLOSE = 4;
    public const int TOKEN_COLON = 5;
    public const int TOKEN_COMMA = 6;
    public const int TOKEN_STRING = 7;
    public const int TOKEN_NUMBER = 8;
    public const int TOKEN_TRUE = 9;
    public const int TOKEN_FALSE = 10;
    public const int TOKEN_NULL = 11;

    /// <summary>Initial capacity, in characters, of the encoder's output and of the buffer that collects a decoded string.</summary>
    public const int BUILDER_CAPACITY = 2000;

    /// <summary>One level of indentation in <see cref="FormatJson"/>.</summary>
    public const string INDENT_STRING = "    ";

    /// <summary>
    /// The deepest nesting of objects and arrays the codec accepts. Real files stay far below it; hostile text
    /// nested deeper fails like any malformed text instead of exhausting the stack of the recursive decoder.
    /// </summary>
    public const int MAX_NESTING = 512;

    // Above this a pooled string buffer is let go rather than kept for the thread's lifetime.
    private const int MaxPooledBuilder = 64 * 1024;

    [ThreadStatic] private static StringBuilder? t_stringBuffer;
    [ThreadStatic] private static StringBuilder? t_outputBuffer;

    private static readonly SearchValues<char> QuoteOrBackslash = SearchValues.Create("\"\\");
    private static readonly SearchValues<char> EscapedOnWrite = SearchValues.Create("\"\\\b\t\n\f\r");
    private static readonly SearchValues<char> NumberChars = SearchValues.Create("0123456789+-.eE");

    private static readonly double[] PowersOf10 =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
        1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    // ---------------------------------------------------------------- decoding

    /// <summary>The decoded value; none when the text cannot be decoded (and for no text).</summary>
    public static JSONNode? JsonDecode(string? json) => JsonDecode(json, out _);

    /// <summary>
    /// The decoded value, and whether decoding succeeded. No text gives none with success. Whatever follows
    /// the first complete value is ignored. Nesting deeper than <see cref="MAX_NESTING"/> fails.
    /// </summary>
    public static JSONNode? JsonDecode(string? json, out bool success)
    {
        if (json is null)
        {
            success = true;
            return null;
        }
        int index = 0;
        var value = ParseValue(json, ref index, 0);
        success = value is not null;
        return value;
    }

    private static int SkipWhitespace(string json, int index)
    {
        while ((uint)index < (uint)json.Length)
        {
            char c = json[index];
            if (c != ' ' && c != '\t' && c != '\n' && c != '\r') break;
            index++;
        }
        return index;
    }

    /// <summary>The next token, consuming it (words are matched case-sensitively; anything else is none and not consumed).</summary>
    internal static int NextToken(string json, ref int index)
    {
        index = SkipWhitespace(json, index);
        if (index >= json.Length) return TOKEN_NONE;
        switch (json[index])
        {
            case '{': index++; return TOKEN_CURLY_OPEN;
            case '}': index++; return TOKEN_CURLY_CLOSE;
            case '[': index++; return TOKEN_SQUARED_OPEN;
            case ']': index++; return TOKEN_SQUARED_CLOSE;
            case ':': index++; return TOKEN_COLON;
            case ',': index++; return TOKEN_COMMA;
            case '"': index++; return TOKEN_STRING;
            case '-' or (>= '0' and <= '9'): index++; return TOKEN_NUMBER;
        }
        var rest = json.AsSpan(index);
        if (rest.StartsWith("false", StringComparison.Ordinal)) { index += 5; return TOKEN_FALSE; }
        if (rest.StartsWith("true", StringComparison.Ordinal)) { index += 4; return TOKEN_TRUE; }
        if (rest.StartsWith("null", StringComparison.Ordinal)) { index += 4; return TOKEN_NULL; }
        return TOKEN_NONE;
    }

    /// <summary>The next token without moving the position.</summary>
    internal static int LookAhead(string json, int index) => NextToken(json, ref index);

    /// <summary>One value at the position; none when decoding fails. The position ends after the value.</summary>
    private static JSONNode? ParseValue(string json, ref int index, int depth)
    {
        index = SkipWhitespace(json, index);
        if (index >= json.Length) return null;
        switch (json[index])
        {
            case '{': return ParseObject(json, ref index, depth + 1);
            case '[': return ParseArray(json, ref index, depth + 1);
            case '"':
                var text = ReadString(json, ref index);
                return text is null ? null : new JSONString(text);
            case '-' or (>= '0' and <= '9'): return ParseNumber(json, ref index);
            case 'f' or 't' or 'n':
                switch (NextToken(json, ref index))
                {
                    case TOKEN_TRUE: return JSONBool.True;
                    case TOKEN_FALSE: return JSONBool.False;
                    case TOKEN_NULL: return JSONNull.Instance;
                }
                return null;
            default:
                return null;
        }
    }

    private static JSONObject? ParseObject(string json, ref int index, int depth)
    {
        if (depth > MAX_NESTING) return null;
        index++; // the "{"
        var obj = new JSONObject();
        while (true)
        {
            index = SkipWhitespace(json, index);
            if (index >= json.Length) return null;
            char c = json[index];
            if (c == ',') { index++; continue; }
            if (c == '}') { index++; return obj; }
            // Whatever token stands here, the string reader takes its first character as the opening quote;
            // only text that starts no token at all fails.
            if (c != '"' && LookAhead(json, index) == TOKEN_NONE) return null;

            var name = ReadString(json, ref index);
            if (name is null) return null;
            index = SkipWhitespace(json, index);
            if (index >= json.Length || json[index] != ':') return null;
            index++;
            var value = ParseValue(json, ref index, depth);
            if (value is null) return null;
            obj.SetMember(name, value);
        }
    }

    private static JSONArray? ParseArray(string json, ref int index, int depth)
    {
        if (depth > MAX_NESTING) return null;
        index++; // the "["
        var items = new List<JSONNode>();
        while (true)
        {
            index = SkipWhitespace(json, index);
            if (index >= json.Length) return null;
            char c = json[index];
            if (c == ',') { index++; continue; }
            if (c == ']') { index++; return new JSONArray(items); }
            var value = ParseValue(json, ref index, depth);
            if (value is null) return null;
            items.Add(value);
        }
    }

    /// <summary>
    /// Skips whitespace and one character (the opening quote), then reads up to the closing quote.
    /// None when the text ends first or an escape is broken.
    /// </summary>
    private static string? ReadString(string json, ref int index)
    {
        index = SkipWhitespace(json, index) + 1;
        if (index > json.Length) return null;

        var rest = json.AsSpan(index);
        int stop = rest.IndexOfAny(QuoteOrBackslash);
        if (stop < 0) return null;
        if (rest[stop] == '"')
        {
            // No escapes: the common case costs one string and no copying through a buffer.
            index += stop + 1;
            return stop == 0 ? "" : new string(rest.Slice(0, stop));
        }

        var buffer = t_stringBuffer ?? new StringBuilder(BUILDER_CAPACITY);
        t_stringBuffer = null;
        buffer.Clear();
        var result = ReadEscaped(json, ref index, buffer);
        if (buffer.Capacity <= MaxPooledBuilder) t_stringBuffer = buffer;
        return result;
    }

    private static string? ReadEscaped(string json, ref int index, StringBuilder buffer)
    {
        while (true)
        {
            var rest = json.AsSpan(index);
            int stop = rest.IndexOfAny(QuoteOrBackslash);
            if (stop < 0) return null;
            buffer.Append(rest.Slice(0, stop));
            index += stop;
            if (json[index] == '"')
            {
                index++;
                return buffer.ToString();
            }

            // A backslash: it takes the next character.
            if (index + 1 >= json.Length) return null;
            char escaped = json[index + 1];
            index += 2;
            switch (escaped)
            {
                case '"': buffer.Append('"'); break;
                case '\\': buffer.Append('\\'); break;
                case '/': buffer.Append('/'); break;
                case 'b': buffer.Append('\b'); break;
                case 'f': buffer.Append('\f'); break;
                case 'n': buffer.Append('\n'); break;
                case 'r': buffer.Append('\r'); break;
                case 't': buffer.Append('\t'); break;
                case 'u':
                    if (json.Length - index < 4) return null;
                    int code = 0;
                    for (int k = 0; k < 4; k++)
                    {
                        int digit = HexValue(json[index + k]);
                        if (digit < 0) return null;
                        code = (code << 4) | digit;
                    }
                    // A surrogate half is kept as its UTF-16 unit, so an escaped pair becomes the character it names.
                    buffer.Append((char)code);
                    index += 4;
                    break;
                default:
                    break; // an unknown escape drops both characters
            }
        }
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>The longest run of "0123456789+-.eE", read as a decimal number (a sign may also stand at its end).</summary>
    private static JSONNumber? ParseNumber(string json, ref int index)
    {
        var rest = json.AsSpan(index);
        int length = rest.IndexOfAnyExcept(NumberChars);
        if (length < 0) length = rest.Length;
        var run = rest.Slice(0, length);
        index += length;

        if (TryParseSimple(run, out var value)) return new JSONNumber(value);
        if (double.TryParse(run, NumberStyles.Float | NumberStyles.AllowTrailingSign, CultureInfo.InvariantCulture, out value))
            return new JSONNumber(value);
        return null;
    }

    /// <summary>
    /// The usual numbers ("-12", "3.25", "1.5e3") read exactly without the general parser: at most 15 significant
    /// digits and a power of ten up to 22 are exact doubles, so one multiplication or division rounds correctly.
    /// Anything else is left to the general parser.
    /// </summary>
    private static bool TryParseSimple(ReadOnlySpan<char> run, out double value)
    {
        value = 0;
        int i = 0;
        bool negative = false;
        if (run.Length > 0 && run[0] == '-')
        {
            negative = true;
            i = 1;
        }

        long mantissa = 0;
        int digits = 0;
        int scale = 0;
        int start = i;
        while (i < run.Length && (uint)(run[i] - '0') <= 9)
        {
            if (digits > 0 || run[i] != '0') digits++;
            mantissa = mantissa * 10 + (run[i] - '0');
            i++;
            if (digits > 15) return false;
        }
        if (i == start) return false;
        if (i < run.Length && run[i] == '.')
        {
            i++;
            int fractionStart = i;
            while (i < run.Length && (uint)(run[i] - '0') <= 9)
            {
                if (digits > 0 || run[i] != '0') digits++;
                mantissa = mantissa * 10 + (run[i] - '0');
                scale--;
                i++;
                if (digits > 15) return false;
            }
            if (i == fractionStart) return false;
        }
        if (i < run.Length && (run[i] == 'e' || run[i] == 'E'))
        {
            i++;
            bool negativeExponent = false;
            if (i < run.Length && (run[i] == '+' || run[i] == '-'))
            {
                negativeExponent = run[i] == '-';
                i++;
            }
            int exponentStart = i;
            int exponent = 0;
            while (i < run.Length && (uint)(run[i] - '0') <= 9)
            {
                exponent = exponent * 10 + (run[i] - '0');
                i++;
                if (exponent > 400) return false;
            }
            if (i == exponentStart) return false;
            scale += negativeExponent ? -exponent : exponent;
        }
        if (i != run.Length) return false;

        double result = mantissa;
        if (scale < 0)
        {
            if (scale < -22) return false;
            result /= PowersOf10[-scale];
        }
        else if (scale > 0)
        {
            if (scale > 22) return false;
            result *= PowersOf10[scale];
        }
        value = negative ? -result : result;
        return true;
    }

    // ---------------------------------------------------------------- encoding

    /// <summary>
    /// The value in the spaced form (", " between members and elements); no text when it holds something that
    /// is not a JSON value. Besides <see cref="JSONNode"/> trees it writes plain values: none as null, text,
    /// bool, numbers, dictionaries with text keys (in their order) and lists.
    /// </summary>
    public static string? JsonEncode(object? json) => Encode(json, spaced: true);

    internal static string? Encode(object? json, bool spaced)
    {
        var builder = t_outputBuffer ?? new StringBuilder(BUILDER_CAPACITY);
        t_outputBuffer = null;
        builder.Clear();
        string? result = WriteValue(json, builder, spaced ? ", " : ",", 0) ? builder.ToString() : null;
        if (builder.Capacity <= MaxPooledBuilder) t_outputBuffer = builder;
        return result;
    }

    private static bool WriteValue(object? value, StringBuilder builder, string separator, int depth)
    {
        switch (value)
        {
            case null:
                builder.Append("null");
                return true;
            case JSONNode node:
                return WriteNode(node, builder, separator, depth);
            case string text:
                WriteString(text, builder);
                return true;
            case bool flag:
                builder.Append(flag ? "true" : "false");
                return true;
            case double or float or int or long or short or byte or sbyte or uint or ulong or ushort or decimal:
                WriteNumber(Convert.ToDouble(value, CultureInfo.InvariantCulture), builder);
                return true;
            case IDictionary dictionary:
            {
                if (depth >= MAX_NESTING) return false;
                builder.Append('{');
                bool first = true;
                foreach (DictionaryEntry entry in dictionary)
                {
                    if (entry.Key is not string name) return false;
                    if (!first) builder.Append(separator);
                    first = false;
                    WriteString(name, builder);
                    builder.Append(':');
                    if (!WriteValue(entry.Value, builder, separator, depth + 1)) return false;
                }
                builder.Append('}');
                return true;
            }
            case IList list:
            {
                if (depth >= MAX_NESTING) return false;
                builder.Append('[');
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0) builder.Append(separator);
                    if (!WriteValue(list[i], builder, separator, depth + 1)) return false;
                }
                builder.Append(']');
                return true;
            }
            default:
                return false;
        }
    }

    private static bool WriteNode(JSONNode node, StringBuilder builder, string separator, int depth)
    {
        switch (node)
        {
            case JSONObject obj:
            {
                // Deeper than the decoder reads (or a value that contains itself): not something JSON text can hold.
                if (depth >= MAX_NESTING) return false;
                builder.Append('{');
                for (int i = 0; i < obj.Count; i++)
                {
                    if (i > 0) builder.Append(separator);
                    WriteString(obj.KeyAt(i), builder);
                    builder.Append(':');
                    if (!WriteNode(obj[i], builder, separator, depth + 1)) return false;
                }
                builder.Append('}');
                return true;
            }
            case JSONArray array:
            {
                if (depth >= MAX_NESTING) return false;
                builder.Append('[');
                for (int i = 0; i < array.Count; i++)
                {
                    if (i > 0) builder.Append(separator);
                    if (!WriteNode(array[i], builder, separator, depth + 1)) return false;
                }
                builder.Append(']');
                return true;
            }
            case JSONString text:
                WriteString(text.Value, builder);
                return true;
            case JSONNumber number:
                WriteNumber(number.Number, builder);
                return true;
            case JSONBool flag:
                builder.Append(flag.Boolean ? "true" : "false");
                return true;
            case JSONNull:
                builder.Append("null");
                return true;
            default:
                return false; // absent is not a value
        }
    }

    /// <summary>Between double quotes, escaping exactly the quote, the backslash and \b \t \n \f \r.</summary>
    private static void WriteString(string text, StringBuilder builder)
    {
        builder.Append('"');
        var rest = text.AsSpan();
        while (true)
        {
            int stop = rest.IndexOfAny(EscapedOnWrite);
            if (stop < 0)
            {
                builder.Append(rest);
                break;
            }
            builder.Append(rest.Slice(0, stop));
            builder.Append('\\');
            builder.Append(rest[stop] switch
            {
                '\b' => 'b',
                '\t' => 't',
                '\n' => 'n',
                '\f' => 'f',
                '\r' => 'r',
                var c => c, // the quote and the backslash stand for themselves
            });
            rest = rest.Slice(stop + 1);
        }
        builder.Append('"');
    }

    private static void WriteNumber(double value, StringBuilder builder)
    {
        Span<char> digits = stackalloc char[32];
        if (value.TryFormat(digits, out int written, "G15", CultureInfo.InvariantCulture))
            builder.Append(digits.Slice(0, written));
        else
            builder.Append(NumberText(value));
    }

    /// <summary>
    /// The number text: the invariant general format with at most 15 significant digits: fixed notation for
    /// decimal exponents between -5 and 15 (both exclusive), else scientific with "E", a sign and two digits or more.
    /// </summary>
    internal static string NumberText(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- pretty-printing

    /// <summary>
    /// The text re-indented: a line break and the indentation after every comma and opening bracket and before
    /// every closing bracket outside strings, a space after every colon; empty objects and arrays stay "{}" and "[]".
    /// Commas inside strings gain a following space too.
    /// </summary>
    public static string? FormatJson(string? jsonString)
    {
        if (jsonString is null) return null;
        var text = jsonString.Replace(",", ", ", StringComparison.Ordinal).Replace(",  ", ", ", StringComparison.Ordinal);
        var output = new StringBuilder(text.Length + text.Length / 2);
        int indent = 0;
        bool inString = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '"':
                    output.Append(c);
                    int backslashes = 0;
                    for (int k = i - 1; k >= 0 && text[k] == '\\'; k--) backslashes++;
                    if (backslashes % 2 == 0) inString = !inString;
                    break;
                case ',':
                    output.Append(c);
                    if (!inString) NewLine(output, indent);
                    break;
                case ':':
                    output.Append(c);
                    if (!inString) output.Append(' ');
                    break;
                case '{' or '[':
                    output.Append(c);
                    if (!inString && !(i + 1 < text.Length && text[i + 1] is '}' or ']'))
                        NewLine(output, ++indent);
                    break;
                case '}' or ']':
                    if (!inString && !(i > 0 && text[i - 1] is '[' or '{'))
                        NewLine(output, --indent);
                    output.Append(c);
                    break;
                default:
                    output.Append(c);
                    break;
            }
        }
        return output.ToString();
    }

    // Unbalanced text can drive the level below zero; it then writes no indentation.
    private static void NewLine(StringBuilder output, int indent)
    {
        output.Append('\n');
        for (int k = 0; k < indent; k++) output.Append(INDENT_STRING);
    }
}
