/*
 * Tests Gui.Window and Gui.DragWindow, and how presses are shared between a window, its drag area
 * and its buttons. A window's rectangle belongs to the caller: the draw callback passes it in and
 * stores the one returned, and a drag shows up as a change in that value. Pointer events go
 * through Frame in screen coordinates, while the contents are placed from the window's corner.
 * Later tests cover contents that throw and buttons that replace one another.
 */
namespace Engine.Tests;

public sealed class GuiWindowTests
{
    private const int Id = 123456;

    [Fact]
    public void Dragging_the_title_area_moves_the_window_by_the_pointer_s_path()
    {
        using var gui = new GuiFixture();
        var window = new Rect(100, 100, 400, 300);
        var passedIn = new List<Rect>();
        gui.draw = () =>
        {
            // Noted before the call, so the last entry is the rectangle the window was given, not
            // the one it returned.
            passedIn.Add(window);
            window = Gui.Window(Id, window, _ => Gui.DragWindow(new Rect(0, 0, 10000, 40)), "QZLoggerConsole");
        };
        gui.Frame();
        GuiFixture.AssertRect(new Rect(100, 100, 400, 300), window, "untouched");

        // The point is inside the title strip, y 100 to 140. A press alone must not move the
        // window.
        gui.Frame("down 150 110");
        GuiFixture.AssertRect(new Rect(100, 100, 400, 300), window, "pressed");
        gui.Frame("move 250 160");
        GuiFixture.AssertRect(new Rect(200, 150, 400, 300), window, "moved");
        // Both events fall in one frame, and the place of the release counts as well. From the
        // press at (150, 110) to (260, 170) is 110 and 60, which gives (210, 160).
        gui.Frame("move 230 140", "up 260 170");
        GuiFixture.AssertRect(new Rect(210, 160, 400, 300), window, "released after two moves");
        // After the release the pointer moves freely without taking the window along.
        gui.Frame("move 900 900");
        GuiFixture.AssertRect(new Rect(210, 160, 400, 300), window, "released");
        // Each frame draws where the last one left it.
        GuiFixture.AssertRect(new Rect(210, 160, 400, 300), passedIn[^1]);
        Assert.NotEmpty(gui.QuadsAt(new Rect(210, 160, 400, 300)));
    }

