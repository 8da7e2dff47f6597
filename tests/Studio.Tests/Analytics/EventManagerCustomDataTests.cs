/*
 * Exercises EventManager's static calls for custom events, timed events and custom data through an
 * AnalyticsWorld, whose recorder lists what reaches the bridge. Until a manager has loaded, events
 * collect in cachedLogEvents and custom data in custoData; loading sends StartApp, then the
 * events, then the data. Tests therefore either make their calls first and then load, or load,
 * call ClearLogs to drop the traffic of loading, and check the direct path. That state is static,
 * so each test depends on the world's reset around it.
 */
using System.Collections.ObjectModel;
using Tallyfold;

namespace Studio.Tests.Analytics;

/// <summary>Custom events, timed events and custom data: the checks, trimming to 8 keys, and the cache before loading.</summary>
public sealed class EventManagerCustomDataTests : IDisposable
{
    /// <summary>
    /// Start of the warning for a trimmed key; the key itself follows directly, as in Removed +
    /// "k0".
    /// </summary>
    private const string Removed = "Был удален эвент: ";
    private readonly AnalyticsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Keys(10) gives k0=v0 to k9=v9. The map keeps insertion order, without which "the last 8
    /// keys" would have no fixed meaning.
    /// </summary>
    private static OrderedDictionary<string, string> Keys(int count)
    {
        var map = new OrderedDictionary<string, string>();
        for (int i = 0; i < count; i++) map["k" + i] = "v" + i;
        return map;
    }

    /// <summary>
    /// The recorder's form of a map, with both ends included: Sent(2, 9) runs from k2=v2 to k9=v9,
    /// which is 9 - 2 + 1 = 8 pairs.
    /// </summary>
    private static string Sent(int from, int to) =>
        "{" + string.Join(", ", Enumerable.Range(from, to - from + 1).Select(i => $"k{i}=v{i}")) + "}";

    // ---- the cache before loading ----

    [Fact]
    public void A_custom_event_and_custom_data_before_loading_arrive_after_StartApp_in_that_order()
    {
        EventManager.LogEvent("init balancer", BridgeCases.TwoKeys());
        EventManager.SetCustomData(new Dictionary<string, string> { ["config_version"] = "7" });
        Assert.Empty(_world.recorder.calls);

        _world.LoadManager();

        Assert.Equal(new[]
        {
            "StartApp",
            "LogEvent(init balancer, {key1=value1, key2=value2})",
            "SetCustomData({config_version=7})",
        }, _world.Calls().Take(3));
    }

    [Fact]
    public void Cached_custom_and_timed_events_are_replayed_in_order_as_full_operations()
    {
        EventManager.LogTimedEvent("t1");
        EventManager.LogEvent("e1");
        EventManager.EndTimedEvent("t1");
        EventManager.LogTimedEvent("t2", BridgeCases.TwoKeys());
        EventManager.LogEvent("e2", BridgeCases.TwoKeys());

        // A cached event is a dictionary with its name, the map if there was one, and "start" or
        // "stop" under "timed" for timed events. Replay picks the operation from these entries.
        Assert.Equal(new[]
        {
            "name=t1 timed=start", "name=e1", "name=t1 timed=stop", "name=t2 data=2 keys timed=start", "name=e2 data=2 keys",
        }, EventManager.cachedLogEvents!.Select(Describe));
        Assert.Empty(_world.recorder.calls);
        // Holding an event writes no line; the lines appear at replay, as checked below.
        Assert.Empty(_world.Lines());

        // CreateManager is used instead of LoadManager so that the handler can be attached before
        // the manager starts and replays the cache.
        var manager = _world.CreateManager();
        int timedStarts = 0;
        manager.LogTimedEventEvent += () => timedStarts++;
        _world.RunUntil(() => EventManager.Instance == manager);

        Assert.Equal(new[]
        {
            "StartApp", "LogTimedEvent(t1)", "LogEvent(e1)", "EndTimedEvent(t1)",
            "LogTimedEvent(t2, {key1=value1, key2=value2})", "LogEvent(e2, {key1=value1, key2=value2})",
        }, _world.Calls().Take(6));
        Assert.Equal(new[]
        {
            "LogTimedEvent, with name: t1", "LogEvent, with name: e1", "EndTimedEvent: t1",
            "LogTimedEvent, with name: t2, data: " + BridgeCases.TwoKeysJson, "LogEvent, with name: e2, data: " + BridgeCases.TwoKeysJson,
        }, _world.Lines().Where(l => !l.StartsWith("StartScene", StringComparison.Ordinal)).Take(5));
        // One for t1 and one for t2. Replay raises the event as a direct call would, and
        // EndTimedEvent does not raise it.
        Assert.Equal(2, timedStarts);
        // The cache ends as null, not as an empty list, which is also its state before the first
        // held event.
        Assert.Null(EventManager.cachedLogEvents);
    }

