/*
 * Pins down what QZJSON.JsonDecode accepts, what it rejects and what the resulting nodes hold. The
 * decoder is looser than the JSON standard, so the accepted cases record its exact leniency,
 * checked through the compact text of ToString. A failure is told apart by the success flag, since
 * a null result also comes from null input. JSON.Parse gives the same values for valid text, but
 * returns an absent node where decoding gives nothing.
 */
using QZUtils;

namespace Studio.Tests.Json;

public sealed class DecodeTests
{
    /// <summary>Text that decodes, and the compact JSON text of what it gives.</summary>
    [Theory]
    [InlineData("123abc", "123")]                     // text after the first value is ignored
    [InlineData("nulls", "null")]
    [InlineData(" true ", "true")]
    [InlineData("false", "false")]
    [InlineData("[1 2 3]", "[1,2,3]")]                // commas are optional
    [InlineData("[,1,,2,3,]", "[1,2,3]")]
    [InlineData("[]", "[]")]
    [InlineData("{}", "{}")]
    [InlineData("{,,}", "{}")]
    [InlineData("{5\":1}", "{\"\":1}")]               // the digit is taken as the name's opening quote
    [InlineData("{\"a\":1 \"b\":2}", "{\"a\":1,\"b\":2}")]
    [InlineData("{\"a\":1,\"a\":2}", "{\"a\":2}")]
    [InlineData("[5-]", "[-5]")]                      // a sign may end the number
    [InlineData("[-0.5, 1e5, 2.5E-3]", "[-0.5,100000,0.0025]")]
    [InlineData("\"a\\qb\"", "\"ab\"")]               // an unknown escape drops both characters
    [InlineData("\"\\u0041\"", "\"A\"")]
    [InlineData("\"\\u00e9\\u00C9\"", "\"éÉ\"")]
    [InlineData("\"\\\"\\\\\\/\\b\\f\\n\\r\\t\"", "\"\\\"\\\\/\\b\\f\\n\\r\\t\"")]
    [InlineData("\"tab\there\"", "\"tab\\there\"")]     // control characters are taken unchanged
    [InlineData("\"x\" \"y\"", "\"x\"")]
    [InlineData(" \r\n\t[ \"a\" ]", "[\"a\"]")]
    [InlineData("{\"k\":{\"n\":[{}, [null]]}}", "{\"k\":{\"n\":[{},[null]]}}")]
    public void Decodes(string json, string compact)
    {
        // Comparing the re-encoded text checks structure, order and values at once, without
        // walking the nodes.
        var value = QZJSON.JsonDecode(json, out bool success);
        Assert.True(success);
        Assert.NotNull(value);
        Assert.Equal(compact, value.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("tru")]
    [InlineData("False")]            // words are case-sensitive
    [InlineData("[1.2.3]")]
    [InlineData("-")]
    [InlineData(".5")]               // a number starts with "-" or a digit
    [InlineData("[+7]")]
    [InlineData("[")]
    [InlineData("[1, 2")]
    [InlineData("{")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\" 1}")]        // no colon
    [InlineData("{\"a\":}")]
    [InlineData("{x:1}")]            // starts no token
    [InlineData("{\"a\":1]")]
    [InlineData("[1}")]
    [InlineData("]")]
    [InlineData(":")]
    [InlineData(",")]
    [InlineData("\"open")]
    [InlineData("\"ends in a backslash\\")]
    [InlineData("\"\\u00")]           // fewer than four characters after \u
    [InlineData("\"\\u00G1\"")]       // not hexadecimal
    [InlineData("\"\\u 041\"")]
    [InlineData("[\"a\" \"b\"")]
    public void Fails(string json)
    {
        // The flag and the null result must agree, and the overload without a flag must return
        // null as well. Nothing is returned for text that breaks off halfway, such as "[1, 2".
        Assert.Null(QZJSON.JsonDecode(json, out bool success));
        Assert.False(success);
        Assert.Null(QZJSON.JsonDecode(json));
    }

    /// <summary>
    /// Null input counts as "nothing to decode", unlike the empty string, which fails. Callers that
    /// test only for a null result cannot tell the two apart.
    /// </summary>
    [Fact]
    public void No_text_decodes_to_nothing_with_success()
    {
        Assert.Null(QZJSON.JsonDecode(null, out bool success));
        Assert.True(success);
    }

    /// <summary>
    /// JSON null is a real node whose IsNull is true; a null reference is kept for failure and for
    /// null input.
    /// </summary>
    [Fact]
    public void The_null_text_decodes_to_the_null_value_and_not_to_a_failure()
    {
        var value = QZJSON.JsonDecode("null", out bool success);
        Assert.True(success);
        Assert.NotNull(value);
        Assert.True(value.IsNull);
    }

    [Fact]
    public void Decoded_values_have_their_kinds()
    {
        var value = QZJSON.JsonDecode("{\"o\":{},\"a\":[],\"s\":\"x\",\"n\":1.5,\"t\":true,\"f\":false,\"z\":null}")!;
        // Enumerating an object gives its members in text order, so the kinds can be compared as a
        // sequence. The casts below also fix the concrete node classes for numbers and booleans.
        Assert.Equal(
            new[] { JSONNodeType.Object, JSONNodeType.Array, JSONNodeType.String, JSONNodeType.Number, JSONNodeType.Boolean, JSONNodeType.Boolean, JSONNodeType.Null },
            value.AsObject!.Select(m => m.Value.Type));
        Assert.Equal(1.5, ((JSONNumber)value["n"]).Number);
        Assert.True(((JSONBool)value["t"]).Boolean);
        Assert.False(((JSONBool)value["f"]).Boolean);
    }

