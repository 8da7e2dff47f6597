/*
 * Checks that a static report on EventManager has three effects: one call to the bridge, one log
 * line and, once the manager has loaded, one notification. The Reports table holds an action with
 * its expected texts and event, and the theories look entries up by name. The remaining tests
 * cover a listener that throws, a missing logger and the full log message with its prefix. Tests
 * of a loaded manager that compare whole lists call ClearLogs after LoadManager, because loading
 * itself records calls and lines.
 */
using Tallyfold;

namespace Studio.Tests.Analytics;

/// <summary>The report operations: facade call, log line, and the notification once the manager has loaded.</summary>
public sealed class EventManagerReportTests : IDisposable
{
    private readonly AnalyticsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The action is static while the events belong to an instance, so subscribe is handed the
    /// manager at test time. It is null for an operation that has no notification.
    /// </summary>
    private sealed record Report(Action call, string facade, string line, Action<EventManager, EmptyEventHandler>? subscribe);

    /// <summary>
    /// The keys are labels for the test cases, not always operation names: the overloads with data
    /// get entries of their own but share the event of the plain form. The actions are only stored
    /// here and run when a test invokes them. The line of InappShopButtonClick ends in a comma and
    /// a space because it has no arguments to list; trimming it would break the match.
    /// </summary>
    private static readonly Dictionary<string, Report> Reports = new()
    {
        ["StartScene"] = new(() => EventManager.StartScene(404, "TestScene"),
            "StartScene(404, TestScene)", "StartScene, sceneName=TestScene, sceneID=404", (m, h) => m.StartSceneEvent += h),
        ["StartLevel"] = new(() => EventManager.StartLevel("Game/lvl3", "classic"),
            "StartLevel(Game/lvl3, classic)", "StartLevel, nameLevel=Game/lvl3, mode=classic", (m, h) => m.StartLevelEvent += h),
        ["LevelWin"] = new(() => EventManager.LevelWin("Game/lvl3", "classic"),
            "LevelWin(Game/lvl3, classic)", "LevelWin, nameLevel=Game/lvl3, mode=classic", (m, h) => m.LevelWinEvent += h),
        ["LevelLose"] = new(() => EventManager.LevelLose("Game/lvl3", "classic"),
            "LevelLose(Game/lvl3, classic)", "LevelLose, nameLevel=Game/lvl3, mode=classic", (m, h) => m.LevelLoseEvent += h),
        ["ButtonClick"] = new(() => EventManager.ButtonClick("Play"),
            "ButtonClick(Play)", "ButtonClick, nameButton=Play", (m, h) => m.ButtonClickEvent += h),
        ["GameOver"] = new(() => EventManager.GameOver("classic"),
            "GameOver(classic)", "GameOver, mode=classic", (m, h) => m.GameOverEvent += h),
        ["LootAppend"] = new(() => EventManager.LootAppend("gold", 5),
            "LootAppend(gold, 5)", "LootAppend, name=gold, volume=5", (m, h) => m.LootAppendEvent += h),
        ["LootConsume"] = new(() => EventManager.LootConsume("gold", 3, "hat"),
            "LootConsume(gold, 3, hat)", "LootConsume, name=gold, volume=3, target=hat", (m, h) => m.LootConsumeEvent += h),
        ["InappShopButtonClick"] = new(EventManager.InappShopButtonClick,
            "InappShopButtonClick()", "InappShopButtonClick, ", (m, h) => m.InappShopButtonClickEvent += h),
        ["InappItemButtonClick"] = new(() => EventManager.InappItemButtonClick("Hat", "hat_01"),
            "InappItemButtonClick(Hat, hat_01)", "InappItemButtonClick, name=Hat, inappItemID=hat_01", (m, h) => m.InappItemButtonClickEvent += h),
        ["InappPurchaseCompleted"] = new(() => EventManager.InappPurchaseCompleted("hat_01"),
            "InappPurchaseCompleted(hat_01)", "InappPurchaseCompleted, inappItemID=hat_01", (m, h) => m.InappPurchaseCompletedEvent += h),
        ["InappPurchaseFailed"] = new(() => EventManager.InappPurchaseFailed("hat_01"),
            "InappPurchaseFailed(hat_01)", "InappPurchaseFailed, inappItemID=hat_01", (m, h) => m.InappPurchaseFailedEvent += h),
        ["InappPurchaseCancelled"] = new(() => EventManager.InappPurchaseCancelled("hat_01"),
            "InappPurchaseCancelled(hat_01)", "InappPurchaseCancelled, inappItemID=hat_01", (m, h) => m.InappPurchaseCancelledEvent += h),
        ["InappPurchaseRefunded"] = new(() => EventManager.InappPurchaseRefunded("hat_01"),
            "InappPurchaseRefunded(hat_01)", "InappPurchaseRefunded, inappItemID=hat_01", (m, h) => m.InappPurchaseRefundedEvent += h),
        ["InappPurchaseRestored"] = new(() => EventManager.InappPurchaseRestored(false),
            "InappPurchaseRestored(False)", "InappPurchaseRestored, result=False", (m, h) => m.InappPurchaseRestoredEvent += h),
        ["ANlogRevenue"] = new(() => EventManager.ANlogRevenue("pid", 1.5f, 2),
            "ANlogRevenue(pid, 1.5, 2)", "ANlogRevenue, productID=pid, price=1.5, quantity=2", (m, h) => m.RevenueLogEvent += h),
        ["ANlogRevenueWithData"] = new(() => EventManager.ANlogRevenueWithData("pid", 1.5f, 2, "t", "r", "d"),
            "ANlogRevenueWithData(pid, 1.5, 2, t, r, d)", "ANlogRevenueWithData, productID=pid, price=1.5, quantity=2, type=t, receipt=r, data=d",
            (m, h) => m.RevenueLogWithDataEvent += h),
        ["LogEvent"] = new(() => EventManager.LogEvent("e1"),
            "LogEvent(e1)", "LogEvent, with name: e1", (m, h) => m.LogEventEvent += h),
        ["LogEvent with data"] = new(() => EventManager.LogEvent("e2", BridgeCases.TwoKeys()),
            "LogEvent(e2, {key1=value1, key2=value2})", "LogEvent, with name: e2, data: " + BridgeCases.TwoKeysJson, (m, h) => m.LogEventEvent += h),
        ["LogTimedEvent"] = new(() => EventManager.LogTimedEvent("t1"),
            "LogTimedEvent(t1)", "LogTimedEvent, with name: t1", (m, h) => m.LogTimedEventEvent += h),
        ["LogTimedEvent with data"] = new(() => EventManager.LogTimedEvent("t2", BridgeCases.TwoKeys()),
            "LogTimedEvent(t2, {key1=value1, key2=value2})", "LogTimedEvent, with name: t2, data: " + BridgeCases.TwoKeysJson,
            (m, h) => m.LogTimedEventEvent += h),
        ["EndTimedEvent"] = new(() => EventManager.EndTimedEvent("t1"),
            "EndTimedEvent(t1)", "EndTimedEvent: t1", (m, h) => m.EndTimedEventEvent += h),
        // Custom data has no notification; two spaces stand before the colon.
        ["SetCustomData"] = new(() => EventManager.SetCustomData(BridgeCases.TwoKeys()),
            "SetCustomData({key1=value1, key2=value2})", "SetCustomData  : " + BridgeCases.TwoKeysJson, null),
    };

