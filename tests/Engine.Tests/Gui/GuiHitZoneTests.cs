/*
 * Checks which screen points the GUI claims after a frame, as GuiHitZones.Contains reports them.
 * Each test sets a draw callback on a GuiFixture, runs Frame so that controls leave their zones,
 * and then asks about points measured from the top-left corner. The zones describe the frame just
 * drawn, so every question about a drawn control has to follow a Frame call.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class GuiHitZoneTests
{
    [Fact]
    public void The_zones_are_the_interactive_controls_drawn_last_frame()
    {
        using var gui = new GuiFixture();
        bool draw = true;
        var window = new Rect(600, 100, 300, 200);
        gui.draw = () =>
        {
            if (!draw) return;
            Gui.Box(new Rect(0, 0, 100, 100), "box");            // not interactive
            Gui.Label(new Rect(0, 200, 100, 30), "label");       // not interactive
            Gui.Button(new Rect(200, 0, 100, 40), "button");
            Gui.Toggle(new Rect(200, 50, 100, 40), false, "toggle");
            Gui.PasswordField(new Rect(200, 100, 100, 40), "", '*');
            window = Gui.Window(1, window, _ => Gui.DragWindow(new Rect(0, 0, 10000, 30)), "window");
        };
        // Setting the callback draws nothing; before the first Frame there are no zones.
        Assert.False(GuiHitZones.Contains(new Vector2(250, 20)));
        gui.Frame();
        // The window covers x 600 to 900, so (899, 110) is just inside it and (700, 250) hits its
        // plain body, below the drag strip.
        var inside = new[] { new Vector2(250, 20), new Vector2(250, 70), new Vector2(250, 120), new Vector2(700, 250), new Vector2(899, 110) };
        // (199, 20) is one pixel left of the button and (250, 45) falls in the gap between the
        // button and the toggle. (950, 110) shows that the 10000 wide drag area ends with its
        // window.
        var outside = new[] { new Vector2(50, 50), new Vector2(50, 210), new Vector2(199, 20), new Vector2(950, 110), new Vector2(250, 45) };
        Assert.All(inside, p => Assert.True(GuiHitZones.Contains(p), $"{p} should be taken by the GUI"));
        Assert.All(outside, p => Assert.False(GuiHitZones.Contains(p), $"{p} should reach the game"));

        draw = false;
        gui.Frame();
        Assert.All(inside, p => Assert.False(GuiHitZones.Contains(p), $"{p} no longer drawn"));
    }

    [Fact]
    public void Zones_are_cut_to_the_visible_part_of_a_window()
    {
        using var gui = new GuiFixture();
        gui.draw = () => Gui.Window(1, new Rect(100, 100, 200, 200), _ =>
        {
            Gui.Button(new Rect(150, 150, 200, 200), "half out");
            Gui.DragWindow(new Rect(0, 0, 10000, 30));
        }, "w");
        gui.Frame();
        var zones = GuiContext.Find(EngineHost.Current)!.zones;
        // The window counts as a zone beside its button and drag area.
        Assert.Equal(3, zones.previousCount);
        // The button starts at 100 + 150 = 250 on the screen and is cut at the window's edge, 300,
        // which leaves 50 of its 200 pixels each way.
        GuiFixture.AssertRect(new Rect(250, 250, 50, 50), zones.Previous(1).rect, "button");
        GuiFixture.AssertRect(new Rect(100, 100, 200, 30), zones.Previous(2).rect, "drag area");
        Assert.False(GuiHitZones.Contains(new Vector2(320, 320)));
    }

    [Fact]
    public void A_new_engine_starts_without_the_last_engine_s_zones()
    {
        using (var gui = new GuiFixture())
        {
            gui.draw = () => Gui.Button(new Rect(0, 0, 500, 500), "big");
            gui.Frame();
            Assert.True(GuiHitZones.Contains(new Vector2(10, 10)));
        }
        using (var gui = new GuiFixture())
        {
            Assert.False(GuiHitZones.Contains(new Vector2(10, 10)));
            gui.Frame();
            Assert.False(GuiHitZones.Contains(new Vector2(10, 10)));
        }
    }
}
