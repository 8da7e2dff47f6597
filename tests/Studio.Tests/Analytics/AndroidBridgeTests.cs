/*
 * Runs AndroidBridge against a RecordingJava, whose trail lists class lookups, object creations,
 * static calls and releases in order, and compares that trail and the captured log with expected
 * text. StartApp makes the class handle the reports go through; without a handle a report is
 * dropped, so most tests call Started first. The simple operations and their expected texts come
 * from BridgeCases, the data map operations from MapCases. Failures are provoked by adding a Java
 * step's name to the failing set before the call.
 */
using Engine;
using Tallyfold;

namespace Studio.Tests.Analytics;

public sealed class AndroidBridgeTests : IDisposable
{
    private const string Tag = "Tallyfold: ";
    private readonly TestEngine _engine;
    private readonly RecordingJava _java = new();
    private readonly AndroidBridge _bridge;

    public AndroidBridgeTests()
    {
        _engine = new TestEngine(RuntimePlatform.Android);
        _bridge = new AndroidBridge(() => _java);
    }

    public void Dispose()
    {
        _engine.Dispose();
    }

    /// <summary>
    /// Keeps ordinary lines that carry the tag and cuts it off, so "Tallyfold: Call Android.
    /// StartApp" is compared as "Call Android. StartApp".
    /// </summary>
    private List<string> Lines() => _engine.logs
        .Where(l => l.type == LogType.Log && l.message.StartsWith(Tag, StringComparison.Ordinal))
        .Select(l => l.message[Tag.Length..]).ToList();

    private List<string> Exceptions() => _engine.logs.Where(l => l.type == LogType.Exception).Select(l => l.message).ToList();

    /// <summary>
    /// Starts the bridge, then forgets what that wrote. Only the trail and the log are emptied: the
    /// recorded classes and objects stay and object numbers run on, so the activity keeps #1 and
    /// the next object is #2.
    /// </summary>
    private void Started()
    {
        _bridge.StartApp();
        _java.trail.Clear();
        _engine.logs.Clear();
    }

    [Theory]
    [MemberData(nameof(BridgeCases.SimpleNames), MemberType = typeof(BridgeCases))]
    public void After_StartApp_each_report_calls_its_static_Java_method_with_the_listed_arguments(string operation)
    {
        // The theory row holds only the key; the delegate and the expected texts are looked up
        // here.
        var expected = BridgeCases.Simple[operation];
        Started();

        expected.call(_bridge);

        Assert.Equal(new[] { $"static {AndroidBridge.EVENT_GENERATOR_CLASS}.{expected.java} : Void" }, _java.trail);
        // The class recorded by Started is still in the list, so a single entry shows that the
        // report reused that handle and looked up no second one.
        Assert.Equal(AndroidBridge.EVENT_GENERATOR_CLASS, Assert.Single(_java.classes).className);
        Assert.Empty(Exceptions());
    }

    [Theory]
    [MemberData(nameof(BridgeCases.SimpleNames), MemberType = typeof(BridgeCases))]
    public void Before_StartApp_a_report_reaches_no_Java_method_but_still_writes_its_debug_line(string operation)
    {
        var expected = BridgeCases.Simple[operation];
        _bridge.DebugMode = true;

        expected.call(_bridge);

        Assert.Empty(_java.trail);
        Assert.Equal(new[] { "Call Android. " + expected.line }, Lines());
    }

    [Theory]
    [MemberData(nameof(BridgeCases.SimpleNames), MemberType = typeof(BridgeCases))]
    public void In_debug_mode_the_line_follows_the_call(string operation)
    {
        var expected = BridgeCases.Simple[operation];
        Started();
        _bridge.DebugMode = true;
        // Emptied again after the switch, so that only the report's own line is counted.
        _engine.logs.Clear();

        expected.call(_bridge);

        Assert.Equal(new[] { "Call Android. " + expected.line }, Lines());
    }

    [Fact]
    public void Without_debug_mode_no_operation_writes_a_line()
    {
        Started();
        // The list has StartApp near its end, so the handle is replaced in the course of this
        // loop.
        foreach (var call in BridgeCases.Every()) call(_bridge);

        Assert.Empty(Lines());
    }

    [Fact]
    public void StartApp_makes_the_class_handle_reads_the_activity_once_and_calls_no_Java_method()
    {
        _bridge.DebugMode = true;

        _bridge.StartApp();

        // The order matters: class first, then activity. The activity gets #1 although the class
        // came before it, so class handles take no object number.
        Assert.Equal(new[] { "FindClass com.tiv.analytics.EventGenerator", "GetCurrentActivity", "release #1" }, _java.trail);
        Assert.Same(_java.classes[0], _bridge.eventGenerator);
        var activity = Assert.Single(_java.objects);
        Assert.True(activity.released);
        Assert.Empty(_java.staticCalls);
        Assert.Equal(new[] { "Call Android. StartApp" }, Lines());
    }

