using CustomCode;
using Engine;
using QZConfigsParser;
using QZLogging;

namespace Studio.Tests.Startup;

public sealed class StartupSequenceTests
{
    private const string AllPluginsLog =
        "Starts with plugins:\n    QZ Configs Parser\n    Custom Quality Setup\n    Tallyfold\n    QZ Events\n    QZ Logger";

    [Fact]
    public void Start_up_reads_the_configuration_merges_it_creates_the_plugins_then_opens_the_menu_and_runs_the_waiting_callbacks()
    {
        using var world = new StartupWorld(a =>
        {
            a.host["qzEventsCrossAd"] = false;
            a.project["cross_ad"] = "true";
        });
        var seenAtEnd = new List<string>();
        CustomResourcesManager.isInitPlugin(() => seenAtEnd.Add(
            $"end of start-up in {SceneManager.activeScene.name}, isInit {CustomResourcesManager.isInit}, plugins {FakePlugins.trace.Count}"));

        world.Boot();

        // The start-up scene is open: the host is the persistent instance and has made the reader, which has not read yet.
        Assert.Equal("SceneCustomCode", world.activeScene);
        Assert.True(world.manager.sceneObject.isPersistent);
        Assert.Single(StartupWorld.ObjectsNamed("QZConfigsParser"));
        Assert.False(QZParseJsonConfig.isInit);
        Assert.False(world.manager.qzEventsCrossAd);
        Assert.Empty(FakePlugins.trace);
        Assert.Empty(seenAtEnd);

        world.Frames(1);

        // Files read and switches merged before any plugin exists; plugins in marker order, the console last.
        Assert.Equal(new[]
        {
            "CustomQualitySetup created (config read: True, host cross ad: True)",
            "EventManager created (config read: True, host cross ad: True)",
            "QZEvents created (config read: True, host cross ad: True)",
            "QZLoggerConsole created (config read: True, host cross ad: True)",
        }, FakePlugins.trace);
        // The callbacks ran after the plugins, in the start-up scene (the menu opens at the end of this frame), before isInit.
        Assert.Equal(new[] { "end of start-up in SceneCustomCode, isInit False, plugins 4" }, seenAtEnd);
        Assert.True(CustomResourcesManager.isInit);
        Assert.Equal("Start", world.activeScene);
        Assert.Equal(1, SceneManager.activeScene.buildIndex);

        // The plugins and the reader live on after the scene change, each on its own object.
        foreach (var name in new[] { "QZConfigsParser", "CustomQualitySetup", "Tallyfold", "QZEvents", "QZLogger" })
            Assert.True(Assert.Single(StartupWorld.ObjectsNamed(name)).isPersistent, name);
        Assert.NotNull(Assert.Single(StartupWorld.ObjectsNamed("QZLogger")).GetComponent<SpriteRenderer>());
        Assert.NotNull(Assert.Single(StartupWorld.ObjectsNamed("QZLogger")).GetComponent<FakeConsole>());
        Assert.NotNull(Assert.Single(StartupWorld.ObjectsNamed("Tallyfold")).GetComponent<FakeEventManager>());
        Assert.Equal(new[] { AllPluginsLog }, world.HostLines());
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void The_menu_load_is_asked_before_the_waiting_callbacks_run_so_a_callback_that_loads_a_scene_wins()
    {
        using var world = new StartupWorld();
        CustomResourcesManager.EndInit += () => SceneManager.LoadScene(2);

        world.Boot();
        world.Frames(1);

        Assert.Equal("Other", world.activeScene);
    }

    [Fact]
    public void Without_marker_resources_no_plugin_is_created_and_the_menu_still_opens()
    {
        using var world = new StartupWorld(a => a.markers.Clear());

        world.Boot();
        world.Frames(1);

        Assert.Empty(FakePlugins.trace);
        Assert.Equal(new[] { "Starts with plugins:\n    QZ Configs Parser" }, world.HostLines());
        Assert.Equal("Start", world.activeScene);
        Assert.True(CustomResourcesManager.isInit);
    }

    public static TheoryData<string[], string[], string[], string> Catalogue => new()
    {
        // markers, switches turned off, plugin objects expected, start log after its first line
        { new[] { "QZEvents", "EventManager" }, Array.Empty<string>(), new[] { "Tallyfold", "QZEvents" }, "    QZ Configs Parser\n    Tallyfold\n    QZ Events" },
        // A marker the catalogue does not know is ignored.
        { new[] { "QZEvents", "SomethingElse", "QZLogger" }, Array.Empty<string>(), new[] { "QZEvents" }, "    QZ Configs Parser\n    QZ Events" },
        // An enabled plugin without its marker is not created.
        { new[] { "QZLoggerConsole" }, Array.Empty<string>(), new[] { "QZLogger" }, "    QZ Configs Parser\n    QZ Logger" },
        // A marker whose switch is off is not created.
        { new[] { "QZEvents", "EventManager", "CustomQualitySetup", "QZLoggerConsole" }, new[] { "enableQZEvents", "enableQZLogger" },
          new[] { "CustomQualitySetup", "Tallyfold" }, "    QZ Configs Parser\n    Custom Quality Setup\n    Tallyfold" },
        { new[] { "QZEvents", "EventManager", "CustomQualitySetup", "QZLoggerConsole" },
          new[] { "enableQZEvents", "enableQZLogger", "enableTallyfold", "enableCustomQualitySetup" }, Array.Empty<string>(), "    QZ Configs Parser" },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void A_plugin_starts_only_with_its_marker_and_its_switch(string[] markers, string[] off, string[] expected, string logTail)
    {
        using var world = new StartupWorld(a =>
        {
            a.markers.Clear();
            a.markers.AddRange(markers);
            foreach (var s in off) a.host[s] = false;
        });

        world.Boot();
        world.Frames(1);

        var made = StartupWorld.PersistentRoots().Select(o => o.name)
            .Where(n => n is "QZEvents" or "Tallyfold" or "CustomQualitySetup" or "QZLogger").ToArray();
        Assert.Equal(expected, made);
        Assert.Equal(new[] { "Starts with plugins:\n" + logTail }, world.HostLines());
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void A_plugin_that_fails_to_start_is_logged_and_the_others_still_start()
    {
        // The events hub's marker is shipped, but its component is missing from this build.
        using var world = new StartupWorld(plugins: FakePlugins.Table() with { qzEvents = null });

        world.Boot();
        world.Frames(1);

        var failure = Assert.Single(world.logs, l => l.type == LogType.Exception);
        Assert.Contains("'QZEvents'", failure.message, StringComparison.Ordinal);
        Assert.Contains("not part of this build", failure.message, StringComparison.Ordinal);
        Assert.Empty(StartupWorld.ObjectsNamed("QZEvents"));
        Assert.Equal(new[] { "Starts with plugins:\n    QZ Configs Parser\n    Custom Quality Setup\n    Tallyfold\n    QZ Logger" }, world.HostLines());
        Assert.Equal("Start", world.activeScene);
    }

    [Fact]
    public void In_this_build_the_console_settings_are_switched_on_and_the_host_lines_reach_the_console_store_during_start_up()
    {
        // The build's own plugins: only the console's settings exist so far.
        using var world = new StartupWorld(a => a.markers.Clear(), fakePlugins: false);

        world.Boot();
        Assert.True(QZLoggerConsole.customCodeEnable);
        Assert.False(QZLoggerConsole.customCodeIsInit);

        world.Frames(1);

        Assert.True(QZLoggerConsole.customCodeIsInit);
        // Logged while the console could not hear the platform log yet, so the logger stored it directly.
        Assert.Contains(QZLoggerConsole.logs!, l => l.message == "CustomResourceManager: Starts with plugins:\n    QZ Configs Parser");
        Assert.Equal("Start", world.activeScene);
    }

    [Fact]
    public void A_broken_configuration_file_keeps_the_start_up_scene_open_and_runs_no_waiting_callback()
    {
        using var world = new StartupWorld();
        File.WriteAllText(Path.Combine(world.root, "assets", "StreamingAssets", "qz_project.txt"), "{\"project_info\": 5}");
        bool called = false;
        CustomResourcesManager.isInitPlugin(() => called = true);

        world.Boot();
        world.Frames(1);

        Assert.Contains("QZConfigParser: qz_project.txt: project_info field parsing failed!", world.Errors());
        Assert.True(world.host.hasQuit);
        Assert.NotEqual(0, world.host.exitCode);
        Assert.Equal("SceneCustomCode", world.activeScene);
        Assert.Empty(FakePlugins.trace);
        Assert.False(called);
        Assert.False(CustomResourcesManager.isInit);
    }

    [Fact]
    public void A_second_host_destroys_its_own_object_and_leaves_the_first_untouched()
    {
        using var world = new StartupWorld(a => a.host["qzEventsCrossAd"] = true);
        world.Boot();
        world.Frames(1);
        var first = world.manager;
        first.qzEventsCrossAd = false;
        world.Frames(1);
        Assert.False(FakeEventsHub.ccCrossAd);

        // The start-up scene opened again: its host (designer value true) must neither copy nor start anything.
        SceneManager.LoadScene(0);
        world.Frames(3);

        Assert.Same(first, CustomResourcesManager.Instance);
        Assert.Single(Engine.EngineObject.FindObjectsOfType<CustomResourcesManager>(includeInactive: true));
        Assert.Single(StartupWorld.ObjectsNamed("QZConfigsParser"));
        Assert.False(FakeEventsHub.ccCrossAd);
        Assert.Single(world.HostLines());
        Assert.Equal(4, FakePlugins.trace.Count);
        Assert.Equal("SceneCustomCode", world.activeScene); // start-up runs once: the menu is not opened again
    }
}
