/*
 * Opens scenes in a test world and counts the NewSceneEvent calls that reach the bridge, to fix
 * when the hub reports a change of scene. Whether it reports depends on the scene list, a marker
 * object among the scene's roots, a pending ads-disabling request and the automatic interstitial
 * switch. Options needed at start go through the HubWorld callback; later changes are written to
 * the host manager, from which the hub takes them over. Most tests then call Open and read the
 * count.
 */
using Engine;
using QZEvents;
using Studio.Tests.Startup;

namespace Studio.Tests.Events;

using Hub = global::QZEvents.QZEvents;

public sealed class HubSceneReportTests
{
    /// <summary>
    /// Counts of this name are running totals for one world, so an unchanged number after Open
    /// means that the change was not reported.
    /// </summary>
    private const string NewScene = "NewSceneEvent";

    /// <summary>
    /// An absent list puts no limit on reports. The three counted changes are Other, Third and the
    /// return to Start, so a scene seen before is reported again; only its first appearance as the
    /// opening scene is left out.
    /// </summary>
    [Fact]
    public void Under_the_host_without_a_scene_list_the_first_game_scene_is_not_reported_and_every_later_change_is()
    {
        using var w = new HubWorld().Started();
        Assert.Equal("Start", w.world.activeScene);
        Assert.Equal(0, w.bridge.Count(NewScene));
        // Plug-in start made an empty list; the first frame tick took the host's absent one.
        Assert.Null(HubWorld.hub.autoInterstitialScenes);

        w.Open("Other");
        Assert.Equal(1, w.bridge.Count(NewScene));

        w.Open("Third");
        w.Open("Start");
        Assert.Equal(3, w.bridge.Count(NewScene));
    }

    [Fact]
    public void Under_the_host_with_a_project_scene_list_only_changes_into_listed_scenes_are_reported()
    {
        // The project setting is a JSON array held in a string. Each name in it becomes an entry
        // with skip off.
        using var w = new HubWorld(a => a.project["auto_interstitial_scenes"] = "[\"Other\"]").Started();
        Assert.Equal(new[] { new Hub.AutoInterstitialScene("Other", false) }, HubWorld.hub.autoInterstitialScenes);

        w.Open("Other");
        Assert.Equal(1, w.bridge.Count(NewScene));

        w.Open("Third");
        Assert.Equal(1, w.bridge.Count(NewScene));

        w.Open("Other");
        Assert.Equal(2, w.bridge.Count(NewScene));
    }

    /// <summary>
    /// An entry allows a report only when its name matches and skip is off. An empty list therefore
    /// allows none, whereas a null list allows every change.
    /// </summary>
    [Fact]
    public void A_scene_list_entry_with_skip_reports_nothing_and_an_empty_list_blocks_every_report()
    {
        using var w = new HubWorld().Started();

        w.world.manager.qzEventsAutoInterstitialScenes = new List<Hub.AutoInterstitialScene> { new("Other", true) };
        w.Open("Other");
        // Also brings the world back to Start, so that opening Other below is a real change and
        // the zero there comes from the empty list.
        w.Open("Start");
        Assert.Equal(0, w.bridge.Count(NewScene));

        w.world.manager.qzEventsAutoInterstitialScenes = new List<Hub.AutoInterstitialScene>();
        w.Open("Other");
        Assert.Equal(0, w.bridge.Count(NewScene));

        w.world.manager.qzEventsAutoInterstitialScenes = new List<Hub.AutoInterstitialScene> { new("Other", true), new("Third", false) };
        w.Open("Third");
        Assert.Equal(1, w.bridge.Count(NewScene));
    }

    [Fact]
    public void A_hub_without_the_host_and_without_a_project_list_never_reports()
    {
        // This startup scene holds only an object named "Hub" and no host manager. The hub renames
        // it to "QZEvents", the name that native messages are addressed to.
        using var w = new HubWorld(a => a.startupSceneDocument =
            "{\"objects\": [{\"name\": \"Hub\", \"components\": [{\"type\": \"QZEvents\"}]}]}");
        w.world.Boot();
        w.world.Frames(3); // the hub made the reader, which reads both files

        Assert.True(Hub.isInit);
        Assert.Null(CustomCode.CustomResourcesManager.Instance);
        Assert.Equal("QZEvents", HubWorld.hub.name);
        Assert.True(HubWorld.hub.sceneObject.isPersistent);
        // With no host to replace it, the list made at plug-in start stays empty instead of
        // becoming null, and that blocks every report.
        Assert.Empty(HubWorld.hub.autoInterstitialScenes!);

        w.Open("Start");
        w.Open("Other");
        w.Open("Third");
        Assert.Equal(0, w.bridge.Count(NewScene));
    }

    [Fact]
    public void A_scene_with_the_no_report_marker_among_its_roots_is_never_reported()
    {
        using var w = new HubWorld(a => a.scenes.Add("Marked"));
        w.WriteScene("Marked", "Background", "NoNewSceneInterstitial");
        w.Started();

        w.Open("Marked");
        Assert.Equal(0, w.bridge.Count(NewScene));

        // The marker holds back only its own scene.
        w.Open("Other");
        Assert.Equal(1, w.bridge.Count(NewScene));
    }

