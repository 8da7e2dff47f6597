/*
 * Runs an EventManager through its life in a simulated engine: loading, frame ticks, pausing and
 * generating test events. xUnit builds a new instance of the class for each test, so a test starts
 * with its own AnalyticsWorld, which Dispose ends. Tests set the static switches first, then call
 * LoadManager, or CreateManager and RunUntil when something must happen between creation and
 * loading. Results are read from the recorder's calls, the world's log lines and the manager's
 * members. ClearLogs stands between loading and the action under test, so that the exact
 * comparisons after it see only what the action caused.
 */
using Engine;
using QZConfigsParser;
using Tallyfold;

namespace Studio.Tests.Analytics;

/// <summary>Loading, debug mode, the frame-tick reports, pause and resume, and the test-event generator.</summary>
public sealed class EventManagerLifecycleTests : IDisposable
{
    private readonly AnalyticsWorld _world = new();

    public void Dispose() => _world.Dispose();

    // ---- loading ----

    [Fact]
    public void Without_a_reader_the_manager_creates_one_and_loads_once_the_files_are_read_and_survives_scene_changes()
    {
        // The reader has to be absent here; otherwise the instance found after loading would not
        // prove that the manager created it.
        Assert.Null(QZParseJsonConfig.instance);

        var manager = _world.LoadManager();

        Assert.True(QZParseJsonConfig.isInit);
        Assert.Equal("QZConfigsParser", QZParseJsonConfig.instance!.sceneObject.name);
        // With an expected value, Assert.Single counts only the entries equal to it, so other
        // calls, such as the scene report, may stand beside the one StartApp.
        Assert.Single(_world.Calls(), "StartApp");

        SceneManager.LoadScene("Other");
        _world.Frames(2);
        Assert.True(EngineObject.IsAlive(manager));
        Assert.Same(manager, EventManager.Instance);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_when_it_would_load()
    {
        var first = _world.LoadManager();

        var second = _world.CreateManager();
        _world.Frames(2);

        // The newcomer goes and the first stays. The single StartApp below shows that the second
        // one never started the native side.
        Assert.False(EngineObject.IsAlive(second));
        Assert.True(EngineObject.IsAlive(first));
        Assert.Same(first, EventManager.Instance);
        Assert.Single(_world.Calls(), "StartApp");
    }

    /// <summary>
    /// Under the host its switch wins over the designer's: in the last row the designer set true,
    /// yet DebugMode ends false and the bridge is not switched. Outside the host the host's switch
    /// is ignored, as the third row shows.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool> DebugModeCases() => new()
    {
        // under the host, host's debug mode, designer-set DebugMode → SetDebugMode(true) called, DebugMode after loading
        { false, false, true, true, true },
        { false, false, false, false, false },
        { false, true, false, false, false },
        { true, true, false, true, true },
        { true, false, true, false, false },
    };

    [Theory]
    [MemberData(nameof(DebugModeCases))]
    public void Loading_switches_the_bridge_into_debug_mode_from_the_host_or_the_designer(
        bool underHost, bool hostDebugMode, bool designerDebugMode, bool switchedOn, bool debugModeAfter)
    {
        EventManager.customCodeEnable = underHost;
        EventManager.ccDebugMode = hostDebugMode;

        var manager = _world.LoadManager(designerDebugMode);

        // Debug mode is only ever switched on here: the expected writes are a single true or
        // nothing, so a false written to the bridge would fail too.
        Assert.Equal(switchedOn ? new[] { true } : Array.Empty<bool>(), _world.recorder.debugModeWrites);
        Assert.Equal(debugModeAfter, manager.DebugMode);
    }

    [Fact]
    public void Under_the_host_every_frame_tick_copies_the_switches_without_touching_the_bridge()
    {
        EventManager.customCodeEnable = true;
        var manager = _world.LoadManager();

        EventManager.ccDebugMode = true;
        EventManager.ccDebugMenu = true;
        _world.Frames(1);

        Assert.True(manager.DebugMode);
        Assert.True(manager.DebugMenu);
        // DebugMode has just turned true on the manager, but after loading that copy stays on the
        // C# side; the bridge hears nothing of it.
        Assert.Empty(_world.recorder.debugModeWrites);

        // Read without another frame in between, so the menu has to close in the call itself and
        // not at the next tick.
        manager.CloseDebugMenu();
        Assert.False(manager.DebugMenu);
    }

    [Fact]
    public void Outside_the_host_the_designer_set_switches_are_kept()
    {
        // CreateManager leaves room to set DebugMenu before loading. The host's switches are set
        // to the opposite value, so a tick that copied them would show up as false below.
        var manager = _world.CreateManager(debugMode: true);
        manager.DebugMenu = true;
        EventManager.ccDebugMode = false;
        EventManager.ccDebugMenu = false;
        _world.RunUntil(() => EventManager.Instance == manager);
        _world.Frames(2);

        Assert.True(manager.DebugMode);
        Assert.True(manager.DebugMenu);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bridge_s_verbose_lines_appear_only_in_debug_mode(bool debugMode)
    {
        // Needs its own world, because the one in the field records calls in place of a real
        // bridge, and the verbose lines come from the bridge.
        using var world = new AnalyticsWorld(recordingBridge: false);
        world.LoadManager(debugMode);

        EventManager.LevelWin("Game/lvl1", "classic");

        var verbose = world.Lines().Where(l => l.StartsWith("Call Mock. ", StringComparison.Ordinal)).ToList();
        if (debugMode) Assert.Contains("Call Mock. LevelWin. name: Game/lvl1 mode: classic", verbose);
        else Assert.Empty(verbose);
        // The manager's own log line does not depend on debug mode, so it is expected in both
        // cases.
        Assert.Contains("LevelWin, nameLevel=Game/lvl1, mode=classic", world.Lines());
    }

    // ---- frame ticks ----

    [Fact]
    public void The_first_frame_tick_reports_the_scene_and_a_new_scene_is_reported_once()
    {
        var manager = _world.CreateManager();
        int newScenes = 0;
        // Subscribed before the manager loads; after LoadManager the first scene notification
        // would already have been missed.
        manager.NewSceneEvent += () => newScenes++;
        _world.RunUntil(() => EventManager.Instance == manager);

        // Index 0 makes the order part of the test: the scene report comes before any other call,
        // StartApp included.
        Assert.Equal("StartScene(0, Start)", _world.recorder.calls[0]);
        Assert.Contains("StartScene, sceneName=Start, sceneID=0", _world.Lines());
        Assert.Equal("Start", manager.currentLevel);
        Assert.Equal(1, newScenes);

        // Loading a scene of the same name is no change: the count stays at 1 even after three
        // more ticks.
        SceneManager.LoadScene("Start");
        _world.Frames(3);
        Assert.Equal(1, newScenes);

        SceneManager.LoadScene("Other");
        _world.Frames(3);
        Assert.Equal(new[] { "StartScene(0, Start)", "StartScene(1, Other)" }, _world.recorder.calls.Where(c => c.StartsWith("StartScene", StringComparison.Ordinal)));
        Assert.Equal(2, newScenes);
        Assert.Equal("Other", manager.currentLevel);
    }

    [Fact]
    public void Every_frame_tick_at_time_scale_0_raises_PauseEvent_and_the_first_tick_after_raises_ResumeEvent_once()
    {
        var manager = _world.LoadManager();
        int pauses = 0, resumes = 0;
        manager.PauseEvent += () => pauses++;
        manager.ResumeEvent += () => resumes++;

        Time.timeScale = 0f;
        _world.Frames(3);
        // PauseEvent repeats while time stands still, one per tick, so three frames give 3. A
        // listener must cope with being called again.
        Assert.Equal(3, pauses);
        Assert.Equal(0, resumes);
        Assert.Equal(0f, manager.currentTimescale);

        // Half speed is enough to count as resumed; the scale need not return to 1. Three ticks
        // follow, but only the first raises ResumeEvent.
        Time.timeScale = 0.5f;
        _world.Frames(3);

        Assert.Equal(3, pauses);
        Assert.Equal(1, resumes);
        Assert.Equal(0.5f, manager.currentTimescale);
    }

    [Fact]
    public void An_application_pause_and_resume_are_logged_and_passed_on()
    {
        _world.LoadManager();
        _world.ClearLogs();

        _world.backend.isPaused = true;
        // One frame runs after each change of isPaused, so that the engine notices both; set and
        // cleared without a frame between, the pause could go unseen.
        _world.Frames(1);
        _world.backend.isPaused = false;
        _world.Frames(1);

        Assert.Equal(new[] { "Pause", "Resume" }, _world.Lines());
        // A resume starts the native side again.
        Assert.Equal(new[] { "PauseApp", "StartApp" }, _world.Calls());
    }

    // ---- the test-event generator ----

    public static TheoryData<string, string?> GeneratedCalls() => new()
    {
        { "StartScene", "StartScene(404, TestScene)" },
        { "ButtonClick", "ButtonClick(TestClick)" },
        { "LootAppend", "LootAppend(TestLoot, 777)" },
        { "LootConsume", "LootConsume(TestLoot, 666, waste_of_money)" },
        { "StartLevel", "StartLevel(TestLevel, TestMode)" },
        { "LevelWin", "LevelWin(TestLevel, TestMode)" },
        { "LevelLose", "LevelLose(TestLevel, TestMode)" },
        { "GameOver", "GameOver(TestMode)" },
        { "InappShopButtonClick", "InappShopButtonClick()" },
        { "InappItemButtonClick", "InappItemButtonClick(TestNameInApp, TestInappID)" },
        { "InappPurchaseCompleted", "InappPurchaseCompleted(TestInappID)" },
        { "InappPurchaseFailed", "InappPurchaseFailed(TestInappID)" },
        { "InappPurchaseCancelled", "InappPurchaseCancelled(TestInappID)" },
        { "InappPurchaseRefunded", "InappPurchaseRefunded(TestInappID)" },
        { "InappPurchaseRestored", "InappPurchaseRestored(True)" },
        { "LogEvent", "LogEvent(LogEventName, {key1=value1, key2=value2})" },
        { "ANlogRevenue", "ANlogRevenue(TestProductID, 1, 1)" },
        { "ANlogRevenueWithData", "ANlogRevenueWithData(TestProductID, 1, 1, TestType, TestReceipt, TestData)" },
        { "AppStart", null },
        { "SetCustomData", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(GeneratedCalls))]
    public void GenerateEvent_fires_the_named_report_with_test_values(string e, string? expected)
    {
        var manager = _world.LoadManager();
        _world.ClearLogs();

        manager.GenerateEvent(e);

        // A null expectation means that nothing at all may be recorded: "AppStart",
        // "SetCustomData" and the empty name are ignored without an exception.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, _world.recorder.calls);
    }

    [Fact]
    public void The_generator_picks_from_the_18_operations_in_their_order()
    {
        // Created but not loaded: the list has to be filled before loading. The comparison is of
        // sequences, so a moved entry fails as well as a missing one.
        var manager = _world.CreateManager();

        Assert.Equal(new[]
        {
            "StartScene", "ButtonClick", "LootAppend", "LootConsume", "StartLevel", "LevelWin", "LevelLose", "GameOver",
            "InappShopButtonClick", "InappItemButtonClick", "InappPurchaseCompleted", "InappPurchaseFailed",
            "InappPurchaseCancelled", "InappPurchaseRefunded", "InappPurchaseRestored", "LogEvent", "ANlogRevenue",
            "ANlogRevenueWithData",
        }, manager.listGenerateEvents);
    }

    [Fact]
    public void The_generator_fires_first_after_0_3_s_then_every_0_1_s_until_stopped()
    {
        var manager = _world.LoadManager();
        // With a single entry the random pick can only be ButtonClick, which leaves timing as the
        // one thing under test.
        manager.listGenerateEvents = new List<string> { "ButtonClick" };
        _world.ClearLogs();

        manager.GenerateEventsStart();
        // The second start must not add a second timer; with two running, the counts below would
        // double.
        manager.GenerateEventsStart();
        Assert.True(manager.isGenerateEvent);

        _world.host.Advance(0.25, 0.05);
        Assert.Empty(_world.Calls());
        // The checks fall between firings, away from the exact moments. At 0.25 s nothing has
        // fired, at 0.35 s the one of 0.3 s has, and at 0.65 s those of 0.4, 0.5 and 0.6 s make it
        // 4.
        _world.host.Advance(0.1, 0.05);
        Assert.Single(_world.Calls());
        _world.host.Advance(0.3, 0.05);
        Assert.Equal(4, _world.Calls().Count);

        manager.GenerateEventsStop();
        // Half a second would hold about five more firings if the timer were still running.
        _world.host.Advance(0.5, 0.05);

        Assert.False(manager.isGenerateEvent);
        Assert.Equal(4, _world.Calls().Count);
        Assert.All(_world.Calls(), c => Assert.Equal("ButtonClick(TestClick)", c));
    }

    [Fact]
    public void RandomGenerate_fires_one_listed_operation()
    {
        var manager = _world.LoadManager();
        manager.listGenerateEvents = new List<string> { "GameOver", "ButtonClick" };
        // The fixed seed makes the picks repeatable, so the check that both operations turn up
        // within 20 draws cannot fail by chance.
        EventManager.random = new Random(7);
        _world.ClearLogs();

        for (int i = 0; i < 20; i++) manager.RandomGenerate();

        Assert.Equal(20, _world.recorder.calls.Count);
        Assert.All(_world.recorder.calls, c => Assert.Contains(c, new[] { "GameOver(TestMode)", "ButtonClick(TestClick)" }));
        Assert.Equal(2, _world.recorder.calls.Distinct().Count());
    }
}