    [Fact]
    public void Each_StartApp_replaces_the_handle_and_releases_the_one_before()
    {
        _bridge.StartApp();
        _bridge.StartApp();

        Assert.Equal(2, _java.classes.Count);
        // Only the replaced handle is released; releasing the new one as well would break the
        // reports that follow.
        Assert.True(_java.classes[0].released);
        Assert.False(_java.classes[1].released);
        Assert.Same(_java.classes[1], _bridge.eventGenerator);
    }

    [Fact]
    public void PauseApp_and_the_revenue_reports_reach_no_Java_method()
    {
        Started();
        _bridge.DebugMode = true;

        _bridge.PauseApp();
        _bridge.ANlogRevenue("TestProductID", 1f, 1);
        _bridge.ANlogRevenueWithData("TestProductID", 1f, 1, "TestType", "TestReceipt", "TestData");

        Assert.Empty(_java.trail);
        // These three lines hold just the operation's name, none of the arguments.
        Assert.Equal(new[] { "Call Android. PauseApp", "Call Android. ANlogRevenue", "Call Android. ANlogRevenueWithData" }, Lines());
    }

    [Fact]
    public void A_throwing_Java_method_is_logged_once_and_the_caller_goes_on()
    {
        Started();
        _bridge.DebugMode = true;
        // Failures are keyed by the Java method's name, which differs in word order from the C#
        // one: LevelWin calls generateWinLevelEvent.
        _java.failing.Add("generateWinLevelEvent");

        _bridge.LevelWin("Game/lvl3", "classic");

        var failure = Assert.Single(Exceptions());
        Assert.Contains("generateWinLevelEvent failed", failure, StringComparison.Ordinal);
        // Tried once, not again; the debug line still follows.
        Assert.Single(_java.trail, t => t.Contains(".generateWinLevelEvent(", StringComparison.Ordinal));
        Assert.Equal(new[] { "Call Android. LevelWin. name: Game/lvl3 mode: classic" }, Lines());

        _bridge.LevelLose("Game/lvl3", "classic");
        // The failed call is in the trail but not in staticCalls, so only the later LevelLose
        // shows up here. It also proves that one failure does not disable the handle.
        Assert.Equal(new[] { "generateLevelLoseEvent(String \"Game/lvl3\", String \"classic\")" }, _java.staticCalls.Select(c => c.call));
    }

    [Fact]
    public void A_missing_class_is_logged_the_activity_is_still_read_and_later_reports_are_dropped()
    {
        _java.failing.Add("FindClass");

        _bridge.StartApp();
        _bridge.ButtonClick("TestClick");

        // One entry for both calls: the failed lookup is logged, the dropped ButtonClick is not.
        Assert.Single(Exceptions());
        Assert.Null(_bridge.eventGenerator);
        Assert.Equal(new[] { "FindClass com.tiv.analytics.EventGenerator", "GetCurrentActivity", "release #1" }, _java.trail);
    }

    [Fact]
    public void A_failed_resume_keeps_the_earlier_handle_in_use()
    {
        _bridge.StartApp();
        var first = _bridge.eventGenerator;
        _java.failing.Add("FindClass");

        _bridge.StartApp();
        _bridge.GameOver("TestMode");

        Assert.Same(first, _bridge.eventGenerator);
        // The old handle may be released only once a new one has been found. Releasing it before
        // the lookup would leave GameOver with nothing to call through.
        Assert.False(_java.classes[0].released);
        Assert.Equal(new[] { "generateGameOverEvent(String \"TestMode\")" }, _java.staticCalls.Select(c => c.call));
        Assert.Single(Exceptions());
    }

    [Fact]
    public void A_failing_activity_read_is_logged_and_the_handle_is_still_made()
    {
        _java.failing.Add("GetCurrentActivity");

        _bridge.StartApp();
        _bridge.GameOver("TestMode");

        // Class lookup and activity read fail independently, so this one entry costs no report.
        Assert.Single(Exceptions());
        Assert.Equal(new[] { "generateGameOverEvent(String \"TestMode\")" }, _java.staticCalls.Select(c => c.call));
    }

    [Fact]
    public void Without_a_Java_side_StartApp_logs_and_reports_stay_dropped()
    {
        var bridge = new AndroidBridge(() => null);

        bridge.StartApp();
        bridge.LogEvent("LogEventName", BridgeCases.TwoKeys());

        // The count spans both calls. Two entries fit StartApp's two Java steps, lookup and
        // activity read, with none for the dropped report.
        Assert.Equal(2, Exceptions().Count);
        Assert.Null(bridge.eventGenerator);
    }