    [Fact]
    public void Members_keep_the_order_of_first_appearance_and_a_repeat_replaces_in_place()
    {
        // The second "zeta" overwrites the value 1 with 4 but keeps the first position, so the
        // order stays zeta, alpha, mid.
        var value = QZJSON.JsonDecode("{\"zeta\":1,\"alpha\":2,\"mid\":3,\"zeta\":4}")!.AsObject!;
        Assert.Equal(new[] { "zeta", "alpha", "mid" }, value.Keys);
        Assert.Equal(4, value["zeta"].AsInt);
        // JsonEncode puts a space after the comma between members, whereas the ToString text of an
        // object has none.
        Assert.Equal("{\"zeta\":4, \"alpha\":2, \"mid\":3}", QZJSON.JsonEncode(value));
    }

    [Fact]
    public void A_large_object_keeps_order_and_finds_every_member()
    {
        // Many members go through the name index rather than a scan: the same rules must hold there.
        var names = Enumerable.Range(0, 40).Select(i => "m" + (39 - i)).ToList();
        // Names run from m39 down to m0 and the value is the position, so m39 holds 0 and m5 sits
        // at 39 - 5 = 34. The repeated m5 at the end must replace the value at 34 and not become a
        // 41st member.
        var text = "{" + string.Join(",", names.Select((n, i) => $"\"{n}\":{i}")) + ",\"m5\":\"again\"}";
        var value = QZJSON.JsonDecode(text)!.AsObject!;

        Assert.Equal(names, value.Keys);
        Assert.Equal("again", value["m5"].Value);
        Assert.Equal(0, value["m39"].AsInt);
        Assert.Equal("again", value[34].Value);
        // m20 is at position 19. Removing it must shift later members down, so m19 moves from 20
        // to 19 while its value stays 20; a name index left with old positions would fail here.
        Assert.True(value.Remove("m20"));
        Assert.Equal(39, value.Count);
        Assert.True(value["m20"].IsAbsent);
        Assert.Equal(20, value["m19"].AsInt);
        Assert.Equal("m19", value.KeyAt(19));
    }

    /// <summary>
    /// The cases include rounding ties, the extremes of the double range, and forms outside strict
    /// JSON such as "00012" and "12.". For example, 9007199254740993 is 2^53 + 1, which no double
    /// can hold, so the nearest even neighbour 9007199254740992 is expected.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-0")]
    [InlineData("0.1")]
    [InlineData("3.141592653589793")]
    [InlineData("123456789012345")]
    [InlineData("1234567890123456789")]
    [InlineData("9007199254740993")]
    [InlineData("0.000001234")]
    [InlineData("1e22")]
    [InlineData("1e23")]
    [InlineData("123.456e-20")]
    [InlineData("-987654.321E+7")]
    [InlineData("2.2250738585072014E-308")]
    [InlineData("5e-324")]
    [InlineData("1.7976931348623157e308")]
    [InlineData("00012")]
    [InlineData("12.")]
    public void Numbers_read_to_the_nearest_double(string number)
    {
        var value = (JSONNumber)QZJSON.JsonDecode(number)!;
        // The invariant culture makes "." the decimal separator whatever the machine's locale;
        // otherwise the expected value itself could be wrong.
        var expected = double.Parse(number, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(BitConverter.DoubleToInt64Bits(expected), BitConverter.DoubleToInt64Bits(value.Number));
    }

    [Fact]
    public void Escaped_surrogate_pairs_become_the_character_they_name()
    {
        Assert.Equal("😀", QZJSON.JsonDecode("\"\\uD83D\\uDE00\"")!.Value);
        Assert.Equal("я и 😀", QZJSON.JsonDecode("\"я и 😀\"")!.Value);
    }

    [Fact]
    public void JSON_Parse_gives_the_same_value_as_JsonDecode_on_JSON_text()
    {
        foreach (var text in new[] { "{\"a\":[1,{\"b\":null}],\"c\":\"x\"}", "[true,false]", "2.5", "\"s\"", "null" })
            Assert.Equal(QZJSON.JsonDecode(text)!.ToString(), JSON.Parse(text).ToString());
    }

    /// <summary>
    /// The absent node lets callers chain indexers without null checks: a lookup on it is absent
    /// again, its Value is null, and it prints as "null". IsAbsent is what separates it from a JSON
    /// null that was really in the text.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{broken")]
    public void JSON_Parse_of_text_that_does_not_decode_is_absent_and_reads_leniently(string? text)
    {
        var value = JSON.Parse(text);
        Assert.True(value.IsAbsent);
        Assert.True(value["acs"]["options"].IsAbsent);
        Assert.Null(value["acs"]["main_acs_domain"].Value);
        Assert.Equal("null", value["acs"]["options"].ToString());
    }
}