    private static string Describe(Dictionary<string, object> record)
    {
        var parts = new List<string> { "name=" + record["name"] };
        if (record.TryGetValue("data", out var data)) parts.Add($"data={((IDictionary<string, string>)data).Count} keys");
        if (record.TryGetValue("timed", out var timed)) parts.Add("timed=" + timed);
        // A record with any further key fails here, so a change to the cache's format cannot go
        // unnoticed.
        Assert.True(record.Keys.All(k => k is "name" or "data" or "timed"), string.Join(",", record.Keys));
        return string.Join(" ", parts);
    }

    [Fact]
    public void Of_two_custom_data_maps_set_before_loading_only_the_second_is_sent_and_it_is_kept()
    {
        EventManager.SetCustomData(new Dictionary<string, string> { ["a"] = "1" });
        var second = new Dictionary<string, string> { ["b"] = "2" };
        EventManager.SetCustomData(second);

        _world.LoadManager();

        // The second map replaces the first and is not merged with it: "a" is gone.
        Assert.Equal(new[] { "StartApp", "SetCustomData({b=2})" }, _world.Calls().Take(2));
        Assert.Single(_world.Calls(), c => c.StartsWith("SetCustomData", StringComparison.Ordinal));
        // Unlike the event cache, custoData is not cleared by loading, and it is the caller's own
        // map object.
        Assert.Same(second, EventManager.custoData);
    }

    [Fact]
    public void After_loading_nothing_is_cached_again()
    {
        _world.LoadManager();
        _world.ClearLogs();

        EventManager.LogEvent("e1");
        EventManager.SetCustomData(new Dictionary<string, string> { ["a"] = "1" });

        Assert.Null(EventManager.cachedLogEvents);
        // Once loaded, SetCustomData goes straight to the bridge and leaves the field alone, so
        // null here means it was not held.
        Assert.Null(EventManager.custoData);
        Assert.Equal(new[] { "LogEvent(e1)", "SetCustomData({a=1})" }, _world.recorder.calls);
    }

    [Fact]
    public void A_held_map_changed_to_hold_a_reserved_key_costs_only_its_own_replay()
    {
        var map = BridgeCases.TwoKeys();
        EventManager.LogEvent("e1", map);
        EventManager.LogEvent("e2");
        // The cache holds the caller's map itself, so this change reaches the stored event after
        // its first check has passed. The keys are checked again at replay; e1 fails there with
        // one logged exception, and e2 is still sent.
        map[EventManager.END_TIMED_EVENT_KEY] = "x";

        _world.LoadManager();

        Assert.Equal(new[] { "StartApp", "LogEvent(e2)" }, _world.Calls().Take(2));
        Assert.Single(_world.Exceptions());
    }

    // ---- trimming to 8 keys ----

    [Fact]
    public void A_custom_event_sends_all_its_keys_while_a_timed_event_sends_the_last_8_with_one_warning_per_key_removed()
    {
        _world.LoadManager();
        _world.ClearLogs();

        EventManager.LogEvent("e", Keys(10));
        // The limit of 8 does not apply to LogEvent: all ten pairs go out without a warning.
        Assert.Equal(new[] { "LogEvent(e, " + Sent(0, 9) + ")" }, _world.recorder.calls);
        Assert.Empty(_world.Warnings());

        var timed = Keys(10);
        EventManager.LogTimedEvent("t", timed);

        Assert.Equal("LogTimedEvent(t, " + Sent(2, 9) + ")", _world.recorder.calls[1]);
        Assert.Equal(new[] { Removed + "k0", Removed + "k1" }, _world.Warnings());
        // The surplus 10 - 8 = 2 keys are taken from the front, and from the caller's own map,
        // which is left with k2 to k9.
        Assert.Equal(Enumerable.Range(2, 8).Select(i => "k" + i), timed.Keys);
    }