    [Fact]
    public void Without_the_plugin_logger_a_failure_is_dropped_silently()
    {
        Started();
        // Cleared only after Started, so the bridge already has a working handle. Both the failure
        // and the debug line go through this static logger, hence the check that the log holds
        // nothing of any type.
        EventManager.amLogger = null;
        _bridge.DebugMode = true;
        _java.failing.Add("generateGameOverEvent");

        _bridge.GameOver("TestMode");

        Assert.Empty(_engine.logs);
    }

    public static TheoryData<string, string> MapCases() => new()
    {
        { "LogEvent", "generateLogEvent(String \"LogEventName\", Object java.util.HashMap)" },
        { "LogTimedEvent", "generateLogTimedEvent(String \"LogEventName\", Object java.util.HashMap)" },
        { "SetCustomData", "generateSetCustomData(Object java.util.HashMap)" },
    };

    private static void CallWithMap(INativeBridge bridge, string operation, IDictionary<string, string> data)
    {
        // An operation name other than the first two ends in SetCustomData, so a new row in
        // MapCases needs its own case here.
        switch (operation)
        {
            case "LogEvent": bridge.LogEvent("LogEventName", data); break;
            case "LogTimedEvent": bridge.LogTimedEvent("LogEventName", data); break;
            default: bridge.SetCustomData(data); break;
        }
    }

    [Theory]
    [MemberData(nameof(MapCases))]
    public void A_data_map_goes_over_as_a_HashMap_of_Java_strings_and_every_reference_is_released(string operation, string javaCall)
    {
        Started();

        CallWithMap(_bridge, operation, BridgeCases.TwoKeys());

        // Each pair makes two Java strings that are released, value before key, before the next
        // pair begins, so the number of live references does not grow with the map. The map
        // itself, #2, must outlive the static call that takes it and is released last.
        Assert.Equal(new[]
        {
            // #1 is the activity StartApp read.
            "new java.util.HashMap() #2",
            "#2 method put (Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;",
            "new java.lang.String(String \"key1\") #3",
            "new java.lang.String(String \"value1\") #4",
            "#2.put(#3, #4)",
            "release #4",
            "release #3",
            "new java.lang.String(String \"key2\") #5",
            "new java.lang.String(String \"value2\") #6",
            "#2.put(#5, #6)",
            "release #6",
            "release #5",
            $"static {AndroidBridge.EVENT_GENERATOR_CLASS}.{javaCall} : Void",
            "release #2",
        }, _java.trail);
        var map = Assert.Single(_java.objectsPassed);
        Assert.Equal(new (string?, string?)[] { ("key1", "value1"), ("key2", "value2") }, map.entries);
        Assert.All(_java.objects, o => Assert.True(o.released, o.className + " " + o.text + " was not released"));
        Assert.Empty(Exceptions());
    }

    [Theory]
    [MemberData(nameof(MapCases))]
    public void A_data_map_line_names_the_map_without_its_contents(string operation, string javaCall)
    {
        // The rows are shared with the test above, so the second value has to be accepted though
        // it plays no part here.
        _ = javaCall;
        Started();
        _bridge.DebugMode = true;

        CallWithMap(_bridge, operation, BridgeCases.TwoKeys());

        var line = Assert.Single(Lines());
        var head = operation == "SetCustomData" ? "Call Android. SetCustomData. data: " : $"Call Android. {operation}. name: LogEventName data: ";
        Assert.StartsWith(head, line, StringComparison.Ordinal);
        // The text after "data: " is not pinned down; it must only be present and must not give
        // away a value.
        Assert.True(line.Length > head.Length, line);
        Assert.DoesNotContain("value1", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failure_while_building_the_map_loses_the_event_releases_the_map_and_logs_once()
    {
        Started();
        _bridge.DebugMode = true;
        _java.failing.Add("put");
        _java.failPutFrom = 2;

        _bridge.LogEvent("LogEventName", BridgeCases.TwoKeys());

        Assert.Single(Exceptions());
        // A map that could not be completed is not sent in part. The objects made up to the
        // failure are still released, and the debug line is written as for a successful call.
        Assert.Empty(_java.staticCalls);
        Assert.All(_java.objects, o => Assert.True(o.released, o.className + " " + o.text + " was not released"));
        Assert.Single(Lines());
    }

    [Fact]
    public void Before_StartApp_a_data_map_makes_no_Java_object()
    {
        _bridge.SetCustomData(BridgeCases.TwoKeys());

        // The check for a handle comes before the map is converted; otherwise the trail would show
        // a HashMap being made and released for nothing.
        Assert.Empty(_java.trail);
    }
}
