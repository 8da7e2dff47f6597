/*
 * Runs the stub analytics bridges of five platforms through the same calls and compares the lines
 * they log. A test gets a bridge from Make, which turns debug mode on, calls it, and reads the
 * result back through Written, which filters the logs of the test's own engine. xUnit builds a new
 * instance of the class per test case, so the logs start fresh and Dispose ends that engine. The
 * calls and much of the expected text come from BridgeCases: Simple holds calls with one expected
 * line each, Custom the event and data calls whose output differs between bridges.
 */
using Engine;
using Tallyfold;

namespace Studio.Tests.Analytics;

public sealed class StubBridgeTests : IDisposable
{
    /// <summary>
    /// Serves as both filter and cut length in Written, so the trailing space matters: "Tallyfold:
    /// Call Mock. StartApp" becomes "Call Mock. StartApp".
    /// </summary>
    private const string Tag = "Tallyfold: ";
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The key is also the name expected after "Call " in the log, so it must match the bridge's
    /// own prefix to the letter. The values are factories, so no bridge is shared between cases.
    /// </summary>
    private static readonly Dictionary<string, Func<StubBridge>> Bridges = new()
    {
        ["Mock"] = () => new MockBridge(),
        ["UWP"] = () => new UWPBridge(),
        ["iOS"] = () => new iOSBridge(),
        ["tvOS"] = () => new tvOSBridge(),
        ["macOS"] = () => new MacBridge(),
    };

    /// <summary>
    /// Debug mode has to be on before the first call, since the stubs write nothing without it.
    /// </summary>
    private static StubBridge Make(string platform)
    {
        var bridge = Bridges[platform]();
        bridge.DebugMode = true;
        return bridge;
    }

    /// <summary>What the bridge wrote: through the plugin logger (tag stripped), or for macOS to the platform log as it is.</summary>
    private List<string> Written(string platform) => _engine.logs
        .Where(l => l.type == LogType.Log)
        .Select(l => l.message)
        .Where(m => platform == "macOS" ? m.StartsWith("Call macOS. ", StringComparison.Ordinal) : m.StartsWith(Tag + "Call ", StringComparison.Ordinal))
        .Select(m => platform == "macOS" ? m : m[Tag.Length..])
        .ToList();

