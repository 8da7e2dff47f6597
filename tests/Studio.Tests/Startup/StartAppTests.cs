/*
 * Covers the last step of start-up, in which the host opens build index 1, runs the waiting
 * callbacks and sets isInit. After Boot, one frame normally does all of this together with reading
 * the configuration and creating the plugins; a test build with the event console puts it off for
 * a short game time. Callbacks wait only when registered before that step, through isInitPlugin or
 * EndInit, so most tests register them before Boot. Opening the scene and completing start-up are
 * separate results, and several tests check one without the other.
 */
using CustomCode;
using Engine;

namespace Studio.Tests.Startup;

/// <summary>The end of start-up: whether and when the menu opens, and the callbacks waiting for it.</summary>
public sealed class StartAppTests
{
    /// <summary>
    /// Both conditions are needed: build type "test" and event-console true. In the other rows,
    /// including the one without the key, start-up ends in the same frame that reads the
    /// configuration.
    /// </summary>
    [Theory]
    [InlineData("test", "true", true)]
    [InlineData("release", "true", false)]
    [InlineData("screenshot", "true", false)]
    [InlineData("test", "false", false)]
    [InlineData("test", null, false)]
    public void A_test_build_with_the_event_console_opens_the_menu_a_fifth_of_a_game_second_later(string buildType, string? eventConsole, bool delayed)
    {
        using var world = new StartupWorld(a =>
        {
            a.buildType = buildType;
            if (eventConsole is not null) a.project["event-console"] = eventConsole;
        });
        world.Boot();
        world.Frames(1); // the configuration is read in this frame

        if (!delayed)
        {
            Assert.Equal("Start", world.activeScene);
            Assert.True(CustomResourcesManager.isInit);
            return;
        }
        Assert.Equal("SceneCustomCode", world.activeScene);
        Assert.False(CustomResourcesManager.isInit);
        Assert.Single(world.HostLines()); // the plugins are there already; only the start waits
        Assert.Equal(4, FakePlugins.trace.Count);

        // The clock starts after the reading frame. The limit of one game second ends the loop if
        // the menu never opens, so the test then fails at the assertion below.
        double readAt = Time.time;
        while (world.activeScene == "SceneCustomCode" && Time.time - readAt < 1) world.Frames(1);
        Assert.Equal("Start", world.activeScene);
        // The end of the wait is noticed only when a frame runs, so it may come up to one frame
        // late: 0.2 + 1/60 is about 0.217 seconds. The 1e-4 on both sides absorbs rounding.
        Assert.InRange(Time.time - readAt, 0.2 - 1e-4, 0.2 + 1.0 / 60 + 1e-4);
        Assert.True(CustomResourcesManager.isInit);
    }

    [Fact]
    public void The_delay_is_game_time_so_it_waits_while_the_game_is_frozen()
    {
        using var world = new StartupWorld(a =>
        {
            a.buildType = "test";
            a.project["event-console"] = "true";
        });
        world.Boot();
        world.Frames(1);
        Time.timeScale = 0;
        // The time scale is static and would outlive this test, so it is set back even when an
        // assertion fails.
        try
        {
            // At 1/60 second a frame, 60 frames would be a full second, five times the delay, if
            // game time were running.
            world.Frames(60);
            Assert.Equal("SceneCustomCode", world.activeScene);
            Time.timeScale = 1;
            // Fifteen frames are 0.25 seconds, just enough to pass the 0.2 second delay once time
            // runs again.
            world.Frames(15);
            Assert.Equal("Start", world.activeScene);
        }
        finally { Time.timeScale = 1; }
    }

