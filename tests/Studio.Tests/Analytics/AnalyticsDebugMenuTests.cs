/*
 * Walks the analytics debug page by pressing its drawn buttons and checks both what the page shows
 * and what reaches the native bridge. OpenPage boots a StartupWorld with a RecordingBridge in
 * place, opens the page from the host and leaves it at Main. Press finds a button by its label,
 * AssertFolder compares the texts on screen with the Folders table, and Calls reads the recorded
 * bridge calls. Tests clear the recorder just before the press they examine, because booting and
 * earlier steps may have reported calls too. Two tests do without the host: one uses a bare menu,
 * the other lets the manager draw the page.
 */
using Engine;
using Studio.Tests.Startup;
using Tallyfold;

namespace Studio.Tests.Analytics;

/// <summary>
/// The analytics debug page as a tester uses it: opened from the host's debug page, walked by pressing its
/// buttons with the pointer, each press reaching the manager and its bridge with the page's test values.
/// </summary>
public sealed class AnalyticsDebugMenuTests : IDisposable
{
    /// <summary>
    /// The folder's name is appended to this, so the title also proves which folder is open.
    /// </summary>
    private const string Title = "Custom Code Debug Menu\nPlugin: Tallyfold\nCurrent Position: ";

    /// <summary>
    /// Labels stand in the order they are drawn, and their line breaks are part of the text that
    /// Press has to match. Exit is left out because it appears only when the host shows the page;
    /// AssertFolder adds it.
    /// </summary>
    private static readonly Dictionary<string, string[]> Folders = new()
    {
        ["Main"] = new[] { "Set Custom\nData", "Generate Events", "Custom Events", "Inner Events" },
        ["Generate Events"] = new[] { "Back", "Generate Events\nStart", "Generate Events\nStop" },
        ["Custom Events"] = new[] { "Back", "Log Event", "Log Timed Event", "End Timed Event" },
        ["Inner Events"] = new[] { "Back", "Regular Events", "Level Events", "Loot Events", "InApp Events" },
        ["Regular Events"] = new[] { "Back", "Start Scene", "Button Click", "Game Over" },
        ["Level Events"] = new[] { "Back", "Start Level", "Level Win", "Level Lose" },
        ["Loot Events"] = new[] { "Back", "Loot Consume", "Loot Append" },
        ["InApp Events"] = new[]
        {
            "Back", "InApp Shop\nBtn Click", "InApp Shop\nItem Click", "InApp Purchase\nCompleted", "InApp Purchase\nFailed",
            "InApp Purchase\nCancelled", "InApp Purchase\nRefunded", "InApp Purchase\nRestored",
        },
    };

    private readonly RecordingBridge _bridge = new();
    /// <summary>
    /// Stays null in the test that builds its own engine, which is why Dispose allows for it.
    /// </summary>
    private StartupWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>The analytics page of the host's debug page, open at its main folder.</summary>
    private StartupWorld OpenPage(int width = 1920, int height = 1080)
    {
        _world = new StartupWorld(a =>
        {
            // The markers are cut down to the manager's own, so the page under test doesn't depend
            // on which others the startup assets list.
            a.markers.Clear();
            a.markers.Add("EventManager");
            a.project["custom_code_debug"] = "true";
        }, width, height, fakePlugins: false);
        // Set before Boot, so the manager's calls during start-up already go to the recorder.
        NativeBridge.nativeBridge = _bridge;
        _world.Boot();
        _world.Frames(2);
        Press("Tallyfold");
        AssertFolder("Main");
        return _world;
    }

    private void Press(string label) => GuiPointer.Press(_world!.host, _world.backend, label);

    /// <summary>
    /// Compares the full sequence of texts on screen: title, the folder's buttons, then Exit. A
    /// missing, extra or reordered button fails, and so would anything else drawn beside the page.
    /// </summary>
    private void AssertFolder(string folder) =>
        Assert.Equal(new[] { Title + folder }.Concat(Folders[folder]).Append("Exit").Select(GuiPointer.Escape),
            GuiPointer.Texts(_world!.backend).Select(GuiPointer.Escape));

    // The manager reports every scene change by itself; only the page's test scene counts here.
    private List<string> Calls() => _bridge.calls.Where(c => !c.StartsWith("StartScene(", StringComparison.Ordinal) || c.Contains("TestScene", StringComparison.Ordinal)).ToList();

