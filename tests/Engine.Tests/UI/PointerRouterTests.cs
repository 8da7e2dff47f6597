/*
 * Checks which object receives a pointer event, and in what order events arrive, when elements
 * overlap, nest, are dragged or are destroyed. Tests place elements on one shared canvas, drive
 * the pointer through UiFixture and compare the strings that PointerLog and ClickLog components
 * write into _log. The list keeps growing during a test, so it is cleared where only the next step
 * is of interest. Hover events are logged too, and the pointer keeps its position between steps,
 * so a later click can begin with exits from the earlier place.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class PointerRouterTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _log = new();
    private readonly Canvas _canvas;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the canvas, the pointer state and the log
    /// start fresh.
    /// </summary>
    public PointerRouterTests() => _canvas = _ui.AddCanvas();

    public void Dispose() => _ui.Dispose();

    // An element with a plain image and a log, centred at a screen point (the canvas is 1:1 at 1920 × 1080).
    private RectTransform Logged(string name, Transform parent, float x, float y, float width = 200, float height = 200, bool image = true)
    {
        // Directly under the canvas, x and y are a screen point, turned into an offset from the
        // centre with y flipped: (900, 500) becomes (-60, 40). Under another parent they are
        // already an offset from that parent's centre, with y upwards.
        var position = parent == _canvas.transform ? new Vector2(x - 960, 540 - y) : new Vector2(x, y);
        var rt = _ui.Element(name, parent, position, new Vector2(width, height));
        if (image) _ui.AddImage(rt);
        rt.sceneObject.AddComponent<PointerLog>().log = _log;
        return rt;
    }

    [Fact]
    public void The_later_sibling_takes_the_press_where_two_overlap()
    {
        // A covers x 800 to 1000 and B 900 to 1100, so 950 lies in both and 820 in A alone.
        Logged("A", _canvas.transform, 900, 500);
        Logged("B", _canvas.transform, 1000, 500);
        _ui.Click(950, 500);
        Assert.Equal(new[] { "B:enter", "B:down", "B:up", "B:click" }, _log);
        _log.Clear();
        _ui.Click(820, 500); // only A is there
        Assert.Equal(new[] { "B:exit", "A:enter", "A:down", "A:up", "A:click" }, _log);
    }

    [Fact]
    public void A_higher_canvas_order_wins_whatever_the_hierarchy_order()
    {
        _canvas.sortingOrder = 5;
        Logged("OnTop", _canvas.transform, 960, 540);
        // This canvas is created later, so creation order alone would put it on top; the sorting
        // order of 5 against 0 must outweigh that.
        var lower = _ui.AddCanvas(sortingOrder: 0, name: "Lower");
        var under = _ui.Element("Under", lower.transform, Vector2.Zero, new Vector2(400, 400));
        _ui.AddImage(under);
        under.sceneObject.AddComponent<PointerLog>().log = _log;
        _ui.Click(960, 540);
        Assert.Equal(new[] { "OnTop:enter", "OnTop:down", "OnTop:up", "OnTop:click" }, _log);
    }

    [Fact]
    public void A_press_on_a_child_without_handlers_goes_to_the_first_parent_that_has_them()
    {
        var parent = Logged("Parent", _canvas.transform, 960, 540, 400, 400);
        var child = _ui.Element("Icon", parent, Vector2.Zero, new Vector2(100, 100));
        _ui.AddImage(child);
        // Pressed without a release, so the event data is read while the press is still held. It
        // names both objects: pointerPress is the one that handled the press, rawPointerPress the
        // one that was hit.
        _ui.Press(960, 540);
        var data = parent.sceneObject.GetComponent<PointerLog>()!.last!;
        Assert.Same(parent.sceneObject, data.pointerPress);
        Assert.Same(child.sceneObject, data.rawPointerPress);
        Assert.Same(child.sceneObject, data.pointerEnter);
        Assert.Equal(new Vector2(960, 540), data.pressPosition);
        _ui.Release(960, 540);
        Assert.Equal(new[] { "Parent:enter", "Parent:down", "Parent:up", "Parent:click" }, _log);
    }

    [Fact]
    public void Enter_and_exit_go_to_the_objects_the_pointer_comes_onto_and_leaves()
    {
        var parent = Logged("Parent", _canvas.transform, 960, 540, 400, 400);
        // The child covers x 1010 to 1110 inside the parent's 760 to 1160. Moving onto it is no
        // exit for the parent, since the pointer is still within the parent's branch.
        Logged("Child", parent, 100, 0, 100, 100);
        _ui.Move(960, 540);   // parent only
        _ui.Move(1060, 540);  // onto the child, still inside the parent
        _ui.Move(960, 540);   // back off the child
        _ui.Move(100, 100);   // off everything
        Assert.Equal(new[] { "Parent:enter", "Child:enter", "Child:exit", "Parent:exit" }, _log);
        Assert.Null(PointerRouter.current!.hoveredObject);
    }

    [Fact]
    public void A_graphic_without_raycast_target_lets_the_pointer_through()
    {
        Logged("Below", _canvas.transform, 960, 540);
        var above = Logged("Above", _canvas.transform, 960, 540);
        // As the later sibling over the same spot, this one would otherwise take the click.
        above.sceneObject.GetComponent<Image>()!.raycastTarget = false;
        _ui.Click(960, 540);
        Assert.Equal(new[] { "Below:enter", "Below:down", "Below:up", "Below:click" }, _log);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_the_pointer_through_to_what_lies_beneath()
    {
        Logged("Below", _canvas.transform, 960, 540);
        var overlay = Logged("Overlay", _canvas.transform, 960, 540, 600, 600);
        var group = overlay.sceneObject.AddComponent<CanvasGroup>();
        Logged("InOverlay", overlay, 0, 0);

        _ui.Click(960, 540);
        // Enter climbs from the hit object to its parents, so both log it, but the press stops at
        // the first handler and the overlay logs none.
        Assert.Equal(new[] { "InOverlay:enter", "Overlay:enter", "InOverlay:down", "InOverlay:up", "InOverlay:click" }, _log);

        _log.Clear();
        // Set on the overlay, this also takes its child out of the hit test. The next click
        // therefore first leaves both, child before parent, and then enters what lies below.
        group.blocksRaycasts = false;
        _ui.Click(960, 540);
        Assert.Equal(new[] { "InOverlay:exit", "Overlay:exit", "Below:enter", "Below:down", "Below:up", "Below:click" }, _log);
    }

    [Fact]
    public void A_non_interactable_group_stops_its_buttons_and_still_blocks_what_is_beneath()
    {
        Logged("Below", _canvas.transform, 960, 540);
        var panel = _ui.Element("Panel", _canvas.transform, Vector2.Zero, new Vector2(600, 600));
        var group = panel.sceneObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        var button = _ui.AddButton("Button", panel, Vector2.Zero, new Vector2(200, 200));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        _ui.Click(960, 540);
        Assert.Equal(0, clicks);
        // The panel has no image, so it is the button's own graphic that keeps the press from
        // reaching the element beneath, even while the button is disabled.
        Assert.Empty(_log);
        // The button's own settings were not touched; the state comes from the group above it.
        Assert.Equal(SelectionState.Disabled, button.currentState);

        group.interactable = true;
        _ui.Click(960, 540);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_object()
    {
        foreach (var (name, x) in new[] { ("A", 500f), ("B", 1300f) })
        {
            var rt = _ui.Element(name, _canvas.transform, new Vector2(x - 960, 40), new Vector2(200, 200));
            _ui.AddImage(rt);
            rt.sceneObject.AddComponent<ClickLog>().log = _log;
        }
        _ui.Press(500, 500);
        _ui.Move(1300, 500);
        _ui.Release(1300, 500);   // up goes to the pressed object; no click anywhere
        // The reverse case: a press that began over nothing must not become a click when it is
        // released over B.
        _ui.Press(100, 1000);     // nothing here
        _ui.Move(1300, 500);
        _ui.Release(1300, 500);
        Assert.Equal(new[] { "A:down", "A:up" }, _log);
        _ui.Click(1300, 500);
        Assert.Equal(new[] { "A:down", "A:up", "B:down", "B:up", "B:click" }, _log);
    }

    [Fact]
    public void A_drag_that_ends_outside_still_ends_and_drops_on_what_is_under_the_pointer()
    {
        Logged("Dragged", _canvas.transform, 400, 500);
        Logged("Target", _canvas.transform, 1400, 500);
        // Each step covers 250 pixels, well past the drag threshold, so the first move already
        // gives both begin and drag, and four steps give four drags.
        _ui.Drag(new Vector2(400, 500), new Vector2(1400, 500), steps: 4);
        // Hover events are left out because the path crosses objects; what matters is that up
        // comes first, then drop on the target, then end. There is no click, as the release is
        // over another object.
        var events = _log.Where(e => !e.EndsWith("enter", StringComparison.Ordinal) && !e.EndsWith("exit", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "Dragged:down", "Dragged:begin", "Dragged:drag", "Dragged:drag", "Dragged:drag", "Dragged:drag", "Dragged:up", "Target:drop", "Dragged:end" }, events);

        _log.Clear();
        _ui.Drag(new Vector2(400, 500), new Vector2(900, 1000), steps: 2); // released over nothing
        Assert.Equal(new[] { "Dragged:down", "Dragged:begin", "Dragged:drag", "Dragged:drag", "Dragged:up", "Dragged:end" },
            _log.Where(e => !e.EndsWith("enter", StringComparison.Ordinal) && !e.EndsWith("exit", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_small_move_is_no_drag_and_still_clicks()
    {
        Logged("Dragged", _canvas.transform, 400, 500);
        _ui.Press(400, 500);
        // The distance is √(5² + 3²) ≈ 5.8 pixels.
        _ui.Move(405, 503); // under the 10 pixel threshold
        _ui.Release(405, 503);
        Assert.Equal(new[] { "Dragged:enter", "Dragged:down", "Dragged:up", "Dragged:click" }, _log);
    }

    [Fact]
    public void Dragging_a_parent_takes_the_press_over_from_the_button_under_it()
    {
        var list = Logged("List", _canvas.transform, 960, 540, 600, 600);
        var item = _ui.Element("Item", list, Vector2.Zero, new Vector2(200, 100));
        _ui.AddImage(item);
        item.sceneObject.AddComponent<ClickLog>().log = _log;
        // The item has no drag handlers, so the list gets the drag. When it begins, the item gets
        // its up early and loses the press, so no click follows the release. The pointer ends at y
        // 600, below the item's edge at 590, so the drop lands on the list itself.
        _ui.Drag(new Vector2(960, 540), new Vector2(960, 600), steps: 3);
        Assert.Equal(new[] { "List:enter", "Item:down", "List:begin", "Item:up", "List:drag", "List:drag", "List:drag", "List:drop", "List:end" },
            _log.Where(e => !e.EndsWith("exit", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroying_what_the_pointer_is_over_or_pressing_is_harmless()
    {
        var popup = Logged("Popup", _canvas.transform, 960, 540);
        Logged("Below", _canvas.transform, 500, 540);
        _ui.Press(960, 540);
        EngineObject.Destroy(popup.sceneObject);
        // Runs a frame with the button still held, so the router meets a hovered and pressed
        // object that no longer exists. The log expects no exit from it either.
        _ui.Frame();
        _ui.Release(960, 540); // the pressed object is gone: no up, no click, no error
        _ui.Click(500, 540);
        Assert.Equal(new[] { "Popup:enter", "Popup:down", "Below:enter", "Below:down", "Below:up", "Below:click" }, _log);
        Assert.Empty(_ui.engine.Errors);
    }

    /// <summary>Marks a rectangle as a debug GUI control every GUI pass, as the GUI does for its controls.</summary>
    private sealed class GuiBlocker : Behaviour
    {
        public Rect zone;
        /// <summary>
        /// Adds the zone again in each GUI pass, so it stays in force for as long as the object
        /// lives.
        /// </summary>
        protected override void OnGui() => GuiHitZones.Add(zone);
    }

    [Fact]
    public void A_press_where_the_gui_drew_a_control_does_not_reach_the_interface()
    {
        Logged("Button", _canvas.transform, 960, 540, 400, 400);
        var blocker = new SceneObject("Gui").AddComponent<GuiBlocker>();
        blocker.zone = new Rect(900, 500, 50, 50);
        // The GUI passes must run before the click, or no zone would be registered when the press
        // is routed.
        _ui.Frame(2);
        // The point lies in the zone (900 to 950, 500 to 550) and also over the button (760 to
        // 1160, 340 to 740), so an empty log shows the zone held back even the enter. The second
        // click is over the button only.
        _ui.Click(920, 520);
        Assert.Empty(_log);
        _ui.Click(1100, 600);
        Assert.Contains("Button:click", _log);
    }
}
