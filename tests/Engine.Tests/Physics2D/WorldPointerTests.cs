/*
 * Feeds pointer moves, presses and releases to the fixture's backend and checks which world
 * objects hear of them and in what order. Box makes an object with a collider and a MouseLog,
 * Screen turns a world point into pointer pixels, and Click presses and releases there. The
 * constructor adds the camera that the mapping from screen to world rests on. The objects of a
 * test share _log, so comparing the whole list also shows that no other object answered.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>The pointer router reaching world colliders: at 1920 × 1080 the default camera shows 100 pixels per unit, world (0, 0) at the centre.</summary>
public sealed class WorldPointerTests : IDisposable
{
    private readonly WorldFixture _world = new();
    private readonly List<string> _log = new();

    public WorldPointerTests() => _world.AddCamera();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// World y grows upwards and pointer y downwards, hence the minus: world (2.3, 1.2) becomes
    /// pixel (1190, 420).
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(960 + 100 * x, 540 - 100 * y);

    /// <summary>
    /// Without a sortingOrder the object has no sprite at all, only its collider. The collider's
    /// size is set explicitly, so the 1 × 1 unit sprite does not decide it.
    /// </summary>
    private SceneObject Box(string name, Vector2 position, Vector2 size, int? sortingOrder = null, float rotation = 0)
    {
        var so = new SceneObject(name);
        so.transform.localPosition = new Vector3(position, 0);
        so.transform.localRotation = rotation;
        if (sortingOrder is int order)
        {
            var sr = so.AddComponent<SpriteRenderer>();
            sr.sprite = WorldFixture.SvgSprite(name, 100, 100);
            sr.sortingLayerName = "Characters";
            sr.sortingOrder = order;
        }
        so.AddComponent<BoxCollider2D>().size = size;
        so.AddComponent<MouseLog>().log = _log;
        return so;
    }

    /// <summary>
    /// Press and release each get a frame of their own. No frame passes with the button merely
    /// held, so a click brings no mouseDrag.
    /// </summary>
    private void Click(Vector2 screen)
    {
        _world.backend.PointerDown(screen.X, screen.Y);
        _world.Frame();
        _world.backend.PointerUp(screen.X, screen.Y);
        _world.Frame();
    }

    [Fact]
    public void A_pressed_collider_gets_mouse_down_and_up_as_a_button()
    {
        Box("Crab", new Vector2(2, 1), new Vector2(1, 1));
        // The box spans x from 1.5 to 2.5 and y from 0.5 to 1.5, so this point is off its centre
        // but inside, and the world's origin, clicked later, is outside.
        Click(Screen(2.3f, 1.2f));
        Assert.Equal(new[] { "Crab:mouseDown", "Crab:mouseUp", "Crab:mouseUpAsButton" }, _log);
        _log.Clear();
        Click(Screen(0, 0));
        Assert.Empty(_log);
    }

    [Fact]
    public void Releasing_elsewhere_is_an_up_but_not_a_button_press_and_holding_drags()
    {
        Box("Crab", Vector2.Zero, new Vector2(1, 1));
        var p = Screen(0, 0);
        _world.backend.PointerDown(p.X, p.Y);
        _world.Frame();
        // 300 pixels are 3 units, far past the half width of 0.5. Drag and up still go to the
        // object that was pressed, and only mouseUpAsButton needs the release to be over it.
        _world.backend.PointerMove(p.X + 300, p.Y);
        _world.Frame(2); // held for two frames after the press
        _world.backend.PointerUp(p.X + 300, p.Y);
        _world.Frame();
        Assert.Equal(new[] { "Crab:mouseDown", "Crab:mouseDrag", "Crab:mouseDrag", "Crab:mouseUp" }, _log);
    }

    [Fact]
    public void A_disabled_collider_takes_no_press()
    {
        var so = Box("Crab", Vector2.Zero, new Vector2(1, 1));
        so.GetComponent<BoxCollider2D>()!.enabled = false;
        Click(Screen(0, 0));
        Assert.Empty(_log);
    }

    [Fact]
    public void Rotated_colliders_are_pressed_where_they_are_drawn()
    {
        // Turned, the plank is 0.5 wide and 4 tall, so it reaches 0.25 sideways and 2 up.
        Box("Plank", Vector2.Zero, new Vector2(4, 0.5f), rotation: 90);
        Click(Screen(1.5f, 0)); // where the plank would lie unturned
        Assert.Empty(_log);
        Click(Screen(0, 1.5f));
        Assert.Equal(new[] { "Plank:mouseDown", "Plank:mouseUp", "Plank:mouseUpAsButton" }, _log);
    }

    [Fact]
    public void A_scaled_collider_is_pressed_over_its_whole_scaled_shape()
    {
        var so = Box("Plank", Vector2.Zero, new Vector2(1, 1));
        // The scaled box reaches 1.5 sideways and 0.25 up. Both points would give the opposite
        // answer on the unscaled 1 × 1 box, which reaches 0.5 each way.
        so.transform.localScale = new Vector3(3, 0.5f, 1);
        Click(Screen(0, 0.4f)); // above the squeezed height
        Assert.Empty(_log);
        Click(Screen(1.4f, 0.2f));
        Assert.Equal(new[] { "Plank:mouseDown", "Plank:mouseUp", "Plank:mouseUpAsButton" }, _log);
    }

    [Fact]
    public void The_sprite_drawn_in_front_takes_the_press()
    {
        // Both colliders cover the same square, so only the sorting order separates them. Going by
        // the hierarchy alone would pick Back.
        Box("Front", Vector2.Zero, new Vector2(2, 2), sortingOrder: 5);
        Box("Back", Vector2.Zero, new Vector2(2, 2), sortingOrder: 1); // later in the hierarchy, drawn behind
        Click(Screen(0, 0));
        Assert.Equal(new[] { "Front:mouseDown", "Front:mouseUp", "Front:mouseUpAsButton" }, _log);
    }

    [Fact]
    public void An_interface_element_over_a_collider_takes_the_press_from_it()
    {
        Box("Crab", Vector2.Zero, new Vector2(2, 2));
        var canvasObject = new SceneObject("Canvas", EngineHost.Require().scenes.active, active: true, rectTransform: true);
        canvasObject.AddComponent<Canvas>();
        // Made with rectTransform: true, because the cast below needs its transform to be a
        // RectTransform.
        var panel = new SceneObject("Panel", EngineHost.Require().scenes.active, active: true, rectTransform: true);
        panel.transform.SetParent(canvasObject.transform, worldPositionStays: false);
        ((RectTransform)panel.transform).sizeDelta = new Vector2(100, 100);
        panel.AddComponent<Image>();
        var group = panel.AddComponent<CanvasGroup>();

        Click(Screen(0, 0));
        Assert.Empty(_log);
        // The pointer still rests on the panel after the release, so the router keeps reporting it
        // as over the interface.
        Assert.True(PointerRouter.current!.isPointerOverInterface);

        group.blocksRaycasts = false; // the panel lets the pointer through to the world
        Click(Screen(0, 0));
        Assert.Equal(new[] { "Crab:mouseDown", "Crab:mouseUp", "Crab:mouseUpAsButton" }, _log);
    }

    [Fact]
    public void World_objects_get_the_pointer_handlers_too()
    {
        var so = Box("Button", Vector2.Zero, new Vector2(1, 1));
        var pointerLog = so.AddComponent<PointerLog>();
        pointerLog.log = _log;
        var p = Screen(0, 0);
        // Moves onto the object without pressing, so that enter gets a frame of its own before
        // down.
        _world.backend.PointerMove(p.X, p.Y);
        _world.Frame();
        Click(p);
        _world.backend.PointerMove(p.X + 500, p.Y);
        _world.Frame();
        // At each step the pointer handlers run before the mouse messages: down before mouseDown,
        // then up and click before mouseUp.
        Assert.Equal(new[] { "Button:enter", "Button:down", "Button:mouseDown", "Button:up", "Button:click", "Button:mouseUp", "Button:mouseUpAsButton", "Button:exit" }, _log);
        // 500 pixels right of the centre are 5 units: the last event carries the place the pointer
        // went to, not the object's.
        LayoutTests.AssertNear(new Vector2(5, 0), pointerLog.last!.worldPosition);
    }
}