    [Fact]
    public void A_timed_event_with_10_keys_before_loading_is_held_whole_and_trimmed_when_replayed()
    {
        EventManager.LogTimedEvent("t", Keys(10));
        // Trimming belongs to sending, not to holding, so the warnings for k0 and k1 come only
        // with the replay.
        Assert.Equal(10, ((IDictionary<string, string>)EventManager.cachedLogEvents![0]["data"]).Count);
        Assert.Empty(_world.Warnings());

        _world.LoadManager();

        // Index 1, because StartApp is the first call after loading.
        Assert.Equal("LogTimedEvent(t, " + Sent(2, 9) + ")", _world.Calls()[1]);
        Assert.Equal(new[] { Removed + "k0", Removed + "k1" }, _world.Warnings());
    }

    [Fact]
    public void Custom_data_is_trimmed_to_its_last_8_keys_when_it_is_set()
    {
        EventManager.SetCustomData(Keys(11));
        // Custom data, by contrast, is trimmed at once, even before loading: 11 - 8 = 3 keys go,
        // and k3 to k10 remain to be sent.
        Assert.Equal(new[] { Removed + "k0", Removed + "k1", Removed + "k2" }, _world.Warnings());

        _world.LoadManager();

        Assert.Contains("SetCustomData(" + Sent(3, 10) + ")", _world.Calls());
    }

    [Fact]
    public void A_map_of_exactly_8_keys_is_left_whole()
    {
        _world.LoadManager();
        _world.ClearLogs();

        // The boundary: trimming begins at the ninth key.
        EventManager.LogTimedEvent("t", Keys(8));

        Assert.Equal(new[] { "LogTimedEvent(t, " + Sent(0, 7) + ")" }, _world.recorder.calls);
        Assert.Empty(_world.Warnings());
    }

    [Fact]
    public void A_map_that_cannot_be_changed_is_trimmed_in_a_copy_rather_than_failing()
    {
        _world.LoadManager();
        _world.ClearLogs();
        var frozen = new ReadOnlyDictionary<string, string>(Keys(9));

        EventManager.LogTimedEvent("t", frozen);

        Assert.Equal(new[] { "LogTimedEvent(t, " + Sent(1, 8) + ")" }, _world.recorder.calls);
        // The wrapper rejects removal, so k0 is dropped from a copy. The caller's map keeps its
        // nine keys while the bridge gets k1 to k8.
        Assert.Equal(9, frozen.Count);
        Assert.Equal(new[] { Removed + "k0" }, _world.Warnings());
    }

    // ---- reserved keys ----

