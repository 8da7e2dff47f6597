/*
 * Reads a fetched configuration through the typed getters and checks values, fallbacks and log
 * lines. The constructor does one successful fetch and then empties the log, so what a test finds
 * there was written by the getters it called. A getter logs an error for a missing parameter, but
 * not for one that is present with another kind of value.
 */
using Engine;
using QZUtils;
using Studio.RemoteConfig;

namespace Studio.Tests.RemoteConfig;

/// <summary>The typed getters on a fetched configuration: present values, and the line and fallback of a missing one.</summary>
public sealed class GetterTests : IDisposable
{
    private readonly RemoteConfigWorld _world = new();

    public GetterTests()
    {
        var service = _world.Service();
        _world.AppConfig(service.baseAddress);
        _world.Run();
        GCCconfigsHandler.GCCConfigs();
        _world.logs.Clear();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Present_parameters_read_by_their_getters()
    {
        // The string getter returns the value's JSON text: a string keeps its quotes, a number is
        // bare and an object comes out without spaces.
        Assert.Equal("\"abc\"", GCCconfigsHandler.GetParamToString("a", "name"));
        Assert.Equal("5", GCCconfigsHandler.GetParamToString("a", "speed"));
        Assert.Equal("{\"k\":1}", GCCconfigsHandler.GetParamToString("a", "box"));
        Assert.True(GCCconfigsHandler.GetParamBool("a", "flag"));
        // The integer getter cuts off the fraction: 2.9 gives 2, not 3.
        Assert.Equal(2, GCCconfigsHandler.GetParamToInt("a", "ratio"));
        Assert.Equal(2.9f, GCCconfigsHandler.GetParamFloat("a", "ratio"));
        Assert.Equal(1, GCCconfigsHandler.GetParamObject("a", "box")!["k"].AsInt);
        // A list read as an object gives null and no log line, unlike a missing parameter, which
        // gives an empty object.
        Assert.Null(GCCconfigsHandler.GetParamObject("a", "list"));
        Assert.Equal(2, GCCconfigsHandler.GetParamJSONArray("a", "list")!.Count);
        Assert.Null(GCCconfigsHandler.GetParamJSONArray("a", "box"));
        Assert.Empty(_world.logs);
    }

    /// <summary>
    /// The rows hold delegates, so the getters run inside the test and not while the data is built.
    /// An unknown provider such as "zz" gives the same line as an unknown parameter.
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> Missing() => new()
    {
        { "Ненайдет \"nope\" параметр", () => GCCconfigsHandler.GetParamToString("a", "nope"), "error" },
        { "Не Найден \"nope\" параметр", () => GCCconfigsHandler.GetParamToInt("a", "nope"), 0 },
        { "Не Найден \"nope\" параметр", () => GCCconfigsHandler.GetParamFloat("a", "nope"), 0f },
        { "Не Найден \"nope\" параметр", () => GCCconfigsHandler.GetParamBool("a", "nope"), false },
        { "Не Найден \"nope\" параметр", () => GCCconfigsHandler.GetParamObject("zz", "nope")?.Value, "" },
        { "Не Найден \"nope\" параметр", () => GCCconfigsHandler.GetParamJSONArray("a", "nope")?.Count, 0 },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_missing_parameter_logs_its_line_and_gives_the_fallback(string line, Func<object?> read, object? fallback)
    {
        Assert.Equal(fallback, read());
        // The whole log is compared, so the getter must write exactly one line, as an error.
        Assert.Equal(new[] { (LogType.Error, line) }, _world.logs);
    }

    [Fact]
    public void The_integer_getter_reads_the_stored_text_of_an_earlier_run_before_any_fetch()
    {
        // A new run clears jsonNode but keeps the settings. The integer getter then falls back to
        // the stored text, while the string getter does not and answers "error".
        _world.Run();
        Assert.Null(GCCconfigsHandler.jsonNode);
        Assert.Equal(5, GCCconfigsHandler.GetParamToInt("a", "speed"));
        Assert.Equal("error", GCCconfigsHandler.GetParamToString("a", "speed"));
    }

    [Fact]
    public void A_missing_array_gives_a_new_array_each_time()
    {
        var first = GCCconfigsHandler.GetParamJSONArray("a", "nope");
        // Changing the first array must not show in the next one, which a shared empty instance
        // would get wrong.
        first!.Add(1);
        Assert.Equal(0, GCCconfigsHandler.GetParamJSONArray("a", "nope")!.Count);
        Assert.IsType<JSONArray>(first);
    }
}
