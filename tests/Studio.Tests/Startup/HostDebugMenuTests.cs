using System.Numerics;
using CustomCode;
using Engine;

namespace Studio.Tests.Startup;

/// <summary>The host debug menu as the GUI draws it: its rectangles in whole pixels, its pages and its buttons.</summary>
public sealed class HostDebugMenuTests
{
    private const string Title = "Custom Code Debug Menu\nPlugin: Custom Code\nCurrent Position: Plugins";

    /// <summary>
    /// The caller's changes run after the debug switch is set, so they may override it. Two frames
    /// are played because the first shows the main page and the second lets the plugins receive the
    /// debug mode this turns on.
    /// </summary>
    private static StartupWorld Menu(int width, int height, Action<StartupAssets>? more = null, bool fakePlugins = true)
    {
        var world = new StartupWorld(a =>
        {
            a.project["custom_code_debug"] = "true";
            more?.Invoke(a);
        }, width, height, fakePlugins: fakePlugins);
        world.Boot();
        world.Frames(2);
        return world;
    }

    /// <summary>
    /// Order is x, y, width, height; the theory data carries plain int arrays in that order.
    /// </summary>
    private static Rect R(int[] r) => new(r[0], r[1], r[2], r[3]);

    /// <summary>
    /// Exit is two columns right of the box's left edge and four rows down: for 1366 × 768 that is
    /// 683 + 2 × 227 = 1137 and 4 × 96 = 384. Its right edge, 1137 + 227 = 1364, is also the box's,
    /// 683 + 681.
    /// </summary>
    public static TheoryData<int, int, int[], int[], int[], int[], int> Layouts => new()
    {
        // screen, menu box, "Tallyfold", "QZEvents", "Exit", box font size
        // 1920 × 1080: dx = 1920 / 6 = 320, dy = 1080 / 8 = 135; the box is 3 × 320 by 5 × 135; 675 / 18 = 37.5 → 37.
        { 1920, 1080, new[] { 960, 0, 960, 675 }, new[] { 960, 135, 320, 135 }, new[] { 1280, 135, 320, 135 }, new[] { 1600, 540, 320, 135 }, 37 },
        // 1366 × 768: dx = 227 (227.67 truncated), dy = 96; the box is 681 wide, one pixel short of the half; 480 / 18 → 26.
        { 1366, 768, new[] { 683, 0, 681, 480 }, new[] { 683, 96, 227, 96 }, new[] { 910, 96, 227, 96 }, new[] { 1137, 384, 227, 96 }, 26 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_main_page_lays_out_the_box_and_the_page_buttons_in_whole_pixels(int w, int h, int[] box, int[] tallyfold, int[] qzEvents, int[] exit, int font)
    {
        using var world = Menu(w, h);

        var title = AssertControl(world, Title, R(box), Gui.skin.box);
        Assert.Equal(font, title.fontSize);
        Assert.Equal(TextAnchor.UpperLeft, title.anchor);
        AssertControl(world, "Tallyfold", R(tallyfold), Gui.skin.button);
        AssertControl(world, "QZEvents", R(qzEvents), Gui.skin.button);
        Assert.DoesNotContain(world.backend.textRecorder.drawn, t => t.text is "Exit" or "No compatible plugins enabled");
        // Title and two buttons make three. Two frames have been played by now, so the recorder
        // must hold the latest frame only, and the tests here rely on that.
        Assert.Equal(3, world.backend.textRecorder.drawn.Count);

        Click(world, R(tallyfold));
        // The click is taken during the release frame, so one more frame is played to have the
        // recorder show the plugin's page.
        world.Frames(1);
        AssertControl(world, "Exit", R(exit), Gui.skin.button);
    }

    /// <summary>
    /// The label starts two rows down and is three columns by four rows: 2 × 135 = 270, 3 × 320 =
    /// 960 and 4 × 135 = 540 on the large screen; 2 × 96 = 192, 3 × 227 = 681 and 4 × 96 = 384 on
    /// the small one.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 960, 270, 960, 540, 37)]
    [InlineData(1366, 768, 683, 192, 681, 384, 26)]
    public void With_both_page_plugins_off_the_main_page_says_so_below_the_box(int w, int h, int x, int y, int width, int height, int font)
    {
        using var world = Menu(w, h, a =>
        {
            a.host["enableTallyfold"] = false;
            a.host["enableQZEvents"] = false;
        });

        var drawn = world.backend.textRecorder.drawn;
        Assert.Equal(new[] { Title, "No compatible plugins enabled" }, drawn.Select(t => t.text));
        var label = drawn[1];
        Assert.Equal(Gui.skin.label.padding.Remove(new Rect(x, y, width, height)), label.rect);
        Assert.Equal(font, label.fontSize);
        Assert.Equal(TextAnchor.UpperCenter, label.anchor);
    }

    [Fact]
    public void With_the_events_hub_off_only_the_analytics_button_is_offered()
    {
        using var world = Menu(1920, 1080, a => a.host["enableQZEvents"] = false);

        Assert.Equal(new[] { Title, "Tallyfold" }, world.backend.textRecorder.drawn.Select(t => t.text));
    }

    [Theory]
    [InlineData("Tallyfold")]
    [InlineData("QZEvents")]
    public void A_page_button_opens_the_plugins_page_with_an_exit_that_closes_it(string button)
    {
        using var world = Menu(1920, 1080);
        bool analytics = button == "Tallyfold";
        // Local functions rather than variables, so that each use reads the counter afresh.
        int Draws() => analytics ? FakeEventManager.pageDraws : FakeEventsHub.pageDraws;
        int Closes() => analytics ? FakeEventManager.pageCloses : FakeEventsHub.pageCloses;

        Click(world, analytics ? new Rect(960, 135, 320, 135) : new Rect(1280, 135, 320, 135));
        Assert.True(analytics ? FakeEventManager.ccDebugMenu : FakeEventsHub.ccDebugMenu);
        Assert.False(analytics ? FakeEventsHub.ccDebugMenu : FakeEventManager.ccDebugMenu);

        // Taken after the click, whose own frames may already have drawn the page. Comparing
        // differences then proves exactly one draw per frame.
        int before = Draws();
        world.Frames(3);
        Assert.Equal(before + 3, Draws());
        Assert.Equal(new[] { "Exit" }, world.backend.textRecorder.drawn.Select(t => t.text));
        // The sum of both counters less the chosen one leaves the other plugin's, which must be
        // zero.
        Assert.Equal(0, FakeEventManager.pageDraws + FakeEventsHub.pageDraws - Draws()); // only the chosen page

        Click(world, new Rect(1600, 540, 320, 135));
        Assert.Equal(1, Closes());
        Assert.Equal(0, FakeEventManager.pageCloses + FakeEventsHub.pageCloses - Closes());
        world.Frames(1);
        Assert.Contains(world.backend.textRecorder.drawn, t => t.text == Title);
        // With the main page back, the counter must stand still over further frames; a page closed
        // only in looks would keep counting.
        int after = Draws();
        world.Frames(2);
        Assert.Equal(after, Draws());
    }

    [Fact]
    public void Showing_the_main_page_puts_both_plugins_into_debug_mode_from_the_next_tick()
    {
        using var world = new StartupWorld(a => a.project["custom_code_debug"] = "true");
        world.Boot();
        // Boot alone plays no frame, so the menu has not been shown yet.
        Assert.False(world.manager.tallyfoldDebugMode);

        world.Frames(1); // read (menu switched on), ticked, then the first GUI pass shows the main page
        Assert.True(world.manager.tallyfoldDebugMode);
        Assert.True(world.manager.qzEventsDebugMode);
        // The host's own switches are already on, but the tick that passes them to the plugins ran
        // before the GUI pass that set them; the next frame's tick delivers them.
        Assert.False(FakeEventManager.ccDebugMode);
        Assert.False(FakeEventsHub.ccDebugMode);

        world.Frames(1);
        Assert.True(FakeEventManager.ccDebugMode);
        Assert.True(FakeEventsHub.ccDebugMode);
    }

    [Fact]
    public void With_the_menu_off_nothing_is_drawn_and_no_plugin_is_put_into_debug_mode()
    {
        using var world = new StartupWorld(a =>
        {
            // The host's own setting says on and the project file says off, which shows that the
            // project file wins.
            a.host["debugMenu"] = true;
            a.project["custom_code_debug"] = "false";
        });
        world.Boot();
        world.Frames(3);

        Assert.Empty(world.backend.textRecorder.drawn);
        Assert.Empty(world.backend.recorder.quads);
        Assert.False(world.manager.tallyfoldDebugMode || world.manager.qzEventsDebugMode);
    }

    [Fact]
    public void In_this_build_a_page_button_opens_an_empty_page_with_only_the_exit_button()
    {
        using var world = Menu(1920, 1080, a => a.markers.Clear(), fakePlugins: false);

        Click(world, new Rect(1280, 135, 320, 135));
        world.Frames(1);
        AssertControl(world, "Exit", new Rect(1600, 540, 320, 135), Gui.skin.button);
        Assert.Single(world.backend.textRecorder.drawn);

        Click(world, new Rect(1600, 540, 320, 135));
        world.Frames(1);
        Assert.Equal(new[] { Title, "Tallyfold", "QZEvents" }, world.backend.textRecorder.drawn.Select(t => t.text));
        Assert.Empty(world.Errors());
    }

    /// <summary>A control's text in its padded rectangle and its background over the whole rectangle.</summary>
    private static HeadlessText.DrawnText AssertControl(StartupWorld world, string text, Rect rect, GuiStyle style)
    {
        // Fails when the text is missing and also when it is drawn twice.
        var drawn = Assert.Single(world.backend.textRecorder.drawn, t => t.text == text);
        Assert.Equal(style.padding.Remove(rect), drawn.rect);
        // Corners are compared exactly, without tolerance, so a control placed off whole pixels by
        // a fraction would be caught.
        Assert.Contains(world.backend.recorder.quads, q =>
            q.topLeft == new Vector2(rect.x, rect.y) && q.bottomRight == new Vector2(rect.xMax, rect.yMax));
        return drawn;
    }

    /// <summary>Presses and releases in the middle of the rectangle; the click is taken in the release frame.</summary>
    private static void Click(StartupWorld world, Rect rect)
    {
        // Move, press and release each get a frame of their own, so a click advances the world by
        // three frames; tests that count draws must take their starting value after it.
        var c = rect.center;
        world.backend.PointerMove(c.X, c.Y);
        world.Frames(1);
        world.backend.PointerDown(c.X, c.Y);
        world.Frames(1);
        world.backend.PointerUp(c.X, c.Y);
        world.Frames(1);
    }
}