    public static TheoryData<string, bool> ReservedCases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var operation in new[] { "LogEvent", "LogTimedEvent", "SetCustomData" })
        {
            // Each operation runs unloaded and loaded, six rows in all, because holding and
            // sending are separate paths and both must refuse the key.
            data.Add(operation, false);
            data.Add(operation, true);
        }
        return data;
    }

    private static void CallWith(string operation, IDictionary<string, string> map)
    {
        switch (operation)
        {
            case "LogEvent": EventManager.LogEvent("e", map); break;
            case "LogTimedEvent": EventManager.LogTimedEvent("t", map); break;
            default: EventManager.SetCustomData(map); break;
        }
    }

    [Theory]
    [MemberData(nameof(ReservedCases))]
    public void A_reserved_key_is_an_error_to_the_caller_and_nothing_is_sent_held_or_logged(string operation, bool loaded)
    {
        if (loaded) _world.LoadManager();
        // Also drops StartApp and the other traffic of loading, so the empty checks below cover
        // just the three refused calls.
        _world.ClearLogs();

        var nameKey = Assert.Throws<ArgumentException>(() => CallWith(operation, new Dictionary<string, string> { ["custom_event_name"] = "x" }));
        var endKey = Assert.Throws<ArgumentException>(() => CallWith(operation, new Dictionary<string, string> { ["a"] = "1", ["end_timed_event"] = "x" }));
        var both = Assert.Throws<ArgumentException>(() => CallWith(operation, new Dictionary<string, string> { ["end_timed_event"] = "x", ["custom_event_name"] = "y" }));

        Assert.Equal("Нельзя использовать custom_event_name в качестве ключа кастомного события!", nameKey.Message);
        Assert.Equal("Нельзя использовать end_timed_event в качестве ключа кастомного события!", endKey.Message);
        // With both reserved keys present the message names custom_event_name, although
        // end_timed_event was added first. The order of the checks decides, not the order of the
        // map.
        Assert.Equal(nameKey.Message, both.Message);
        Assert.Empty(_world.recorder.calls);
        Assert.Empty(_world.logs);
        Assert.Null(EventManager.cachedLogEvents);
        Assert.Null(EventManager.custoData);
    }

    // ---- empty names and missing maps ----

    public static TheoryData<string, string> EmptyCases() => new()
    {
        { "LogEvent", "ERROR Empty logEventName; LogEvent" },
        { "LogEvent with data", "ERROR Empty logEventName at LogEvent" },
        { "LogEvent without the map", "ERROR Data is null at LogEvent" },
        { "LogTimedEvent", "ERROR Empty timedEventName at LogTimedEvent" },
        { "LogTimedEvent with data", "ERROR Empty timedEventName at LogTimedEvent" },
        { "LogTimedEvent without the map", "ERROR Data is null at LogTimedEvent" },
        { "EndTimedEvent", "ERROR Empty timedEventName at EndTimedEvent" },
    };

    private static void CallEmpty(string operation, string? name)
    {
        // The two cases without a map pass a valid name and ignore the parameter, so that the
        // missing map is what gets reported.
        switch (operation)
        {
            case "LogEvent": EventManager.LogEvent(name!); break;
            case "LogEvent with data": EventManager.LogEvent(name!, BridgeCases.TwoKeys()); break;
            case "LogEvent without the map": EventManager.LogEvent("e", null); break;
            case "LogTimedEvent": EventManager.LogTimedEvent(name!); break;
            case "LogTimedEvent with data": EventManager.LogTimedEvent(name!, BridgeCases.TwoKeys()); break;
            case "LogTimedEvent without the map": EventManager.LogTimedEvent("t", null); break;
            default: EventManager.EndTimedEvent(name!); break;
        }
    }

    [Theory]
    [MemberData(nameof(EmptyCases))]
    public void An_empty_name_or_a_missing_map_is_only_logged(string operation, string line)
    {
        CallEmpty(operation, "");
        CallEmpty(operation, null);
        Assert.Null(EventManager.cachedLogEvents);
        // Empty and null names give the same line. Despite its "ERROR" text it is an ordinary log
        // entry, since Lines keeps no other type, and it is written even with no manager loaded.
        Assert.Equal(new[] { line, line }, _world.Lines());

        _world.LoadManager();
        _world.ClearLogs();
        CallEmpty(operation, "");

        Assert.Equal(new[] { line }, _world.Lines());
        Assert.Empty(_world.recorder.calls);
    }

    [Fact]
    public void Custom_data_that_is_missing_or_empty_sends_and_logs_nothing()
    {
        // Missing custom data is accepted silently, whereas a null map given to LogEvent or
        // LogTimedEvent is logged.
        EventManager.SetCustomData(null);
        EventManager.SetCustomData(new Dictionary<string, string>());
        Assert.Null(EventManager.custoData);

        _world.LoadManager();
        _world.ClearLogs();
        EventManager.SetCustomData(null);
        EventManager.SetCustomData(new Dictionary<string, string>());

        Assert.Empty(_world.recorder.calls);
        Assert.Empty(_world.logs);
    }
}
