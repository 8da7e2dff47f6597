/*
 * Checks what lookups and the typed readings of a JSON node return for one parsed document, `Doc`,
 * whose members each stand for a case: a number in a string, a blank text, a null, a nested object
 * and so on. Tests pick a member by name or position and compare its readings. They only read
 * `Doc`, so sharing it is harmless, but some depend on its shape: position lookup needs n and t to
 * come first, and the count test needs exactly twenty members. Put a new member at the end and
 * raise that count.
 */
using QZUtils;

namespace Studio.Tests.Json;

/// <summary>The lenient reading operations: they never fail, and absent reads as nothing.</summary>
public sealed class ReadingTests
{
    /// <summary>
    /// The names s and S differ only in case and hold different values, so lookup by name has to be
    /// case-sensitive.
    /// </summary>
    private static readonly JSONNode Doc = JSON.Parse(
        "{\"n\":2048,\"t\":true,\"f\":false,\"s\":\"yes\",\"S\":\"FALSE\",\"b\":\" True \",\"e\":\"\",\"blank\":\"  \",\"zero\":0," +
        "\"num\":\"12.5\",\"neg\":-3.9,\"big\":1e12,\"word\":\"abc\",\"z\":null,\"o\":{\"k\":1,\"l\":[10,20]},\"a\":[\"x\",{\"y\":2}],\"pi\":3.25,\"nan\":\"NaN\",\"inf\":\"-Infinity\",\"huge\":\"1e400\"}");

    [Fact]
    public void A_missing_member_and_every_lookup_on_it_give_absent()
    {
        var missing = Doc["nope"];
        var deeper = missing["any"];
        // Covers the ways a lookup can miss: on a value that is itself absent, by name on a
        // number, by position on a string, past the end, at a negative position, and at position 5
        // of an object with two members.
        foreach (var value in new[] { missing, deeper, missing[0], Doc["n"]["x"], Doc["s"][0], Doc["a"][2], Doc["a"][-1], Doc["o"][5] })
        {
            Assert.True(value.IsAbsent);
            Assert.Equal("null", value.ToString());
            Assert.Equal(0, value.Count);
            Assert.Equal(0, value.AsInt);
            Assert.Equal(0f, value.AsFloat);
            Assert.Equal(0d, value.AsDouble);
            Assert.False(value.AsBool);
            Assert.False(value.IsPresent);
            Assert.Null(value.Value);
            Assert.Null(value.AsArray);
            Assert.Null(value.AsObject);
        }
    }

    [Fact]
    public void Null_is_a_value_absent_is_not()
    {
        // `IsPresent` is false for null and for absent alike, so code that must tell them apart
        // has to ask `IsNull`, `IsAbsent` or `ContainsKey`.
        var nullValue = Doc["z"];
        Assert.True(nullValue.IsNull);
        Assert.False(nullValue.IsAbsent);
        Assert.False(nullValue.IsPresent);
        Assert.Equal("null", nullValue.ToString());
        Assert.True(nullValue["k"].IsAbsent);

        var absent = Doc["not there"];
        Assert.True(absent.IsAbsent);
        Assert.False(absent.IsNull);

        Assert.True(Doc.AsObject!.ContainsKey("z"));
        Assert.False(Doc.AsObject!.ContainsKey("not there"));
    }

    /// <summary>
    /// Booleans read as .NET writes them, with a capital, unlike their JSON text. Objects and
    /// arrays give the empty text, whereas null and a missing member give a C# null.
    /// </summary>
    [Theory]
    [InlineData("n", "2048")]
    [InlineData("t", "True")]
    [InlineData("f", "False")]
    [InlineData("s", "yes")]
    [InlineData("pi", "3.25")]
    [InlineData("big", "1000000000000")]
    [InlineData("o", "")]
    [InlineData("a", "")]
    [InlineData("z", null)]
    [InlineData("nope", null)]
    public void The_string_value(string member, string? expected) => Assert.Equal(expected, Doc[member].Value);

