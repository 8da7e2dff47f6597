/*
 * Covers the hub's start and its work in each frame, then the start popup decision, then the
 * building of the scene list. Tests of the start itself call Boot and Frames by hand to stop at a
 * known frame, while the others begin from Started(). The recording bridge keeps the native calls
 * in order, so comparing the whole list checks both content and sequence. The popup tests replace
 * the hub's static clock and connection check, and the list tests need only a TestEngine because
 * UpdateList works from static configuration.
 */
using Engine;
using QZEvents;

namespace Studio.Tests.Events;

using Hub = global::QZEvents.QZEvents;

public sealed class HubStartTests
{
    /// <summary>
    /// The expected registrations in sequence. The first argument is the hub's object name, which
    /// the native side needs to address its messages.
    /// </summary>
    private static readonly string[] Listeners =
    {
        "AddAdListener(QZEvents, banner)", "AddAdListener(QZEvents, interstitial)", "AddAdListener(QZEvents, video)",
        "AddAdListener(QZEvents, rewardedVideo)", "AddAdListener(QZEvents, sharing)", "AddAdListener(QZEvents, internet)",
        "AddAdListener(QZEvents, policy)",
    };

    [Fact]
    public void Plug_in_start_under_the_host_sets_the_bridge_debug_flag_and_registers_the_seven_channels_in_order()
    {
        using var w = new HubWorld();
        w.world.Boot();
        w.world.Frames(1);

        Assert.True(Hub.isInit);
        Assert.Equal("QZEvents", Hub.currentGameObjectName);
        Assert.True(HubWorld.hub.sceneObject.isPersistent);
        // The debug flag has to reach the bridge before the first listener is registered.
        Assert.Equal(new[] { "DebugMode=False" }.Concat(Listeners), w.bridge.calls);
        Assert.Contains("CustomResourceManager: Starts with plugins:\n    QZ Configs Parser\n    QZ Events", w.world.logs.Select(l => l.message));
        Assert.Empty(w.world.Errors());
    }

    [Fact]
    public void An_android_build_without_the_native_layer_still_finishes_the_hubs_start_and_logs_each_failed_call()
    {
        using var w = new HubWorld(platform: RuntimePlatform.Android).Started();

        Assert.True(Hub.isInit);
        Assert.IsType<AndroidBridge>(NativeBridge.nativeBridge);
        Assert.Equal("Start", w.world.activeScene);
        // One failure per channel registration, each announced and reported, and none stopped the start.
        Assert.Equal(Hub.Channels.Count, w.HubLines().Count(l => l == "EXCEPTION AT ADD LISTENER"));
        // A lower bound only, because other native calls made during start may fail and log
        // exceptions as well.
        Assert.True(w.world.logs.Count(l => l.type == LogType.Exception) >= Hub.Channels.Count);
    }

    /// <summary>
    /// With no hub yet, the request is only remembered in a flag. Plug-in start sends it after the
    /// debug flag and before the listener registrations.
    /// </summary>
    [Fact]
    public void A_cross_promotion_request_made_before_the_hub_started_is_sent_at_plug_in_start()
    {
        using var w = new HubWorld();
        Ad.EnableCross(false);
        Assert.True(Ad.enableCrossRequired);
        Assert.Empty(w.bridge.calls);

        w.world.Boot();
        w.world.Frames(1);

        Assert.Equal(new[] { "DebugMode=False", "EnableCross(QZEvents)" }.Concat(Listeners), w.bridge.calls);
        Assert.True(Ad.enableCrossRequired); // the flag is not cleared
    }

    [Fact]
    public void The_hosts_debug_switch_reaches_the_hub_and_the_bridge_and_the_hub_keeps_the_bridge_lines_on()
    {
        using var w = new HubWorld(a => a.host["qzEventsDebugMode"] = true).Started();
        Assert.True(HubWorld.hub.DebugMode);
        Assert.True(w.bridge.DebugMode);

        // Cleared behind the hub's back; a hub in debug mode sets the flag again within one frame.
        // It only ever pushes the value on, which is why the bridge stays on at the end of this
        // test.
        w.bridge.DebugMode = false;
        w.world.Frames(1);
        Assert.True(w.bridge.DebugMode);

        // Switching the host's switch off changes the hub but never the bridge.
        w.world.manager.qzEventsDebugMode = false;
        w.world.Frames(2);
        Assert.False(HubWorld.hub.DebugMode);
        Assert.True(w.bridge.DebugMode);
    }

