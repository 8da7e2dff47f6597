/*
 * Follows the host's switches from the designer's values in the start-up scene, through the merge
 * with the project file, into the static settings of the plugins. Nearly all tests build a
 * StartupWorld, whose callback fills in host values and project keys before the files are written.
 * Boot then wakes the host, which copies the designer's values at once; the next frame reads and
 * merges the project file, creates the plugins and copies again. The last test needs no host: it
 * writes through the build's own plugin table directly.
 */
using CustomCode;
using Engine;
using QZLogging;

namespace Studio.Tests.Startup;

/// <summary>The host's switches: merged from the project file, switched by name, and copied into the plugins' settings.</summary>
public sealed class HostSettingsTests
{
    [Fact]
    public void The_designer_values_reach_the_plugin_settings_when_the_host_is_created()
    {
        // The callback runs inside the constructor, before the scene file is written, so these
        // values reach the host only as designer data. Entries added to the dictionary after
        // construction would have no effect.
        using var world = new StartupWorld(a =>
        {
            a.host["tallyfoldDebugMode"] = true;
            a.host["qzEventsAutoInterstitial"] = false;
            a.host["qzEventsCrossAd"] = true;
            a.host["qzEventsAdAtStart"] = false;
            a.host["qzEventsStartScreenOpacity"] = 0.5;
            a.host["qzEventsAutoPause"] = true;
            a.host["enableLogConsole"] = true;
            a.host["consoleFontSize"] = 31;
            a.host["consoleLineSize"] = 120;
            a.host["cqsCustomMode"] = true;
            a.host["assetBundlesNextSceneName"] = "Other";
        });

        world.Boot(); // the host has woken; the configuration is not read yet

        // The four enable flags are already on although no plugin has been created yet; that
        // happens a frame later.
        Assert.True(FakeEventsHub.customCodeEnable && FakeEventManager.customCodeEnable && FakeQualitySetup.customCodeEnable && FakeConsole.customCodeEnable);
        // Only tallyfoldDebugMode was set, so the event manager is in debug mode and the events
        // hub is not: the two switches travel separately.
        Assert.True(FakeEventManager.ccDebugMode);
        Assert.False(FakeEventsHub.ccDebugMode);
        Assert.False(FakeEventsHub.ccAutoInterstitial);
        Assert.True(FakeEventsHub.ccCrossAd);
        Assert.False(FakeEventsHub.ccAdAtStart);
        Assert.Equal(0.5f, FakeEventsHub.ccStartScreenOpacity);
        Assert.True(FakeEventsHub.ccAutoPause);
        Assert.True(FakeConsole.ccEnableConsole);
        Assert.Equal(31, FakeConsole.ccFontSize);
        Assert.Equal(120, FakeConsole.ccLineSize);
        Assert.True(FakeQualitySetup.ccCustomMode);
        // The scene name is copied without the test having set enableAssetBundles; the copy does
        // not wait for that switch.
        Assert.Equal("Other", FakeAssetBundles.nextSceneName);
        Assert.False(FakeConsole.customCodeIsInit);
        Assert.False(FakeEventsHub.ccDebugMenu);
    }

    [Fact]
    public void Every_frame_the_switches_are_copied_and_only_changes_are_written()
    {
        using var world = new StartupWorld();
        world.Boot();
        world.Frames(2);
        // The count is taken after two frames, so the writes made during start-up are left out and
        // the later checks compare only differences.
        int writes = FakeEventsHub.debugModeWrites;

        world.Frames(5);
        // Five more frames with unchanged switches add no write, so the copy compares before it
        // assigns.
        Assert.Equal(writes, FakeEventsHub.debugModeWrites);

        world.manager.qzEventsDebugMode = true;
        world.manager.consoleFontSize = 40;
        world.manager.cqsCustomMode = true;
        // Setting the host's field does not touch the plugin by itself; the value moves only when
        // a frame runs.
        Assert.False(FakeEventsHub.ccDebugMode);
        world.Frames(1);
        Assert.True(FakeEventsHub.ccDebugMode);
        Assert.Equal(40, FakeConsole.ccFontSize);
        Assert.True(FakeQualitySetup.ccCustomMode);
        Assert.Equal(writes + 1, FakeEventsHub.debugModeWrites);

        // A plugin that changes its own setting gets the host's value back at the next frame.
        FakeConsole.ccFontSize = 12;
        world.Frames(1);
        // Getting 40 back means the comparison is with the plugin's current value (12). A
        // comparison with the value last sent (40) would find no change and leave 12 in place.
        Assert.Equal(40, FakeConsole.ccFontSize);
        world.Frames(3);
        Assert.Equal(writes + 1, FakeEventsHub.debugModeWrites);
    }

