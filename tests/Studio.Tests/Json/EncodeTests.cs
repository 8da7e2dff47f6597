/*
 * Pins down how `QZJSON.JsonEncode` and the `ToString` of a JSON node turn values into text: the
 * first puts a space after each comma between elements, the second puts none. The tests feed in
 * node trees, plain .NET values and decoded text, and compare the exact output. A value the model
 * can't hold makes the encoder return null for the whole input, while storing `Absent` in an array
 * or object throws. Each test builds its own values, so none depends on another.
 */
using System.Collections;
using QZUtils;

namespace Studio.Tests.Json;

public sealed class EncodeTests
{
    /// <summary>
    /// Gives a new tree per call. Both initialisers compile to `Add` calls, so the C# null goes
    /// through `Add` as well and has to come out as JSON null.
    /// </summary>
    private static JSONObject Sample()
    {
        var array = new JSONArray { 1, true, null };
        return new JSONObject { { "a", array } };
    }

    [Fact]
    public void The_encoder_writes_the_spaced_form_and_the_JSON_text_the_compact_one()
    {
        Assert.Equal("{\"a\":[1, true, null]}", QZJSON.JsonEncode(Sample()));
        Assert.Equal("{\"a\":[1,true,null]}", Sample().ToString());
    }

    [Theory]
    [InlineData("{\"b\":1,\"a\":{\"c\":[],\"d\":{}}}", "{\"b\":1, \"a\":{\"c\":[], \"d\":{}}}")]
    [InlineData("[\"x\",[1,2],{\"k\":false}]", "[\"x\", [1, 2], {\"k\":false}]")]
    [InlineData("\"plain\"", "\"plain\"")]
    [InlineData("null", "null")]
    [InlineData("-12.75", "-12.75")]
    public void Decoded_text_encodes_back_in_member_order(string json, string spaced)
    {
        // Compact text is decoded, encoded with spaces, decoded again and written compactly. A new
        // row must already be compact, because `ToString` has to return it unchanged.
        var value = QZJSON.JsonDecode(json);
        Assert.Equal(spaced, QZJSON.JsonEncode(value));
        Assert.Equal(json, value!.ToString());
        Assert.Equal(json, QZJSON.JsonDecode(QZJSON.JsonEncode(value))!.ToString());
    }

    [Theory]
    [InlineData("/ and é", "\"/ and é\"")]                        // slash and non-ASCII stay as they are
    [InlineData("日本語 😀", "\"日本語 😀\"")]
    [InlineData("\b\t\n\f\r\"\\", "\"\\b\\t\\n\\f\\r\\\"\\\\\"")]  // exactly seven characters are escaped
    [InlineData("\u0001\u001f\u007f", "\"\u0001\u001f\u007f\"")]  // every other control character is written raw
    [InlineData("", "\"\"")]
    public void Strings_escape_exactly_seven_characters(string text, string expected)
    {
        // A node and a plain string have to give the same text. The decode that follows also shows
        // that the decoder accepts raw control characters inside a string, which strict JSON
        // forbids.
        Assert.Equal(expected, QZJSON.JsonEncode(new JSONString(text)));
        Assert.Equal(expected, QZJSON.JsonEncode(text));
        Assert.Equal(text, QZJSON.JsonDecode(expected)!.Value);
    }

    [Fact]
    public void Member_names_are_escaped_like_strings()
    {
        var obj = new JSONObject { { "say \"hi\"\n", 1 } };
        Assert.Equal("{\"say \\\"hi\\\"\\n\":1}", QZJSON.JsonEncode(obj));
    }