    [Fact]
    public void The_marker_counts_only_as_a_root_object()
    {
        using var w = new HubWorld(a => a.scenes.Add("Nested"));
        // The file is written directly because the marker has to sit below Canvas; the objects
        // named in the WriteScene call of the test above become roots.
        File.WriteAllText(Path.Combine(w.world.root, "assets", "Scenes", "Nested.scene.json"),
            "{\"objects\": [{\"name\": \"Canvas\", \"children\": [{\"name\": \"NoNewSceneInterstitial\"}]}]}");
        w.Started();

        w.Open("Nested");
        Assert.Equal(1, w.bridge.Count(NewScene));
    }

    /// <summary>
    /// The report follows a change of the active scene, not a load: of the three loads only the
    /// first, from Start to Other, counts.
    /// </summary>
    [Fact]
    public void The_same_scene_loaded_again_is_not_reported()
    {
        using var w = new HubWorld().Started();
        w.Open("Other");
        w.Open("Other");
        w.Open("Other");

        Assert.Equal(1, w.bridge.Count(NewScene));
    }

    /// <summary>
    /// Changes made during the hold are dropped, not queued. After the reply the count is 1, for
    /// the last Open alone, and not 3.
    /// </summary>
    [Fact]
    public void A_pending_ads_disabling_request_holds_reports_back_until_its_reply()
    {
        using var w = new HubWorld().Started();

        Ad.Banner.DisableAd();
        Assert.Contains("DisableAd(QZEvents)", w.bridge.calls);
        Assert.True(Ad.disablingAdsIsInProgress);

        w.Open("Other");
        w.Open("Third");
        Assert.Equal(0, w.bridge.Count(NewScene));

        w.Deliver("AdDisabledMessageHandler", "success");
        Assert.False(Ad.disablingAdsIsInProgress);
        w.Open("Other");
        Assert.Equal(1, w.bridge.Count(NewScene));
    }

    [Fact]
    public void A_failed_ads_disabling_reply_also_ends_the_hold()
    {
        using var w = new HubWorld().Started();
        Ad.Banner.DisableAd();

        w.Deliver("AdDisabledMessageHandler", "failed");

        w.Open("Other");
        Assert.Equal(1, w.bridge.Count(NewScene));
    }

    /// <summary>
    /// LoadScene is called directly to control each frame. Other opens at the end of the first
    /// frame and is seen in the second, Third opens at the end of the second and is seen in the
    /// third, which makes two reports.
    /// </summary>
    [Fact]
    public void A_scene_that_lasts_a_single_frame_is_still_seen()
    {
        using var w = new HubWorld().Started();

        SceneManager.LoadScene("Other");
        w.world.Frames(1); // "Other" opens at the end of this frame
        SceneManager.LoadScene("Third");
        w.world.Frames(1); // the hub sees "Other" once; "Third" opens at the end
        w.world.Frames(1);

        Assert.Equal(2, w.bridge.Count(NewScene));
    }

    [Fact]
    public void The_host_switching_automatic_interstitials_off_unsubscribes_the_forwarders_and_on_again_subscribes_them_once()
    {
        using var w = new HubWorld().Started();
        // Taken before the switch is touched, so the equal count at the end shows that switching
        // back on does not register the native listeners again.
        int listenersAtStart = w.bridge.calls.Count(c => c.StartsWith("AddAdListener", StringComparison.Ordinal));

        w.world.manager.qzEventsAutoInterstitial = false;
        w.world.Frames(1);
        Assert.False(HubWorld.hub.AutoInterstitial);
        // A time scale of 0 would normally send a pause report, so this checks the pause forwarder
        // along with the scene one.
        Time.timeScale = 0f;
        w.Open("Other");
        Assert.Equal(0, w.bridge.Count(NewScene));
        Assert.Equal(0, w.bridge.Count("PauseSceneEvent"));
        Time.timeScale = 1f;

        w.world.manager.qzEventsAutoInterstitial = true;
        w.world.Frames(1);
        w.Open("Third");
        // A forwarder subscribed twice would give 2 here. The change to Other, made while the
        // switch was off, is not reported afterwards.
        Assert.Equal(1, w.bridge.Count(NewScene));
        Assert.Equal(listenersAtStart, w.bridge.calls.Count(c => c.StartsWith("AddAdListener", StringComparison.Ordinal)));
    }

    [Fact]
    public void Game_code_hears_the_new_scene_event_too()
    {
        using var w = new HubWorld().Started();
        int heard = 0;
        Hub.NewSceneEvent += () => heard++;

        w.Open("Other");

        Assert.Equal(1, heard);
        Assert.Equal(1, w.bridge.Count(NewScene));
    }

    /// <summary>
    /// The mock takes the recording bridge's place, so there are no recorded calls to count and the
    /// log line is the evidence.
    /// </summary>
    [Fact]
    public void Through_the_mock_bridge_a_report_is_the_mock_debug_line()
    {
        using var w = new HubWorld(a => a.host["qzEventsDebugMode"] = true, mockBridge: true).Started();
        Assert.IsType<MockBridge>(NativeBridge.nativeBridge);
        Assert.True(NativeBridge.GetDebugMode());

        w.Open("Other");

        Assert.Single(w.HubLines(), "Call Mock. NewSceneEvent");
    }
}
