/*
 * Boots a StartupWorld whose project file turns the debug menu off, asks DebugMenuLaunch for a
 * page, and checks that the request wins. Launched does this set-up for the page tests, which read
 * the drawn texts back through the headless backend. The test without a request leaves that step
 * out, and Page_names checks the parsing of page names alone, with no world.
 */
using CustomCode;
using Engine;

namespace Studio.Tests.Startup;

/// <summary>The debug page asked for when the game is launched, over what the project file says.</summary>
public sealed class DebugMenuLaunchTests
{
    private const string MainTitle = "Custom Code Debug Menu\nPlugin: Custom Code\nCurrent Position: Plugins";

    /// <summary>
    /// The request is placed after the world is built and before Boot, so it is already waiting
    /// when start-up runs.
    /// </summary>
    private static StartupWorld Launched(DebugMenuState page)
    {
        var world = new StartupWorld(a => a.project["custom_code_debug"] = "false");
        DebugMenuLaunch.Request(page);
        world.Boot();
        world.Frames(2);
        return world;
    }

    [Fact]
    public void The_main_page_opens_although_the_project_file_switches_the_menu_off()
    {
        using var world = Launched(DebugMenuState.Main);

        Assert.True(world.manager.debugMenu);
        Assert.Equal(new[] { MainTitle, "Tallyfold", "QZEvents" }, GuiPointer.Texts(world.backend));
    }

    [Theory]
    [InlineData(DebugMenuState.QzEvents)]
    [InlineData(DebugMenuState.Tallyfold)]
    public void A_plugin_page_opens_at_once_with_its_exit_where_the_main_page_puts_it(DebugMenuState page)
    {
        using var world = Launched(page);
        bool analytics = page == DebugMenuState.Tallyfold;

        Assert.True(analytics ? FakeEventManager.ccDebugMenu : FakeEventsHub.ccDebugMenu);
        Assert.True(world.manager.qzEventsDebugMode && world.manager.tallyfoldDebugMode);
        var exit = Assert.Single(world.backend.textRecorder.drawn, t => t.text == "Exit");
        // On a 1920 × 1080 screen a button is 320 × 135, so Exit sits at x = 960 + 2 × 320 = 1600
        // and y = 4 × 135 = 540. The recorder keeps the text's rectangle, hence the removed
        // padding.
        Assert.Equal(Gui.skin.button.padding.Remove(new Rect(1600, 540, 320, 135)), exit.rect);

        GuiPointer.Press(world.host, world.backend, "Exit");
        Assert.Equal(new[] { MainTitle, "Tallyfold", "QZEvents" }, GuiPointer.Texts(world.backend));
    }

    [Fact]
    public void Without_a_request_the_project_files_switch_decides()
    {
        using var world = new StartupWorld(a => a.project["custom_code_debug"] = "false");
        world.Boot();
        world.Frames(2);

        Assert.Null(DebugMenuLaunch.requested);
        Assert.Empty(world.backend.textRecorder.drawn);
    }

    /// <summary>
    /// Case is ignored, no name means the main page, and an unknown name gives null instead of an
    /// error.
    /// </summary>
    [Theory]
    [InlineData(null, DebugMenuState.Main)]
    [InlineData("main", DebugMenuState.Main)]
    [InlineData("QZEvents", DebugMenuState.QzEvents)]
    [InlineData("TALLYFOLD", DebugMenuState.Tallyfold)]
    [InlineData("Ads", null)]
    public void Page_names(string? name, DebugMenuState? page) => Assert.Equal(page, DebugMenuLaunch.Parse(name));
}