    /// <summary>
    /// The reading works on the string value: in these rows it is false only when that is missing,
    /// empty or the word false in some letter case. That is why the number 0, read as "0", is true.
    /// </summary>
    [Theory]
    [InlineData("s", true)]      // any other non-empty text
    [InlineData("S", false)]     // any letter case
    [InlineData("b", true)]      // blanks around ignored
    [InlineData("e", false)]     // the empty text
    [InlineData("blank", true)]  // blanks are non-empty text
    [InlineData("zero", true)]   // the number 0 reads as its text "0"
    [InlineData("t", true)]
    [InlineData("f", false)]
    [InlineData("z", false)]
    [InlineData("o", false)]     // an object's string value is the empty text
    [InlineData("nope", false)]
    public void The_boolean_reading(string member, bool expected) => Assert.Equal(expected, Doc[member].AsBool);

    /// <summary>
    /// The integer follows from the double by truncation and saturation. The text 1e400 is a
    /// well-formed number too large for a double, so it becomes infinity and then `int.MaxValue`,
    /// while the words NaN and -Infinity don't parse and give 0.
    /// </summary>
    [Theory]
    [InlineData("n", 2048d, 2048)]
    [InlineData("num", 12.5, 12)]          // a string read as a decimal number
    [InlineData("neg", -3.9, -3)]          // truncated toward zero
    [InlineData("word", 0d, 0)]            // not a number
    [InlineData("t", 0d, 0)]
    [InlineData("big", 1e12, int.MaxValue)] // out of the 32-bit range: saturates
    [InlineData("z", 0d, 0)]
    [InlineData("nan", 0d, 0)]             // words are not decimal numbers
    [InlineData("inf", 0d, 0)]
    [InlineData("huge", double.PositiveInfinity, int.MaxValue)]
    public void The_number_and_integer_readings(string member, double number, int integer)
    {
        Assert.Equal(number, Doc[member].AsDouble);
        Assert.Equal(integer, Doc[member].AsInt);
        Assert.Equal((float)number, Doc[member].AsFloat);
    }

    [Fact]
    public void Position_lookup_works_on_arrays_and_on_objects_in_member_order()
    {
        Assert.Equal("x", Doc["a"][0].Value);
        Assert.Equal(2, Doc["a"][1]["y"].AsInt);
        // Position 0 of the document is n and position 1 is t. In the last check, o at 1 is its
        // second member l, whose element 1 is 20.
        Assert.Equal(2048, Doc[0].AsInt);
        Assert.True(Doc[1].AsBool);
        Assert.Equal(20, Doc["o"][1][1].AsInt);
    }

    [Fact]
    public void Count_as_array_and_as_object()
    {
        // Counts direct members only, so what o and a contain adds nothing. Scalars count 0, and
        // asking for the wrong container kind gives null, not an empty container.
        Assert.Equal(20, Doc.Count);
        Assert.Equal(2, Doc["a"].Count);
        Assert.Equal(0, Doc["s"].Count);
        Assert.Equal(0, Doc["n"].Count);
        Assert.NotNull(Doc["a"].AsArray);
        Assert.Null(Doc["a"].AsObject);
        Assert.NotNull(Doc["o"].AsObject);
        Assert.Null(Doc["o"].AsArray);
        Assert.Null(Doc["s"].AsArray);
    }

    [Fact]
    public void The_JSON_text_is_compact_and_keeps_quotes_on_strings()
    {
        Assert.Equal("{\"k\":1,\"l\":[10,20]}", Doc["o"].ToString());
        Assert.Equal("\"yes\"", Doc["s"].ToString());
        Assert.Equal("2048", Doc["n"].ToString());
        Assert.Equal("true", Doc["t"].ToString());
    }

    [Fact]
    public void Present_test()
    {
        // Presence is about the value existing, not about its truth: false, the empty text and 0
        // are all present.
        Assert.True(Doc["f"].IsPresent);
        Assert.True(Doc["e"].IsPresent);
        Assert.True(Doc["zero"].IsPresent);
        Assert.True(Doc["o"].IsPresent);
        Assert.False(Doc["z"].IsPresent);
        Assert.False(Doc["nope"].IsPresent);
    }
}