    [Theory]
    // designer-set values of the host as name=JSON, scene open after start-up (null: the start-up scene stays)
    [InlineData(new[] { "shouldLoadNextScene=false" }, null)]
    [InlineData(new[] { "enableAssetBundles=true" }, "Start")]
    [InlineData(new[] { "enableAssetBundles=true", "assetBundlesNextSceneName=\"Other\"" }, null)] // the loader opens it
    [InlineData(new[] { "assetBundlesNextSceneName=\"Other\"" }, "Start")] // the name counts only with bundles on
    [InlineData(new[] { "customCodeSceneName=\"Elsewhere\"" }, null)]
    public void The_host_opens_build_index_1_only_when_it_should(string[] host, string? opened)
    {
        using var world = new StartupWorld(a =>
        {
            foreach (var pair in host)
            {
                // The pair is split at its first equals sign. The right part stays JSON, quotes
                // included, so "Other" is parsed as a string and false as a boolean, and the scene
                // file gets the proper type.
                var (name, json) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
                a.host[name] = System.Text.Json.JsonDocument.Parse(json).RootElement.Clone();
            }
        });
        bool called = false;
        CustomResourcesManager.isInitPlugin(() => called = true);

        world.Boot();
        world.Frames(3);

        Assert.Equal(opened ?? "SceneCustomCode", world.activeScene);
        // Expected in each row, also where no scene is opened: start-up completes whether or not
        // the host opens the menu.
        Assert.True(called);
        Assert.True(CustomResourcesManager.isInit);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void With_asset_bundles_on_the_loader_is_attached_to_the_hosts_own_object_and_gets_the_next_scene_name()
    {
        using var world = new StartupWorld(a =>
        {
            a.host["enableAssetBundles"] = true;
            a.host["assetBundlesNextSceneName"] = "Other";
        });
        world.Boot();
        // After Boot the loader already has its scene name but is not attached yet; the component
        // follows in the frame that starts the plugins.
        Assert.Null(world.manager.GetComponent<FakeAssetBundles>());
        Assert.Equal("Other", FakeAssetBundles.nextSceneName);

        world.Frames(1);

        Assert.NotNull(world.manager.GetComponent<FakeAssetBundles>());
        // The name is still copied after the loader is attached, so a later change on the host
        // reaches it at the next frame.
        world.manager.assetBundlesNextSceneName = "Start";
        world.Frames(1);
        Assert.Equal("Start", FakeAssetBundles.nextSceneName);
    }

    [Fact]
    public void Asset_bundles_switched_on_without_a_next_scene_leave_the_first_scene_to_the_host()
    {
        // The build's own table is used, so the real loader runs; with the markers cleared, no
        // marker plugin starts beside it.
        using var world = new StartupWorld(a =>
        {
            a.markers.Clear();
            a.host["enableAssetBundles"] = true;
        }, fakePlugins: false);
        world.Boot();
        world.Frames(1);

        Assert.NotNull(world.manager.sceneObject.GetComponent<CustomResourcesManagerAssetBundles>());
        Assert.Equal("Start", world.activeScene); // no next-scene name: the host opens the menu itself
        Assert.True(CustomResourcesManager.isInit);

        // The loader finds no bundle, says so, and asks for no scene of its own. The file is looked for on a
        // pool worker, which a loaded machine can keep waiting for seconds: up to 2,000 frames 5 ms apart.
        for (int i = 0; i < 2000 && world.manager.sceneObject.GetComponent<CustomResourcesManagerAssetBundles>() is not null; i++)
        {
            world.Frames(1);
            Thread.Sleep(5);
        }
        // The loader takes its own component off the host's object after failing, which is also
        // what ends the loop above.
        Assert.Null(world.manager.sceneObject.GetComponent<CustomResourcesManagerAssetBundles>());
        Assert.Equal("Start", world.activeScene);
        Assert.Contains(world.Errors(), e => e.Contains("info.json does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void A_callback_registered_after_start_up_runs_at_once()
    {
        using var world = new StartupWorld();
        world.Boot();
        world.Frames(1);

        int runs = 0;
        CustomResourcesManager.isInitPlugin(() => runs++);
        // The callback has run before isInitPlugin returns, with no frame in between; the later
        // check shows that it was not queued as well.
        Assert.Equal(1, runs);
        world.Frames(2);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Waiting_callbacks_run_once_in_registration_order_and_a_removed_one_does_not_run()
    {
        using var world = new StartupWorld();
        var order = new List<string>();
        // The delegate is kept in a variable because removal needs an equal one; a second lambda
        // with the same text would not be a dependable match.
        Action removed = () => order.Add("removed");
        CustomResourcesManager.isInitPlugin(() => order.Add("first"));
        CustomResourcesManager.EndInit += removed;
        CustomResourcesManager.EndInit += () => order.Add("second");
        // Callbacks from isInitPlugin and from EndInit are mixed on purpose: both go into one
        // queue, which keeps their common order.
        CustomResourcesManager.isInitPlugin(() => order.Add("third"));
        CustomResourcesManager.EndInit -= removed;

        world.Boot();
        world.Frames(4);

        Assert.Equal(new[] { "first", "second", "third" }, order);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_start_up_still_completes()
    {
        using var world = new StartupWorld();
        bool later = false;
        CustomResourcesManager.isInitPlugin(() => throw new InvalidOperationException("plugin broke"));
        CustomResourcesManager.isInitPlugin(() => later = true);

        world.Boot();
        world.Frames(1);

        Assert.Contains(world.logs, l => l.type == LogType.Exception && l.message.Contains("plugin broke", StringComparison.Ordinal));
        // Each callback is guarded on its own. A plain call of the combined delegate would stop at
        // the first exception, and this one would never run.
        Assert.True(later);
        Assert.True(CustomResourcesManager.isInit);
        Assert.Equal("Start", world.activeScene);
    }

    [Fact]
    public void A_callback_registered_by_a_waiting_callback_is_kept_for_later_and_not_run()
    {
        using var world = new StartupWorld();
        bool late = false;
        // The inner registration happens while the waiting callbacks run, when isInit is still
        // false, so it is stored instead of run at once. The callbacks are run only once, so
        // nothing picks it up in the later frames.
        CustomResourcesManager.isInitPlugin(() => CustomResourcesManager.isInitPlugin(() => late = true));

        world.Boot();
        world.Frames(3);

        Assert.False(late);
        Assert.True(CustomResourcesManager.isInit);
    }
}