    [Fact]
    public void Project_debug_modes_reach_the_hub_from_the_next_frame_tick()
    {
        // The project setting names the plug-ins to debug, as a JSON array in a string.
        using var w = new HubWorld(a => a.project["debug_mode_for_plugins"] = "[\"QZEvents\"]");
        w.world.Boot();
        w.world.Frames(1);
        // The hub started with the value the host had before it read the project file...
        Assert.Equal("DebugMode=False", w.bridge.calls[0]);

        w.world.Frames(2);
        // ...and took the project's at its next frame ticks.
        Assert.True(HubWorld.hub.DebugMode);
        Assert.True(w.bridge.DebugMode);
    }

    [Fact]
    public void The_host_settings_are_adopted_every_frame()
    {
        using var w = new HubWorld().Started();
        var m = w.world.manager;
        m.qzEventsCrossAd = true;
        m.qzEventsAdAtStart = false;
        m.qzEventsStartScreenOpacity = 0.5f;
        m.qzEventsAutoPause = true;

        w.world.Frames(2);

        var hub = HubWorld.hub;
        Assert.Equal((true, false, 0.5f, true), (hub.CrossAd, hub.AdAtStart, hub.StartScreenOpacity, hub.AutoPause));
        // The two settings the host never writes keep their first values.
        Assert.Equal((false, 60), (hub.HandleController, hub.InterstitialDelay));
    }

    [Fact]
    public void A_second_hub_destroys_its_own_object_and_registers_nothing()
    {
        using var w = new HubWorld().Started();
        var first = HubWorld.hub;
        // Taken before the second hub exists, so an equal count later shows that it made no native
        // call at all.
        int calls = w.bridge.calls.Count;

        var second = new SceneObject("Second");
        second.AddComponent<Hub>();
        w.world.Frames(1);

        Assert.Same(first, Hub.Instance);
        Assert.True(second.isDestroyed);
        Assert.Equal(calls, w.bridge.calls.Count);
        Assert.Single(Engine.EngineObject.FindObjectsOfType<Hub>());
    }

    /// <summary>
    /// Despite its name, isInitPlugin takes a callback: it keeps it until plug-in start, or runs it
    /// at once when start is over. The early callback counts 7 listeners, so waiting callbacks run
    /// only after all the channels are registered.
    /// </summary>
    [Fact]
    public void Callbacks_wait_for_plug_in_start_or_run_at_once_after_it()
    {
        using var w = new HubWorld();
        var order = new List<string>();
        Hub.isInitPlugin(() => order.Add("early, listeners: " + w.bridge.calls.Count(c => c.StartsWith("AddAdListener", StringComparison.Ordinal))));

        w.Started();
        Hub.isInitPlugin(() => order.Add("late"));

        Assert.Equal(new[] { "early, listeners: 7", "late" }, order);
    }

    /// <summary>
    /// Only a scale of exactly 0 is a pause. Three frames at 0 give one pause, the step to 0.5
    /// gives the resume, and the step from 0.5 to 1 gives nothing because the scale had already
    /// left 0.
    /// </summary>
    [Fact]
    public void The_time_scale_watch_reports_one_pause_at_zero_and_one_resume_when_it_leaves_zero()
    {
        using var w = new HubWorld().Started();
        int pauses = 0, resumes = 0;
        Hub.PauseEvent += () => pauses++;
        Hub.ResumeEvent += () => resumes++;

        Time.timeScale = 0.5f;
        w.world.Frames(2);
        Assert.Equal((0, 0), (pauses, resumes));

        Time.timeScale = 0f;
        w.world.Frames(3);
        Assert.Equal((1, 0), (pauses, resumes));

        Time.timeScale = 0.5f;
        w.world.Frames(1);
        Time.timeScale = 1f;
        w.world.Frames(2);
        Assert.Equal((1, 1), (pauses, resumes));
        Assert.Equal((1, 1), (w.bridge.Count("PauseSceneEvent"), w.bridge.Count("ResumeSceneEvent")));
    }