    [Fact]
    public void The_merged_configuration_reaches_the_plugins_at_the_next_frame_not_at_their_creation()
    {
        // The designer's false and the file's true differ on purpose, so the assertions can tell
        // which of the two a plugin saw.
        using var world = new StartupWorld(a =>
        {
            a.host["qzEventsCrossAd"] = false;
            a.project["cross_ad"] = "true";
        });
        world.Boot();

        // The reader reads before the frame's ticks: merged, plugins created, then the host's tick of that frame copies.
        world.Frames(1);
        Assert.True(world.manager.qzEventsCrossAd);
        // At its creation the hub still held the false copied during Boot, even though the host's
        // own field was already merged to true.
        Assert.False(FakeEventsHub.crossAdAtCreation);
        Assert.True(FakeEventsHub.ccCrossAd);
    }

    /// <summary>
    /// An absent key does not mean the same for each switch. Without custom_code_debug the
    /// designer's value stays, while a missing cross_ad overwrites a designer's true with false.
    /// The key disable_auto_interstitial is stored negated: true gives false, and absence gives
    /// true even over a designer's false.
    /// </summary>
    public static TheoryData<string, string?, bool, string, bool> Merges => new()
    {
        // project key, its JSON (null: absent), designer value, host switch, switch after reading
        { "custom_code_debug", null, true, "debugMenu", true },
        { "custom_code_debug", null, false, "debugMenu", false },
        { "custom_code_debug", "false", true, "debugMenu", false },
        { "custom_code_debug", "true", false, "debugMenu", true },
        { "custom_code_debug", "\"true\"", false, "debugMenu", false }, // not a boolean: the designer's value stays
        { "enable_qzlogger_console", "\"false\"", false, "enableLogConsole", true }, // any text switches it on
        { "enable_qzlogger_console", "\"\"", false, "enableLogConsole", true },
        { "enable_qzlogger_console", "false", false, "enableLogConsole", false }, // a boolean is not a text
        { "enable_qzlogger_console", null, false, "enableLogConsole", false },
        { "disable_auto_interstitial", "true", true, "qzEventsAutoInterstitial", false },
        { "disable_auto_interstitial", null, false, "qzEventsAutoInterstitial", true },
        { "cross_ad", "true", false, "qzEventsCrossAd", true },
        { "cross_ad", null, true, "qzEventsCrossAd", false },
        { "advertising_at_the_start", "false", true, "qzEventsAdAtStart", false },
        { "advertising_at_the_start", null, false, "qzEventsAdAtStart", true }, // the file's default is true
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void The_project_file_is_merged_into_the_switches(string key, string? json, bool designer, string field, bool expected)
    {
        using var world = new StartupWorld(a =>
        {
            a.host[field] = designer;
            // With null the key is left out of the file altogether, which is not the same as
            // writing a JSON null.
            if (json is not null) a.project[key] = json;
        });
        world.Boot();
        world.Frames(1);

        // The switch is read by name through reflection, so one test body serves all rows.
        // GetField finds public fields only: renaming a switch, or turning it into a property,
        // makes this line throw instead of failing the comparison.
        var value = (bool)typeof(CustomResourcesManager).GetField(field)!.GetValue(world.manager)!;
        Assert.Equal(expected, value);
    }

    [Fact]
    public void The_start_screen_opacity_comes_from_the_project_file()
    {
        using var world = new StartupWorld(a => a.project["start_screen_opacity"] = "0.4");
        world.Boot();
        world.Frames(2);

        // The comparison has no tolerance, so the text 0.4 must arrive as the same float that the
        // literal 0.4f gives.
        Assert.Equal(0.4f, world.manager.qzEventsStartScreenOpacity);
        Assert.Equal(0.4f, FakeEventsHub.ccStartScreenOpacity);
    }

    /// <summary>
    /// The rows fit one rule: the listed name plus "debugmode", ignoring case, must occur within a
    /// field's name. "Events" gives "eventsdebugmode", which is part of "qzeventsdebugmode". "QZ"
    /// gives "qzdebugmode" and "EventsDebug" gives "eventsdebugdebugmode", and neither is part of a
    /// field name.
    /// </summary>
    public static TheoryData<string, bool, bool> DebugModes => new()
    {
        // debug_mode_for_plugins, tallyfoldDebugMode, qzEventsDebugMode
        { "[\"Tallyfold\"]", true, false },
        { "[\"QZEvents\"]", false, true },
        { "[\"qzevents\"]", false, true },
        { "[\"Events\"]", false, true }, // contained in the field name, not only at its start
        { "[\"Tallyfold\", \"QZEvents\"]", true, true },
        { "[\"Analytics\", \"QZEvents\"]", false, true }, // an unknown name is skipped, the next one still counts
        { "[\"\"]", true, false }, // "debugmode" alone: the first such field in declaration order
        { "[\"QZ\"]", false, false },
        { "[\"EventsDebug\"]", false, false },
        { "[1, true]", false, false }, // element text forms "1" and "True" match nothing
        { "[]", false, false },
    };

    [Theory]
    [MemberData(nameof(DebugModes))]
    public void Plugins_are_put_into_debug_mode_by_name(string list, bool tallyfold, bool qzEvents)
    {
        using var world = new StartupWorld(a => a.project["debug_mode_for_plugins"] = list);
        world.Boot();
        world.Frames(2);

        Assert.Equal(tallyfold, world.manager.tallyfoldDebugMode);
        Assert.Equal(qzEvents, world.manager.qzEventsDebugMode);
        Assert.Equal(tallyfold, FakeEventManager.ccDebugMode);
        Assert.Equal(qzEvents, FakeEventsHub.ccDebugMode);
        // A name that matches no switch is passed over silently; it must not be logged as an
        // error.
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void A_scene_list_in_the_project_file_becomes_the_events_hubs_list_and_is_handed_over_as_the_same_object()
    {
        // The test leaves disable_auto_interstitial out, so automatic interstitials are on, which
        // the list needs in order to be taken over.
        using var world = new StartupWorld(a => a.project["auto_interstitial_scenes"] = "[\"Game2\", \"Menu\"]");
        world.Boot();
        world.Frames(2);

        var list = Assert.IsType<List<FakeEventsHub.AutoInterstitialScene>>(world.manager.qzEventsAutoInterstitialScenes);
        Assert.Equal(new[] { "Game2", "Menu" }, list.Select(s => s.name));
        // Host and hub share one list, so a change made to it through either is seen by both.
        Assert.Same(list, FakeEventsHub.ccAutoInterstitialScenes);
        // One call for two names and two frames: the names are converted together, and the later
        // frame does not convert them again.
        Assert.Equal(1, FakeEventsHub.AutoInterstitialScene.calls);
        Assert.False(FakeEventsHub.AutoInterstitialScene.lastFromInspector);
    }

    /// <summary>
    /// Each row takes away one of the two conditions: the first has a list but switches
    /// interstitials off, the second has them on but gives no list.
    /// </summary>
    [Theory]
    [InlineData("[\"Game2\"]", "true")]   // automatic interstitials off in the project file
    [InlineData(null, null)]              // no scene list in the project file
    public void Without_automatic_interstitials_or_a_scene_list_the_hubs_list_is_left_alone(string? scenes, string? disable)
    {
        using var world = new StartupWorld(a =>
        {
            if (scenes is not null) a.project["auto_interstitial_scenes"] = scenes;
            if (disable is not null) a.project["disable_auto_interstitial"] = disable;
        });
        world.Boot();
        world.Frames(2);

        // The host's own list stays null too, so the names are not converted and then held back;
        // the call count of zero confirms it.
        Assert.Null(world.manager.qzEventsAutoInterstitialScenes);
        Assert.Equal(0, FakeEventsHub.AutoInterstitialScene.calls);
    }

    [Fact]
    public void Application_inactivity_is_passed_to_the_events_hub()
    {
        using var world = new StartupWorld();
        world.Boot();

        // Called directly and with no frame in between: each call is forwarded at once, and two in
        // a row are not merged into one.
        world.manager.OnApplicationInactive();
        world.manager.OnApplicationInactive();

        Assert.Equal(2, FakeEventsHub.inactiveCount);
    }

    [Fact]
    public void The_builds_own_table_reaches_every_framework_plugin_and_a_plugin_left_out_takes_no_writes()
    {
        // A bare engine is enough here, because the table is used without a host, a scene or
        // configuration files.
        using var engine = new TestEngine();
        var plugins = CustomResourcesManagerPlugins.Framework();

        Assert.Same(typeof(QZLoggerConsole), plugins.console);
        plugins.consoleEnable.Set(true);
        plugins.consoleIsInit.Set(true);
        Assert.True(QZLoggerConsole.customCodeEnable);
        Assert.True(QZLoggerConsole.customCodeIsInit);

        Assert.Same(typeof(global::QZEvents.QZEvents), plugins.Resolve(CustomResourcesManagerPlugins.QZEventsName));
        plugins.qzEventsCrossAd.Copy(true);
        plugins.qzEventsStartScreenOpacity.Copy(0.5f);
        Assert.True(global::QZEvents.QZEvents.ccCrossAd);
        Assert.Equal(0.5f, global::QZEvents.QZEvents.ccStartScreenOpacity);
        plugins.eventManagerDebugMode.Set(true);
        Assert.True(global::Tallyfold.EventManager.ccDebugMode);

        Assert.Same(typeof(global::CustomQualitySetup.CustomQualitySetup), plugins.Resolve(CustomResourcesManagerPlugins.CustomQualitySetupName));
        plugins.qualitySetupCustomMode.Copy(true);
        Assert.True(global::CustomQualitySetup.CustomQualitySetup.ccCustomMode);
        Assert.Same(typeof(CustomResourcesManagerAssetBundles), plugins.Resolve(CustomResourcesManagerPlugins.AssetBundlesName));

        // A plugin left out of a build: no type, and writes go nowhere.
        var without = plugins with { assetBundles = null, assetBundlesNextSceneName = StaticSetting<string>.Absent };
        // Asking for a plugin that was left out gives null rather than an exception, so callers
        // have to check for it.
        Assert.Null(without.Resolve(CustomResourcesManagerPlugins.AssetBundlesName));
        Assert.False(without.assetBundlesNextSceneName.exists);
        without.assetBundlesNextSceneName.Copy("Elsewhere");
        // The absent setting keeps nothing of what was copied into it, and the loader's real
        // static field is not reached either.
        Assert.Null(without.assetBundlesNextSceneName.value);
        Assert.NotEqual("Elsewhere", CustomResourcesManagerAssetBundles.nextSceneName);

        // The with expression made a separate table, so the original still writes to its plugins
        // afterwards.
        plugins.consoleFontSize.Copy(12);
        Assert.Equal(12, QZLoggerConsole.ccFontSize);
    }
}
