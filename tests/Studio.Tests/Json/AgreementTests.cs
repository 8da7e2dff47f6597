/*
 * Compares QZJSON.JsonDecode with System.Text.Json on random but well-formed documents. Generate
 * writes a seeded document through Utf8JsonWriter and WriteValue, then adds hand-written number
 * texts; the test decodes the text with both readers, and AssertSame walks the two trees in step.
 * The seed is part of the test data, so a failing document can be produced again, and the path
 * handed down the recursion names the place of a wrong kind.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using QZUtils;

namespace Studio.Tests.Json;

/// <summary>On well-formed JSON the decoder must read exactly what a strict reader reads: every string, every number bit, every member in order.</summary>
public sealed class AgreementTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_varied_document_decodes_like_System_Text_Json_reads_it(int seed, bool indented)
    {
        var text = Generate(new Random(seed), indented);
        var ours = QZJSON.JsonDecode(text, out bool success);
        Assert.True(success);
        using var reference = JsonDocument.Parse(text);
        AssertSame(reference.RootElement, ours!, "$");
    }

    private static void AssertSame(JsonElement expected, JSONNode actual, string path)
    {
        switch (expected.ValueKind)
        {
            case JsonValueKind.Object:
                Assert.True(actual.IsObject, path);
                var members = expected.EnumerateObject().ToList();
                // Comparing the name sequences checks order as well as presence. It relies on
                // names being unique within an object, since the reference lists a repeated name
                // twice while the decoder keeps one member.
                Assert.Equal(members.Select(m => m.Name), actual.AsObject!.Keys);
                foreach (var m in members) AssertSame(m.Value, actual[m.Name], path + "." + m.Name);
                break;
            case JsonValueKind.Array:
                Assert.True(actual.IsArray, path);
                Assert.Equal(expected.GetArrayLength(), actual.Count);
                int i = 0;
                // Arguments are evaluated from left to right, so actual[i] still uses the old
                // index, and i++ puts that same index in the path before raising it.
                foreach (var e in expected.EnumerateArray()) AssertSame(e, actual[i], path + "[" + i++ + "]");
                break;
            case JsonValueKind.String:
                Assert.True(actual.IsString, path);
                Assert.Equal(expected.GetString(), actual.Value);
                break;
            case JsonValueKind.Number:
                Assert.True(actual.IsNumber, path);
                // Equal bits are stricter than equal values: -0 and 0 compare as equal numbers but
                // differ in the sign bit, and a result one unit off in the last place fails too.
                Assert.Equal(BitConverter.DoubleToInt64Bits(expected.GetDouble()), BitConverter.DoubleToInt64Bits(actual.AsDouble));
                break;
            case JsonValueKind.True or JsonValueKind.False:
                Assert.True(actual.IsBoolean, path);
                Assert.Equal(expected.GetBoolean(), actual.AsBool);
                break;
            default:
                Assert.True(actual.IsNull, path);
                break;
        }
    }

    /// <summary>
    /// Chosen to force escaping and to cover several scripts: quotes, a backslash, control
    /// characters, a character outside the basic plane, and empty or blank text. None ends in a
    /// digit, which keeps the numbered member names distinct.
    /// </summary>
    private static readonly string[] Texts =
    [
        "kiss", "поцелуй", "キス", "국왕", "接吻", "café", "emoji 😀✨", "a \"quoted\" word", "back\\slash", "line\nbreak",
        "tab\t", "\u0001\u001f", "path/to", "", " ", "\r\n",
    ];

    private static string Generate(Random r, bool indented)
    {
        using var stream = new MemoryStream();
        // The default encoder writes \uXXXX escapes for non-ASCII text, the relaxed one writes it raw: cover both.
        var encoder = indented ? JavaScriptEncoder.UnsafeRelaxedJsonEscaping : JavaScriptEncoder.Default;
        // The writer buffers its output, so it must be disposed, which flushes it, before the
        // stream is read below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented, Encoder = encoder }))
        {
            w.WriteStartArray();
            for (int i = 0; i < 300; i++) WriteValue(w, r, 0);
            w.WriteEndArray();
        }
        var text = Encoding.UTF8.GetString(stream.ToArray());
        // Raw number texts of every shape, which the writer would normalise.
        var numbers = new[] { "1e22", "1E-7", "-0", "0.1", "123456789012345678901234567890", "2.2250738585072014E-308", "5e-324", "1.7976931348623157E308", "9007199254740993", "-12.5e+3", "0.000000000000000000000000123" };
        // The text ends in "]", so inserting at Length - 1 puts the numbers inside the outer
        // array. The leading comma is valid because 300 values already stand before it.
        return text.Insert(text.Length - 1, "," + string.Join(",", numbers));
    }

    private static void WriteValue(Utf8JsonWriter w, Random r, int depth)
    {
        // Beyond depth 4 only the scalar cases 0 to 4 can be drawn, which ends the recursion.
        // Containers open at depths 0 to 4, so with the outer array a document nests at most six
        // levels.
        switch (depth > 4 ? r.Next(5) : r.Next(8))
        {
            case 0: w.WriteStringValue(Texts[r.Next(Texts.Length)] + r.Next(100)); break;
            case 1: w.WriteNumberValue(r.Next(-1_000_000, 1_000_000)); break;
            // Rounded values of moderate size give short decimal texts; the next case gives long
            // digits with exponents from about -300 to 299.
            case 2: w.WriteNumberValue(Math.Round((r.NextDouble() - 0.5) * Math.Pow(10, r.Next(-12, 16)), r.Next(0, 10))); break;
            case 3: w.WriteNumberValue(r.NextDouble() * Math.Pow(10, r.Next(-300, 300))); break;
            case 4: if (r.Next(3) == 0) w.WriteNullValue(); else w.WriteBooleanValue(r.Next(2) == 0); break;
            case 5:
            case 6:
                w.WriteStartObject();
                for (int i = 0, n = r.Next(14); i < n; i++)
                {
                    // The index suffix makes names unique, even when the same text is drawn twice.
                    w.WritePropertyName(Texts[r.Next(Texts.Length)] + i.ToString(CultureInfo.InvariantCulture));
                    WriteValue(w, r, depth + 1);
                }
                w.WriteEndObject();
                break;
            default:
                w.WriteStartArray();
                for (int i = 0, n = r.Next(6); i < n; i++) WriteValue(w, r, depth + 1);
                w.WriteEndArray();
                break;
        }
    }
}
