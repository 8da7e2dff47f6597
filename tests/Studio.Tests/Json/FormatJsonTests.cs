using QZUtils;

namespace Studio.Tests.Json;

public sealed class FormatJsonTests
{
    [Fact]
    public void An_object_with_an_empty_array_and_a_nested_object_gives_six_lines()
    {
        var compact = QZJSON.JsonDecode("{\"a\":[],\"b\":{\"k\":1}}")!.ToString();
        var lines = QZJSON.FormatJson(compact)!.Split('\n');
        Assert.Equal(
            new[]
            {
                "{",
                "    \"a\": [],",
                "     \"b\": {",     // the space that the comma brought, after the indentation
                "        \"k\": 1",
                "    }",
                "}",
            },
            lines);
    }

    [Theory]
    [InlineData("{}", "{}")]
    [InlineData("[]", "[]")]
    [InlineData("{\"a\":{}}", "{\n    \"a\": {}\n}")]
    [InlineData("[1,2]", "[\n    1,\n     2\n]")]
    [InlineData("[1, 2]", "[\n    1,\n     2\n]")]                       // already spaced: still one space
    [InlineData("[1,  2]", "[\n    1,\n      2\n]")]                    // two spaces: three, then two after the fix-up
    [InlineData("{\"a\":\"x,y\"}", "{\n    \"a\": \"x, y\"\n}")]          // commas in strings gain a space too
    [InlineData("{\"a\":\"b:c{d}[e]\"}", "{\n    \"a\": \"b:c{d}[e]\"\n}")] // but nothing else changes inside strings
    [InlineData("{\"q\":\"say \\\"}\\\" now\"}", "{\n    \"q\": \"say \\\"}\\\" now\"\n}")]
    [InlineData("{\"p\":\"C:\\\\\",\"n\":1}", "{\n    \"p\": \"C:\\\\\",\n     \"n\": 1\n}")] // an even run of backslashes ends the string
    [InlineData("[[[1]]]", "[\n    [\n        [\n            1\n        ]\n    ]\n]")]
    [InlineData("", "")]
    public void Re_indents(string json, string expected)
    {
        Assert.Equal(expected, QZJSON.FormatJson(json));
    }

    [Fact]
    public void Unbalanced_text_does_not_break_it()
    {
        Assert.Equal("\n}\n]", QZJSON.FormatJson("}]"));
        Assert.Equal("{\n    \"a\": [\n        ", QZJSON.FormatJson("{\"a\":["));
        Assert.Null(QZJSON.FormatJson(null));
    }

    [Fact]
    public void Its_output_decodes_to_the_same_value_when_no_string_holds_a_comma()
    {
        const string text = "{\"name\":\"kiss\",\"levels\":[{\"id\":1,\"stars\":[true,false,true]},{\"id\":2,\"tags\":[]}],\"ratio\":0.25}";
        Assert.Equal(text, QZJSON.JsonDecode(QZJSON.FormatJson(text))!.ToString());
    }
}