    [Fact]
    public void The_orientation_watch_reports_the_first_frame_and_every_change()
    {
        using var w = new HubWorld();
        w.world.Boot();
        w.world.Frames(1);
        // The frame that completes the start does not report the orientation yet; the first report
        // comes within the next three frames.
        Assert.Equal(0, w.bridge.Count("OrientationChangeEvent"));

        w.world.Frames(3);
        Assert.Equal(1, w.bridge.Count("OrientationChangeEvent"));

        Screen.orientation = ScreenOrientation.Portrait;
        w.world.Frames(2);
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        w.world.Frames(1);
        // One first report plus two changes. The sum holds only if the world does not start in
        // Portrait, since setting the same value again would be no change.
        Assert.Equal(3, w.bridge.Count("OrientationChangeEvent"));
    }

    [Fact]
    public void Application_inactivity_from_the_host_reaches_the_native_layer()
    {
        using var w = new HubWorld().Started();

        // No frame is run before the check, so the call has to be passed on at once.
        w.world.manager.OnApplicationInactive();

        Assert.Equal(1, w.bridge.Count("ApplicationInactiveEvent"));
    }

    [Fact]
    public void The_host_debug_page_closes_the_hubs_debug_menu()
    {
        using var w = new HubWorld().Started();
        HubWorld.hub.DebugMenu = true;

        HubWorld.hub.CloseDebugMenu();

        Assert.False(HubWorld.hub.DebugMenu);
    }
}

/// <summary>
/// Checks the yes or no answer for the start popup. The constructor sets up a connected device and
/// a bridge that accepts the listener, and each test then changes one condition.
/// </summary>
public sealed class StartPopupTests : IDisposable
{
    /// <summary>
    /// Day of the year: 31 for January, 28 for February and 10 for March make 69.
    /// </summary>
    private static readonly DateTime Today = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Local); // day 69

    private readonly HubWorld _w = new HubWorld().Started();

    public StartPopupTests()
    {
        Hub.now = () => Today;
        Hub.isConnected = () => true;
        _w.bridge.answers["SetInterstitialListener(QZEvents)"] = true;
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void On_the_recorded_day_the_answer_is_no_and_stays_no()
    {
        Settings.SetInt(Hub.NAME_LAST_STARTUP_DAY, 69);

        Assert.False(Hub.isShowStartPopup());
        Assert.True(Hub.shown);

        // The stored day no longer matches, so the second "no" can come only from the shown flag
        // that the first call set.
        Settings.SetInt(Hub.NAME_LAST_STARTUP_DAY, 1);
        Assert.False(Hub.isShowStartPopup());
    }

    /// <summary>
    /// Only equality with today matters: 68 and 70 both give yes, so a later day does not block the
    /// popup, and null stands for no stored day.
    /// </summary>
    [Theory]
    [InlineData(68)]
    [InlineData(70)]
    [InlineData(null)]
    public void On_another_day_online_with_the_listener_taken_the_answer_is_yes_and_stays_yes(int? lastDay)
    {
        if (lastDay is int day) Settings.SetInt(Hub.NAME_LAST_STARTUP_DAY, day);

        Assert.True(Hub.isShowStartPopup());
        Assert.True(Hub.isShowStartPopup());
        Assert.False(Hub.shown);
        Assert.True(Hub.isShowExitPopup());
        // One request for each start question, so a yes is not remembered, and the exit question
        // sends no request of its own.
        Assert.Equal(2, _w.bridge.Count("SetInterstitialListener(QZEvents)"));
    }

    /// <summary>
    /// The exit answer depends on the listener and not on the connection, so the listener has to be
    /// requested even when the start answer is already no.
    /// </summary>
    [Fact]
    public void Offline_the_answer_is_no_but_the_listener_is_still_asked_for()
    {
        Hub.isConnected = () => false;

        Assert.False(Hub.isShowStartPopup());
        Assert.True(Hub.isShowExitPopup());
        Assert.Equal(1, _w.bridge.Count("SetInterstitialListener(QZEvents)"));
    }

    [Fact]
    public void A_refused_listener_means_no_popup_at_start_or_exit()
    {
        _w.bridge.answers["SetInterstitialListener(QZEvents)"] = false;

        Assert.False(Hub.isShowStartPopup());
        Assert.False(Hub.isShowExitPopup());
    }

    [Fact]
    public void A_failure_inside_the_decision_is_logged_and_answers_no()
    {
        Hub.isConnected = () => throw new InvalidOperationException("no network stack");

        Assert.False(Hub.isShowStartPopup());
        Assert.Contains("isShowStartPopup Error. Message: no network stack", _w.HubLines());
    }

    [Fact]
    public void Without_a_running_hub_the_answer_is_no_and_nothing_is_asked()
    {
        // A run of its own, where no hub was ever made.
        using var engine = new TestEngine();
        var bridge = new RecordingBridge();
        // There is no HubWorld here to install a bridge, so one is put in by hand to show that the
        // listener is not requested.
        NativeBridge.Use(bridge);

        Assert.False(Hub.isShowStartPopup());
        Assert.Empty(bridge.calls);
    }
}

public sealed class AutoInterstitialSceneListTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Builds expected lists briefly. Comparing them with Assert.Equal relies on
    /// AutoInterstitialScene having value equality.
    /// </summary>
    private static List<Hub.AutoInterstitialScene> L(params (string name, bool skip)[] entries) =>
        entries.Select(e => new Hub.AutoInterstitialScene(e.name, e.skip)).ToList();

    /// <summary>
    /// The configured name "A" is ignored: outside the inspector an existing list wins, and the
    /// same instance comes back unchanged.
    /// </summary>
    [Fact]
    public void Not_from_the_inspector_an_existing_list_is_returned_as_it_is()
    {
        QZConfigsParser.QZProjectInfoInside.autoInterstitialScenes = new List<string> { "A" };
        var list = L(("B", true));

        Assert.Same(list, Hub.AutoInterstitialScene.UpdateList(list, false));
        Assert.Equal(L(("B", true)), list);
    }

    /// <summary>
    /// Configured names become entries in their own order with skip off. Without configuration the
    /// result is an empty list, not null.
    /// </summary>
    [Fact]
    public void Not_from_the_inspector_a_missing_list_is_made_from_the_configured_names_or_left_empty()
    {
        QZConfigsParser.QZProjectInfoInside.autoInterstitialScenes = new List<string> { "Game2", "LevelsGrid" };
        Assert.Equal(L(("Game2", false), ("LevelsGrid", false)), Hub.AutoInterstitialScene.UpdateList(null, false));

        QZConfigsParser.QZProjectInfoInside.autoInterstitialScenes = null;
        Assert.Empty(Hub.AutoInterstitialScene.UpdateList(null, false));
    }

    /// <summary>
    /// Skip becomes the opposite of "is configured", in the same list: Game2 goes from true to
    /// false and Menu from false to true.
    /// </summary>
    [Fact]
    public void From_the_inspector_each_entry_is_switched_by_whether_its_name_is_configured()
    {
        QZConfigsParser.QZProjectInfoInside.autoInterstitialScenes = new List<string> { "Game2" };
        var list = L(("Game2", true), ("Menu", false));

        var result = Hub.AutoInterstitialScene.UpdateList(list, true);

        Assert.Same(list, result);
        Assert.Equal(L(("Game2", false), ("Menu", true)), result);
        // A missing list is not filled from the configuration here, although Game2 is configured;
        // the inspector path only switches entries that exist.
        Assert.Empty(Hub.AutoInterstitialScene.UpdateList(null, true));

        QZConfigsParser.QZProjectInfoInside.autoInterstitialScenes = null;
        // With no configured names at all the entries keep their values; a null configuration does
        // not count as one that names nothing.
        Assert.Equal(L(("Game2", false), ("Menu", true)), Hub.AutoInterstitialScene.UpdateList(list, true));
    }
}