    public static TheoryData<string, string> EveryBridgeAndSimpleCase()
    {
        var data = new TheoryData<string, string>();
        // Operations listed in Custom are left out because their text depends on the bridge; the
        // data map tests below cover them.
        foreach (var platform in Bridges.Keys)
            foreach (var operation in BridgeCases.Simple.Keys)
                if (!BridgeCases.Custom.ContainsKey(operation)) data.Add(platform, operation);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryBridgeAndSimpleCase))]
    public void Each_stub_writes_the_Android_line_after_its_own_prefix(string platform, string operation)
    {
        BridgeCases.Simple[operation].call(Make(platform));

        // Comparing with a one-element array also pins the count: a second line from the same call
        // would fail.
        Assert.Equal(new[] { $"Call {platform}. " + BridgeCases.Simple[operation].line }, Written(platform));
    }

    [Theory]
    [InlineData("Mock")]
    [InlineData("UWP")]
    [InlineData("iOS")]
    [InlineData("tvOS")]
    [InlineData("macOS")]
    public void StartApp_and_PauseApp_write_the_prefix_and_their_name(string platform)
    {
        var bridge = Make(platform);

        bridge.StartApp();
        bridge.PauseApp();

        Assert.Equal(new[] { $"Call {platform}. StartApp", $"Call {platform}. PauseApp" }, Written(platform));
    }

    [Theory]
    [InlineData("Mock")]
    [InlineData("UWP")]
    [InlineData("iOS")]
    [InlineData("tvOS")]
    [InlineData("macOS")]
    public void Without_debug_mode_no_stub_writes_anything(string platform)
    {
        // Taken straight from the factory, because Make would turn debug mode on.
        var bridge = Bridges[platform]();
        foreach (var call in BridgeCases.Every()) call(bridge);

        Assert.Empty(Written(platform));
        // Written drops other log types and lines with an unexpected prefix, so this looks for
        // "Call " anywhere in the raw logs.
        Assert.DoesNotContain(_engine.logs, l => l.message.Contains("Call ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Mock")]
    [InlineData("UWP")]
    public void Mock_and_UWP_name_the_data_map_without_its_contents(string platform)
    {
        var bridge = Make(platform);
        var map = BridgeCases.TwoKeys();

        foreach (var call in BridgeCases.Custom.Values) call(bridge);

        // The map is not passed to the bridge. Only its type name is needed, which is the text
        // these two bridges show in place of the keys and values.
        var mapText = map.GetType().ToString();
        Assert.Equal(new[]
        {
            $"Call {platform}. LogEvent. name: LogEventName",
            $"Call {platform}. LogEvent. name: LogEventName data: {mapText}",
            $"Call {platform}. LogTimedEvent. name: TestTimedEvent",
            $"Call {platform}. LogTimedEvent. name: TestTimedEvent data: {mapText}",
            $"Call {platform}. EndTimedEvent. name: TestTimedEvent",
            $"Call {platform}. SetCustomData. data: {mapText}",
        }, Written(platform));
    }

    [Fact]
    public void iOS_shows_data_maps_in_the_spaced_JSON_form()
    {
        var bridge = Make("iOS");

        foreach (var call in BridgeCases.Custom.Values) call(bridge);

        Assert.Equal(new[]
        {
            "Call iOS. LogEvent. name: LogEventName",
            "Call iOS. LogEvent. name: LogEventName data: " + BridgeCases.TwoKeysJson,
            "Call iOS. LogTimedEvent. name: TestTimedEvent",
            "Call iOS. LogTimedEvent. name: TestTimedEvent data: " + BridgeCases.TwoKeysJson,
            "Call iOS. EndTimedEvent. name: TestTimedEvent",
            "Call iOS. SetCustomData. data: " + BridgeCases.TwoKeysJson,
        }, Written("iOS"));
    }

    [Theory]
    [InlineData("tvOS")]
    [InlineData("macOS")]
    public void tvOS_and_macOS_show_only_custom_events_with_data(string platform)
    {
        var bridge = Make(platform);

        foreach (var call in BridgeCases.Custom.Values) call(bridge);

        // The same calls give six lines on Mock, UWP and iOS; here just the custom event with data
        // may leave one.
        Assert.Equal(new[] { $"Call {platform}. _ANcustom. name: LogEventName data: " + BridgeCases.TwoKeysJson }, Written(platform));
    }

    [Fact]
    public void macOS_writes_to_the_platform_log_without_the_plugin_tag()
    {
        Make("macOS").ButtonClick("TestClick");

        Assert.Contains(_engine.logs, l => l.message == "Call macOS. ButtonClick with name: TestClick");
        // Covers the whole log, so a tagged copy beside the plain line would fail too.
        Assert.DoesNotContain(_engine.logs, l => l.message.StartsWith(Tag, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Mock")]
    [InlineData("UWP")]
    [InlineData("iOS")]
    [InlineData("tvOS")]
    [InlineData("macOS")]
    public void Revenue_reports_write_a_line_with_their_values(string platform)
    {
        var bridge = Make(platform);

        bridge.ANlogRevenue("TestProductID", 1.5f, 2);
        bridge.ANlogRevenueWithData("TestProductID", 1.5f, 2, "TestType", "TestReceipt", "TestData");

        // The lines are matched in part: call name, product, price and receipt are pinned, the
        // remaining wording is free.
        var lines = Written(platform);
        Assert.Equal(2, lines.Count);
        Assert.StartsWith($"Call {platform}. ANlogRevenue", lines[0], StringComparison.Ordinal);
        Assert.Contains("TestProductID", lines[0], StringComparison.Ordinal);
        Assert.Contains("1.5", lines[0], StringComparison.Ordinal);
        Assert.StartsWith($"Call {platform}. ANlogRevenueWithData", lines[1], StringComparison.Ordinal);
        Assert.Contains("TestReceipt", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_mock_also_answers_resume_and_the_info_getters_with_the_empty_text()
    {
        // The cast holds because the "Mock" key creates a MockBridge.
        var mock = (MockBridge)Make("Mock");

        mock.ResumeApp();
        // Array elements are evaluated left to right, so the getters log in the order expected
        // below.
        var answers = new[] { mock.GetAppID(), mock.GetURL(), mock.GetDeviceInfo(), mock.GetGeoInfo(), mock.GetAppInfo() };

        Assert.All(answers, a => Assert.Equal("", a));
        Assert.Equal(new[]
        {
            "Call Mock. ResumeApp", "Call Mock. GetAppID", "Call Mock. GetURL", "Call Mock. GetDeviceInfo",
            "Call Mock. GetGeoInfo", "Call Mock. GetAppInfo",
        }, Written("Mock"));
    }
}