    /// <summary>The folders to open from "Main", the button pressed there, the bridge calls the press makes.</summary>
    public static TheoryData<string[], string, string[]> Presses => new()
    {
        { new[] { "Custom Events" }, "Log Event", new[] { "LogEvent(LogEvent, {key1=value1, key2=value2})" } },
        { new[] { "Custom Events" }, "Log Timed Event", new[] { "LogTimedEvent(TestTimedEvent, {key1=value1, key2=value2})" } },
        { new[] { "Custom Events" }, "End Timed Event", new[] { "EndTimedEvent(TestTimedEvent)" } },
        { new[] { "Inner Events", "Regular Events" }, "Start Scene", new[] { "StartScene(404, TestScene)" } },
        { new[] { "Inner Events", "Regular Events" }, "Button Click", new[] { "ButtonClick(TestClick)" } },
        { new[] { "Inner Events", "Regular Events" }, "Game Over", new[] { "GameOver(TestMode)" } },
        { new[] { "Inner Events", "Level Events" }, "Start Level", new[] { "StartLevel(TestLevel, TestMode)" } },
        { new[] { "Inner Events", "Level Events" }, "Level Win", new[] { "LevelWin(TestLevel, TestMode)" } },
        { new[] { "Inner Events", "Level Events" }, "Level Lose", new[] { "LevelLose(TestLevel, TestMode)" } },
        { new[] { "Inner Events", "Loot Events" }, "Loot Consume", new[] { "LootConsume(TestLoot, 666, waste_of_money)" } },
        { new[] { "Inner Events", "Loot Events" }, "Loot Append", new[] { "LootAppend(TestLoot, 777)" } },
        { new[] { "Inner Events", "InApp Events" }, "InApp Shop\nBtn Click", new[] { "InappShopButtonClick()" } },
        { new[] { "Inner Events", "InApp Events" }, "InApp Shop\nItem Click", new[] { "InappItemButtonClick(TestNameInApp, TestInappID)" } },
        { new[] { "Inner Events", "InApp Events" }, "InApp Purchase\nCompleted", new[] { "InappPurchaseCompleted(TestInappID)" } },
        { new[] { "Inner Events", "InApp Events" }, "InApp Purchase\nFailed", new[] { "InappPurchaseFailed(TestInappID)" } },
        { new[] { "Inner Events", "InApp Events" }, "InApp Purchase\nCancelled", new[] { "InappPurchaseCancelled(TestInappID)" } },
        { new[] { "Inner Events", "InApp Events" }, "InApp Purchase\nRefunded", new[] { "InappPurchaseRefunded(TestInappID)" } },
        { new[] { "Inner Events", "InApp Events" }, "InApp Purchase\nRestored", new[] { "InappPurchaseRestored(True)" } },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_button_reaches_the_manager_and_its_bridge_with_the_pages_test_values(string[] path, string button, string[] calls)
    {
        OpenPage();
        foreach (var folder in path)
        {
            Press(folder);
            AssertFolder(folder);
        }

        // Cleared after the walk, so the comparison covers this one press. The folder is checked
        // again afterwards because an action button must not navigate away.
        _bridge.calls.Clear();
        Press(button);

        Assert.Equal(calls, Calls());
        AssertFolder(path[^1]);
        Assert.Empty(_world!.Errors());
    }

    [Fact]
    public void Set_custom_data_sends_the_three_test_values_in_order()
    {
        OpenPage();
        _bridge.calls.Clear();

        Press("Set Custom\nData");

        // All three values must arrive in a single call, and the recorded text also fixes their
        // order.
        Assert.Equal(new[] { "SetCustomData({player_name=username, player_level=11, own_gold=1000})" }, Calls());
        AssertFolder("Main");
    }

    [Fact]
    public void The_generator_buttons_start_and_stop_random_test_reports()
    {
        OpenPage();
        Press("Generate Events");
        _bridge.calls.Clear();

        Press("Generate Events\nStart");
        Assert.True(EventManager.Instance!.isGenerateEvent);
        for (int i = 0; i < 60; i++) _world!.Frames(1); // a second of game time at the headless clock's pace
        // Reads the raw list, as the generator sends random reports and only their presence can be
        // checked.
        Assert.NotEmpty(_bridge.calls);

        Press("Generate Events\nStop");
        Assert.False(EventManager.Instance.isGenerateEvent);
        // Cleared after the stop, so reports made while the generator ran don't count. The 60
        // frames that follow match the running period, and Calls leaves out scene reports the
        // manager makes by itself.
        _bridge.calls.Clear();
        _world!.Frames(60);
        Assert.Empty(Calls());
    }

    [Fact]
    public void Back_twice_from_level_events_shows_main()
    {
        OpenPage();
        Press("Inner Events");
        Press("Level Events");

        // Each Back climbs one level: Level Events to Inner Events, then to Main. Checking the
        // middle step rules out a jump straight to the top.
        Press("Back");
        AssertFolder("Inner Events");
        Press("Back");
        AssertFolder("Main");
    }

    [Fact]
    public void Closing_the_page_while_loot_events_is_shown_opens_it_again_at_main()
    {
        OpenPage();
        Press("Inner Events");
        Press("Loot Events");

        // Exit is pressed two folders deep, so reopening at Main shows that the page forgets its
        // position when closed.
        Press("Exit");
        Press("Tallyfold");

        AssertFolder("Main");
        Assert.DoesNotContain("Back", GuiPointer.Texts(_world!.backend));
    }

    [Fact]
    public void On_a_portrait_1080_by_1920_screen_the_title_box_and_the_third_button_sit_where_the_grid_puts_them()
    {
        OpenPage(1080, 1920);

        var drawn = _world!.backend.textRecorder.drawn;
        // The page takes the right half of the width, 540 of 1080, and 1200 of the height.
        // Recorded rectangles are those of the text, so the style's padding is removed from the
        // expected box before comparing.
        Assert.Equal(Gui.skin.box.padding.Remove(new Rect(540, 0, 540, 1200)), drawn[0].rect);
        Assert.Equal(540 / 18, drawn[0].fontSize);
        // The expected cells are 180 by 240, three to a row, below a title row of 240. The third
        // button, index 2, is in column 2 of the first row: x 540 + 2 × 180 = 900, y 240. The
        // fourth wraps to column 0 of the next row: x 540, y 480.
        Assert.Equal(Gui.skin.button.padding.Remove(new Rect(900, 240, 180, 240)), Assert.Single(drawn, d => d.text == "Custom Events").rect);
        Assert.Equal(Gui.skin.button.padding.Remove(new Rect(540, 480, 180, 240)), Assert.Single(drawn, d => d.text == "Inner Events").rect);
    }

    [Fact]
    public void Set_custom_data_before_the_plugin_has_loaded_is_kept_as_the_pending_custom_data()
    {
        // A bare engine with no startup world, so no manager exists when the button's handler is
        // called directly.
        using var engine = new TestEngine();
        var menu = new Tallyfold.UI.Menu();

        // Button 0 of the main folder is Set Custom Data, so this index depends on the order
        // listed in Folders.
        menu.mainMenuFolder.buttons[0].click!();

        Assert.Null(EventManager.Instance);
        // With no instance to receive them, the values are held in a static field of EventManager,
        // in the order they were set.
        Assert.Equal(new[] { "player_name=username", "player_level=11", "own_gold=1000" },
            EventManager.custoData!.Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void Without_the_host_the_manager_draws_the_page_itself_while_its_debug_menu_switch_is_on()
    {
        // The startup scene itself carries the manager with its debug menu switched on, so the
        // page appears without the host's debug page being opened.
        _world = new StartupWorld(a => a.startupSceneDocument =
            "{\"objects\": [{\"name\": \"Tallyfold\", \"components\": [{\"type\": \"EventManager\", \"DebugMenu\": true}]}]}", fakePlugins: false);
        NativeBridge.nativeBridge = _bridge;
        _world.Boot();
        _world.Frames(2);
        AssertMainWithoutExit();

        Press("Custom Events");
        // Cleared after the folder is opened, so only the press on End Timed Event is compared.
        _bridge.calls.Clear();
        Press("End Timed Event");
        Assert.Equal(new[] { "EndTimedEvent(TestTimedEvent)" }, Calls());

        EventManager.Instance!.CloseDebugMenu();
        // One more frame is needed because the recorder still holds the texts of the last frame
        // drawn before closing.
        _world.Frames(1);
        Assert.Empty(_world.backend.textRecorder.drawn);
    }

    /// <summary>
    /// The sequence is compared in full, so an Exit button here would fail the test: without the
    /// host's page there is nothing to go back to.
    /// </summary>
    private void AssertMainWithoutExit() =>
        Assert.Equal(new[] { Title + "Main" }.Concat(Folders["Main"]).Select(GuiPointer.Escape),
            GuiPointer.Texts(_world!.backend).Select(GuiPointer.Escape));
}