    /// <summary>
    /// Hands out only the names, since delegates cannot be serialized by the test runner; plain
    /// strings let it list and run the cases one by one. A new entry in Reports becomes a case
    /// without further work.
    /// </summary>
    public static TheoryData<string> Names() => new(Reports.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_report_of_the_loaded_manager_reaches_the_facade_is_logged_and_notified_once(string operation)
    {
        var report = Reports[operation];
        var manager = _world.LoadManager();
        int heard = 0;
        // Without an event the call is skipped and heard stays 0, which the last assertion expects
        // for SetCustomData.
        report.subscribe?.Invoke(manager, () => heard++);
        // Has to come after loading, which reports the start scene and starts the app; the
        // comparisons below allow exactly one call and one line.
        _world.ClearLogs();

        report.call();

        Assert.Equal(new[] { report.facade }, _world.recorder.calls);
        Assert.Equal(new[] { report.line }, _world.Lines());
        // Exactly 1 also catches a report that notifies twice, not only one that stays silent.
        Assert.Equal(report.subscribe is null ? 0 : 1, heard);
    }

    [Theory]
    [InlineData("StartScene")]
    [InlineData("LevelWin")]
    [InlineData("LootConsume")]
    [InlineData("InappShopButtonClick")]
    [InlineData("ANlogRevenueWithData")]
    public void Before_loading_a_report_still_reaches_the_facade_and_the_log_but_nobody_is_notified(string operation)
    {
        var report = Reports[operation];
        // No frame runs after creation, so the manager exists and accepts listeners but has not
        // become Instance, as the null check below confirms.
        var manager = _world.CreateManager();
        int heard = 0;
        // The listed operations must have an event: a row for SetCustomData would fail here with a
        // null reference.
        report.subscribe!(manager, () => heard++);

        report.call();

        Assert.Null(EventManager.Instance);
        Assert.Equal(new[] { report.facade }, _world.recorder.calls);
        // No ClearLogs is needed before this exact comparison, because a manager that has not
        // loaded has reported nothing of its own.
        Assert.Equal(new[] { report.line }, _world.Lines());
        Assert.Equal(0, heard);
    }

    [Fact]
    public void The_game_s_level_report_reads_as_the_level_name_and_mode()
    {
        _world.LoadManager();
        _world.ClearLogs();

        EventManager.StartLevel("Game/lvl" + 3, "classic");

        // Reads the raw log, where the message carries its "Tallyfold: " prefix; the lines
        // compared in the other tests come without it. Single fails on a second prefixed message
        // as well as on none.
        Assert.Equal("Tallyfold: StartLevel, nameLevel=Game/lvl3, mode=classic", _world.logs.Single(l => l.message.StartsWith("Tallyfold: ", StringComparison.Ordinal)).message);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_next_listener_still_hears_the_notification()
    {
        var manager = _world.LoadManager();
        int heard = 0;
        // The throwing listener is added first on purpose. A plain invocation of the event would
        // stop at its exception and never reach the second, so the manager has to call its
        // listeners separately and catch for each.
        manager.LevelWinEvent += () => throw new InvalidOperationException("broken listener");
        manager.LevelWinEvent += () => heard++;

        EventManager.LevelWin("Game/lvl1", "classic");

        // Getting this far also shows that the exception did not escape from LevelWin into the
        // game's code.
        Assert.Equal(1, heard);
        Assert.Contains(_world.Exceptions(), e => e.Contains("broken listener", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_plugin_logger_a_report_is_still_sent_and_notified()
    {
        var manager = _world.LoadManager();
        int heard = 0;
        manager.GameOverEvent += () => heard++;
        // Cleared only after loading, so that the report below is what meets the missing logger.
        // The bridge call and the notification must not depend on it; only the log line is lost.
        EventManager.amLogger = null;
        _world.ClearLogs();

        EventManager.GameOver("classic");

        Assert.Equal(new[] { "GameOver(classic)" }, _world.recorder.calls);
        Assert.Empty(_world.Lines());
        Assert.Equal(1, heard);
    }
}