    [Fact]
    public void A_press_on_the_window_body_or_a_control_in_the_title_area_does_not_drag()
    {
        using var gui = new GuiFixture();
        var window = new Rect(100, 100, 400, 300);
        int clicks = 0;
        gui.draw = () => window = Gui.Window(Id, window, _ =>
        {
            // Drawn before the drag area and on top of it, as a close button in a title bar is.
            if (Gui.Button(new Rect(360, 5, 30, 30), "x")) clicks++;
            Gui.DragWindow(new Rect(0, 0, 10000, 40));
        }, "Console");
        gui.Frame();
        // y 300 is 200 below the window's top, well outside the 40 high drag area.
        gui.Frame("down 200 300");
        gui.Frame("move 300 400");
        gui.Frame("up 300 400");
        GuiFixture.AssertRect(new Rect(100, 100, 400, 300), window, "body dragged");

        // The button covers x 460 to 490 and y 105 to 135 on the screen, which is also inside the
        // drag area. The press must go to the button, so the move leaves the window alone and the
        // release still clicks.
        gui.Frame("down 475 120");
        gui.Frame("move 480 125");
        gui.Frame("up 475 120");
        GuiFixture.AssertRect(new Rect(100, 100, 400, 300), window, "button in the title area");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Contents_are_in_window_coordinates_clipped_to_the_window_and_layout_starts_below_the_title()
    {
        using var gui = new GuiFixture();
        var window = new Rect(100, 100, 400, 300);
        Rect? clipInside = null;
        Rect laidOut = default;
        GuiSkin skin = null!;
        float band = 0;
        gui.draw = () =>
        {
            skin = Gui.skin;
            band = Gui.windowTitleHeight;
            Gui.Window(Id, window, _ =>
            {
                clipInside = gui.backend.recorder.clip;
                Gui.Box(new Rect(10, 50, 100, 30), "at 10, 50");
                GuiLayout.Label("first row");
                laidOut = GuiLayout.lastRect;
            }, "Console");
        };
        gui.Frame(2);
        GuiFixture.AssertRect(window, clipInside!.Value, "clip");
        // The window's clip must be gone after the frame, or it would cut whatever is drawn next.
        Assert.Null(gui.backend.recorder.clip);
        // The window's corner is added to the contents: 100 + 10 and 100 + 50.
        Assert.NotEmpty(gui.QuadsAt(new Rect(110, 150, 100, 30)));
        // The title is drawn before the texts of the contents.
        Assert.Equal("Console", gui.texts[0].text);
        var pad = skin.window.padding;
        var margin = skin.label.margin;
        Assert.Equal(100 + pad.left + margin.left, laidOut.x, 3);
        // Only the vertical start includes the title band, so the first laid out row cannot cover
        // the title.
        Assert.Equal(100 + band + pad.top + margin.top, laidOut.y, 3);
        // The label stretches over what the window's padding and its own margins leave.
        Assert.Equal(400 - pad.horizontal - margin.horizontal, laidOut.width, 3);
    }

    [Fact]
    public void A_dragged_window_keeps_its_title_on_the_screen()
    {
        using var gui = new GuiFixture(800, 600);
        var window = new Rect(100, 100, 400, 300);
        gui.draw = () => window = Gui.Window(Id, window, _ => Gui.DragWindow(new Rect(0, 0, 400, 30)), "Console");
        gui.Frame();
        gui.Frame("down 150 110");
        // Unlimited, y would become 100 - 610 = -510; it stops at 0 so that the title stays within
        // reach.
        gui.Frame("move 150 -500");
        Assert.Equal(0, window.y);
        gui.Frame("move 2000 110");
        // Unlimited, x would be 100 + 1850 = 1950. At least 48 pixels of the window must remain on
        // the 800 wide screen.
        Assert.True(window.x <= 800 - 48, $"x {window.x}");
        gui.Frame("up 2000 110");
    }

    [Fact]
    public void DragWindow_outside_a_window_does_nothing_and_says_so_once()
    {
        using var gui = new GuiFixture();
        gui.draw = () => Gui.DragWindow(new Rect(0, 0, 100, 100));
        // The misplaced call is repeated in three frames, but one warning is expected.
        gui.Frame(3);
        Assert.Single(gui.engine.logs, l => l.type == LogType.Warning && l.message.Contains("DragWindow", StringComparison.Ordinal));
    }

    [Fact]
    public void A_window_whose_contents_throw_leaves_the_clip_and_coordinates_as_they_were()
    {
        using var gui = new GuiFixture();
        // Starts as a rectangle so that null at the end proves the callback got past the exception
        // and read the clip.
        Rect? clipAfter = new Rect(1, 1, 1, 1);
        gui.draw = () =>
        {
            try
            {
                // The exception passes through Gui.Window to the caller, so the window has to
                // restore the clip and the origin on its way out.
                Gui.Window(1, new Rect(100, 100, 200, 200), _ => throw new InvalidOperationException("broken page"), "Broken");
            }
            catch (InvalidOperationException) { }
            clipAfter = gui.backend.recorder.clip;
            Gui.Box(new Rect(0, 0, 50, 50), "");
        };
        gui.Frame();
        Assert.Null(clipAfter);
        // With the window's origin still in force the box would land at (100, 100).
        Assert.NotEmpty(gui.QuadsAt(new Rect(0, 0, 50, 50)));
    }
    [Fact]
    public void A_window_dragged_anywhere_moves_from_its_body_but_not_from_its_buttons()
    {
        using var gui = new GuiFixture();
        var window = new Rect(100, 100, 400, 300);
        int clicks = 0;
        gui.draw = () => window = Gui.Window(Id, window, _ =>
        {
            if (Gui.Button(new Rect(20, 60, 100, 40), "ok")) clicks++;
            // Without a rectangle the whole window can be dragged, apart from the controls drawn
            // in it.
            Gui.DragWindow();
        }, "Anywhere");
        gui.Frame();
        gui.Frame("down 300 300");
        gui.Frame("move 320 310", "up 320 310");
        GuiFixture.AssertRect(new Rect(120, 110, 400, 300), window, "dragged by the body");
        // The button moved with the window and now covers x 140 to 240 and y 170 to 210.
        gui.Frame("tap 160 190");
        Assert.Equal(1, clicks);
        GuiFixture.AssertRect(new Rect(120, 110, 400, 300), window, "clicked, not dragged");
    }

    [Fact]
    public void A_button_replaced_by_another_at_the_same_place_takes_a_tap_at_once()
    {
        // A debug page switching folders: the next folder's buttons sit where the last one's did.
        using var gui = new GuiFixture();
        int page = 0;
        var taps = new List<string>();
        gui.draw = () =>
        {
            if (page == 0)
            {
                if (Gui.Button(new Rect(0, 0, 100, 50), "open")) page = 1;
            }
            else
            {
                Gui.Button(new Rect(0, 100, 100, 50), "other");
                Gui.Button(new Rect(0, 200, 100, 50), "more");
                // On the first page this place belonged to the first button drawn, here to the
                // third, so a press must be matched to the new button although the order has
                // changed.
                if (Gui.Button(new Rect(0, 0, 100, 50), "back")) taps.Add("back");
            }
        };
        gui.Frame();
        gui.Frame("tap 50 25");
        // No idle frame comes between the two taps, so the new button gets no time to settle
        // before it is pressed.
        gui.Frame("tap 50 25");
        Assert.Equal(new[] { "back" }, taps);
    }
}