    [Theory]
    [InlineData(0.0001, "0.0001")]
    [InlineData(100d, "100")]
    [InlineData(2.5, "2.5")]
    [InlineData(1e15, "1E+15")]
    [InlineData(1e14, "100000000000000")]
    [InlineData(0.00001, "1E-05")]
    [InlineData(-3d, "-3")]
    [InlineData(2048d, "2048")]
    [InlineData(0.1 + 0.2, "0.3")]                  // at most 15 significant digits
    [InlineData(123456789012345678d, "1.23456789012346E+17")]
    [InlineData(1.5e300, "1.5E+300")]
    [InlineData(-2.5e-7, "-2.5E-07")]
    public void Numbers_are_written_in_the_general_invariant_format(double number, string expected)
    {
        // The sum 0.1 + 0.2 is 0.30000000000000004 as a double, and rounding to 15 digits leaves
        // 0.3. The same limit decides the form: 1e14 has 15 digits and is written out, 1e15 gets
        // an exponent.
        Assert.Equal(expected, QZJSON.JsonEncode(new JSONNumber(number)));
        Assert.Equal(expected, new JSONNumber(number).Value);
        Assert.Equal(expected, QZJSON.JsonEncode(number));
    }

    [Fact]
    public void Plain_values_are_written_as_their_JSON_values()
    {
        // Mixes int, long, float and two dictionary types, so the encoder can't rely on `object`
        // as the value type. The expected text needs the dictionary to enumerate in insertion
        // order.
        var data = new Dictionary<string, object?>
        {
            ["level"] = 3,
            ["mode"] = "classic",
            ["lvls"] = new List<object?> { 1L, 2.5f, false, null },
            ["nested"] = new Dictionary<string, string> { ["k"] = "v" },
        };
        Assert.Equal("{\"level\":3, \"mode\":\"classic\", \"lvls\":[1, 2.5, false, null], \"nested\":{\"k\":\"v\"}}", QZJSON.JsonEncode(data));
        Assert.Equal("null", QZJSON.JsonEncode(null));
    }

    /// <summary>
    /// Some rows hide the unsupported value one level down: the list starts with a valid 1, yet the
    /// result must be null and not a partial text.
    /// </summary>
    public static TheoryData<object> OutsideTheModel => new()
    {
        new object(),
        DateTime.UnixEpoch,
        new Dictionary<int, string> { [1] = "a" },                     // names must be texts
        new List<object> { 1, new Uri("https://example.org") },
        new Hashtable { ["a"] = new object() },
    };

    [Theory]
    [MemberData(nameof(OutsideTheModel))]
    public void Anything_outside_the_model_gives_no_text(object value)
    {
        Assert.Null(QZJSON.JsonEncode(value));
    }

    [Fact]
    public void Absent_is_no_value_to_encode_and_cannot_be_stored()
    {
        Assert.Null(QZJSON.JsonEncode(JSONNode.Absent));
        Assert.Null(QZJSON.JsonEncode(new List<object> { JSONNode.Absent }));
        Assert.Throws<ArgumentException>(() => new JSONArray().Add(JSONNode.Absent));
        // Looking up a missing member yields `Absent`, so passing an unchecked lookup result on to
        // `Add` throws instead of storing a null.
        Assert.Throws<ArgumentException>(() => new JSONObject().Add("a", new JSONObject()["missing"]));
    }

    [Fact]
    public void Storing_nothing_stores_the_null_value()
    {
        // The indexer and `Add` both turn a C# null into a null node, so reading the member back
        // gives an object whose `IsNull` can be asked.
        var obj = new JSONObject { ["a"] = null };
        var array = new JSONArray { null };
        Assert.Equal("{\"a\":null}", obj.ToString());
        Assert.Equal("[null]", array.ToString());
        Assert.True(obj["a"].IsNull);
    }

    [Fact]
    public void Setting_a_member_again_replaces_its_value_and_keeps_its_position()
    {
        var obj = new JSONObject { ["x"] = 1, ["y"] = 2 };
        // Replacing x must not move it behind y; only a new name such as z goes to the end.
        obj["x"] = "again";
        obj["z"] = 3;
        Assert.Equal("{\"x\":\"again\",\"y\":2,\"z\":3}", obj.ToString());
    }
}
