/*
 * Covers the link between the plugin host and the analytics manager, from lookup to a running
 * object. The first test checks that the host's table resolves the manager type and the members it
 * binds to. The second boots a StartupWorld with only the manager's marker and follows the debug
 * setting through to the bridge. The last looks in the source tree for the marker that makes the
 * host create the plugin in the shipped game.
 */
using CustomCode;
using Engine;
using Studio.Tests.Startup;
using Tallyfold;

namespace Studio.Tests.Analytics;

/// <summary>The analytics plugin as the plugin host finds, creates and drives it.</summary>
public sealed class AnalyticsPluginHostTests
{
    [Fact]
    public void The_host_table_holds_the_manager_with_every_member_it_binds_to()
    {
        var plugins = CustomResourcesManagerPlugins.Framework();

        Assert.Equal(typeof(EventManager), plugins.eventManager);
        // Each flag tells whether the host found that member on the manager, so renaming one there
        // shows up here.
        Assert.True(plugins.eventManagerEnable.exists);
        Assert.True(plugins.eventManagerDebugMode.exists);
        Assert.True(plugins.eventManagerDebugMenu.exists);
        Assert.True(plugins.eventManagerPage.exists);
        Assert.Same(typeof(EventManager), plugins.Resolve(CustomResourcesManagerPlugins.EventManagerName));
    }

    [Fact]
    public void With_its_marker_the_host_creates_the_persistent_object_Tallyfold_and_hands_over_its_debug_mode()
    {
        var bridge = new RecordingBridge();
        using var world = new StartupWorld(a =>
        {
            a.markers.Clear();
            a.markers.Add("EventManager");
            // Set in the host's settings, not on the manager, so finding it on the manager later
            // proves the host passed it on.
            a.host["tallyfoldDebugMode"] = true;
        }, fakePlugins: false);
        NativeBridge.nativeBridge = bridge;

        world.Boot();
        world.Frames(4);

        Assert.Contains("Starts with plugins:\n    QZ Configs Parser\n    Tallyfold", world.HostLines());
        var plugin = Assert.Single(StartupWorld.ObjectsNamed("Tallyfold"));
        var manager = plugin.GetComponent<EventManager>();
        Assert.NotNull(manager);
        Assert.Same(manager, EventManager.Instance);
        Assert.True(EventManager.customCodeEnable);
        Assert.True(manager!.DebugMode);
        // Exactly one write, with the value true: a default false written first, or a repeated
        // write, would fail.
        Assert.Equal(new[] { true }, bridge.debugModeWrites);
        Assert.Single(bridge.calls, "StartApp");
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void The_game_ships_the_analytics_marker()
    {
        // Climbs from the test's output folder until it finds the solution file, so the build's
        // folder depth doesn't matter. At the root Parent is null, which ends the loop and fails
        // the check below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "KissGame.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);

        var marker = Path.Combine(dir!.FullName, "src", "KissGame", "assets", "Resources", CustomResourcesManager.CUSTOM_CODE_RESOURCES_FOLDER, "EventManager.txt");

        Assert.True(File.Exists(marker), marker);
    }
}
