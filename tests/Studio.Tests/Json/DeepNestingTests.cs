/*
 * Checks that nesting is limited to 512 levels in decoding and that encoding gives up on endless
 * depth. A stack overflow cannot be caught in .NET and would end the whole test run, so these
 * inputs must come back as ordinary failures. Arrays and Objects build well-formed text of an
 * exact depth, which makes depth the only possible reason for rejecting it.
 */
using QZUtils;

namespace Studio.Tests.Json;

/// <summary>Hostile nesting fails like malformed text instead of overflowing the decoder's stack.</summary>
public sealed class DeepNestingTests
{
    /// <summary>
    /// A depth of 2 gives "[[]]".
    /// </summary>
    private static string Arrays(int depth) => new string('[', depth) + new string(']', depth);

    private static string Objects(int depth) =>
        string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);

    /// <summary>
    /// Mixes closed and unclosed text, and arrays with objects, so a limit that counted only one
    /// kind of container would not be enough. Pairs add two levels each: 50,000 repeats make
    /// 100,000.
    /// </summary>
    public static TheoryData<string> Hostile => new()
    {
        new string('[', 100_000),
        Arrays(100_000),
        Objects(100_000),
        string.Concat(Enumerable.Repeat("[{\"k\":", 50_000)),
        string.Concat(Enumerable.Repeat("{\"a\":[", 60_000)) + "1",
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Very_deep_text_fails_to_decode(string json)
    {
        Assert.Null(QZJSON.JsonDecode(json, out bool success));
        Assert.False(success);
        Assert.True(JSON.Parse(json).IsAbsent);
    }

    [Fact]
    public void Nesting_up_to_the_limit_decodes_and_one_more_level_fails()
    {
        Assert.Equal(512, QZJSON.MAX_NESTING);

        var deepest = QZJSON.JsonDecode(Arrays(512), out bool ok);
        Assert.True(ok);
        Assert.Equal(Arrays(512), deepest!.ToString());
        Assert.Null(QZJSON.JsonDecode(Arrays(513), out ok));
        Assert.False(ok);

        var obj = QZJSON.JsonDecode(Objects(512), out ok);
        Assert.True(ok);
        var inner = obj!;
        // Takes one step per level; the 1 is reached only if no level was lost.
        for (int i = 0; i < 512; i++) inner = inner["a"];
        Assert.Equal(1, inner.AsInt);
        Assert.Null(QZJSON.JsonDecode(Objects(513), out ok));
        Assert.False(ok);
    }

    [Fact]
    public void The_limit_holds_on_a_thread_with_a_small_stack()
    {
        // Worker threads may have far less stack than the main thread; 512 levels must still fit.
        bool? atLimit = null;
        bool? hostile = null;
        // The stack of 256 KB divided by 512 levels comes to 512 bytes a level. Results are
        // asserted after Join on the test's thread, since an exception on the worker would end the
        // process; they stay null, and fail, if never assigned.
        var thread = new Thread(() =>
        {
            atLimit = QZJSON.JsonDecode(Arrays(512)) is not null && QZJSON.JsonDecode(Objects(512)) is not null;
            hostile = QZJSON.JsonDecode(new string('[', 100_000)) is null;
        }, maxStackSize: 256 * 1024);
        thread.Start();
        thread.Join();
        Assert.True(atLimit);
        Assert.True(hostile);
    }

    [Fact]
    public void A_value_built_deeper_than_the_limit_or_containing_itself_gives_no_text()
    {
        var root = new JSONArray();
        var current = root;
        for (int i = 0; i < 100_000; i++)
        {
            var next = new JSONArray();
            current.Add(next);
            current = next;
        }
        Assert.Null(QZJSON.JsonEncode(root));
        // JsonEncode reports the failure as null, while ToString throws.
        Assert.Throws<InvalidOperationException>(() => root.ToString());

        // A value that contains itself has no deepest level, so the encoder has to stop by itself,
        // for plain lists as well as for JSON nodes.
        var loop = new List<object?>();
        loop.Add(loop);
        Assert.Null(QZJSON.JsonEncode(loop));

        var self = new JSONObject();
        self["me"] = self;
        Assert.Null(QZJSON.JsonEncode(self));
    }

    [Fact]
    public void FormatJson_handles_deep_text()
    {
        // Every bracket but the innermost pair starts a line; the innermost "[]" stays together.
        var formatted = QZJSON.FormatJson(Arrays(1000))!;
        // Three levels would give 2 * (3 - 1) = 4 breaks. The 1000 levels here exceed the
        // decoder's 512, so formatting does not share that limit.
        Assert.Equal(2 * (1000 - 1), formatted.Count(c => c == '\n'));
    }
}
