/*
 * Each test gets a fresh world, board and event log, since the constructor runs anew for each
 * case. It drags with the pointer, lets time pass for the object to move into its slot, and then
 * checks the parent, scale, collider and drag state. Slot and Draggable build the objects and
 * write each of their events to _events, so a test can compare the exact order in which they
 * fired. An object dropped where no slot takes it goes back to the slot it came from, or stays put
 * if it had none.
 */
using System.Numerics;
using Engine;
using KissGame.UI;

namespace KissGame.Tests.WorldInput;

/// <summary>
/// Dragging world objects between slots with the pointer, through the engine's router. On the board
/// (the root of them all): "Home" (-3, 0) holds the apple; "Open" (0, 0) takes one object of any kind; "Full" (0, 3) already
/// holds a stone; "Picky" (3, 0) takes only the pear; nothing is at (6, -3).
/// </summary>
public sealed class DragNDropTests : IDisposable
{
    private static readonly Vector2 HomeAt = new(-3, 0), OpenAt = new(0, 0), FullAt = new(0, 3), PickyAt = new(3, 0), Nowhere = new(6, -3);

    private readonly WorldInputWorld _world = new();
    private readonly List<string> _events = new();
    private readonly Dictionary<string, DragNDropPlaceholder> _slots = new();
    private readonly DragNDropObject _apple, _pear;
    /// <summary>
    /// Field initialisers run from top to bottom, so the world already exists when the board's
    /// object is made. Keep this field below _world.
    /// </summary>
    private readonly Transform _board = new SceneObject("Board").transform;

    public DragNDropTests()
    {
        var home = Slot("Home", HomeAt);
        Slot("Open", OpenAt);
        var full = Slot("Full", FullAt);
        var picky = Slot("Picky", PickyAt, onlyAllowed: true);
        // The scale differs from one so that a test can tell a scale that was restored from one
        // that was reset.
        _apple = Draggable("Apple", home.transform, new Vector3(0.5f, 0.5f, 1f));
        Draggable("Stone", full.transform, Vector3.One);
        _pear = Draggable("Pear", null, Vector3.One, at: new Vector2(-3, -3));
        // The list can be filled only now, because the pear is made after the slot.
        picky.allowedObjects = new[] { _pear };
        _world.Frame();
    }

    public void Dispose() => _world.Dispose();

    private DragNDropPlaceholder Slot(string name, Vector2 at, bool onlyAllowed = false)
    {
        var so = WorldInputWorld.Inactive(name, at, _board);
        // Slot centres are 3 units apart and each box reaches 0.75 from its centre, so Home covers
        // x from -3.75 to -2.25 and Open from -0.75 to 0.75. They never overlap, and a drop point
        // hits one slot at most.
        so.GetComponent<BoxCollider2D>()!.size = new Vector2(1.5f, 1.5f);
        var slot = so.AddComponent<DragNDropPlaceholder>();
        slot.onlyAllowedObjects = onlyAllowed;
        slot.onItemDropped.AddListener((item, allowed) => _events.Add($"{name} got {item.name} {(allowed ? "allowed" : "unlisted")}"));
        // Activated last, so the slot's settings and its listener are in place before it goes
        // live.
        so.SetActive(true);
        _slots[name] = slot;
        return slot;
    }

    private DragNDropObject Draggable(string name, Transform? slot, Vector3 scale, Vector2 at = default)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        // Keeping the local position puts the object on its slot's centre. One without a slot
        // hangs on the board and gets its world position on the next line.
        so.transform.SetParent(slot ?? _board, worldPositionStays: false);
        if (slot is null) so.transform.position = new Vector3(at, 0);
        so.transform.localScale = scale;
        var item = so.AddComponent<DragNDropObject>();
        item.onDragStarted.AddListener(() => _events.Add(name + " started"));
        item.onDragCompleted.AddListener(() => _events.Add(name + " completed"));
        so.SetActive(true);
        return item;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The first value only names the case in the test list. In the three failing drops Home
    /// reports the apple as if newly dropped, and as unlisted, since Home has no list of allowed
    /// objects.
    /// </summary>
    public static TheoryData<string, Vector2, string, string[]> Drops => new()
    {
        { "an accepting slot", OpenAt, "Open", new[] { "Apple started", "Apple completed", "Open got Apple unlisted" } },
        { "a full one-object slot", FullAt, "Home", new[] { "Apple started", "Apple completed", "Home got Apple unlisted" } },
        { "a slot that refuses it", PickyAt, "Home", new[] { "Apple started", "Apple completed", "Home got Apple unlisted" } },
        { "outside every slot", Nowhere, "Home", new[] { "Apple started", "Apple completed", "Home got Apple unlisted" } },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void An_object_from_a_slot_dropped_onto(string _, Vector2 dropAt, string endsIn, string[] events)
    {
        _world.Drag(HomeAt, dropAt);
        Assert.Same(_apple.sceneObject, DragNDropObject.draggingObject); // still moving into its slot
        // Longer than the 0.4 s that a move into a slot can take, so the apple has arrived.
        _world.Seconds(0.5);

        Assert.Equal(events, _events);
        Assert.Same(_slots[endsIn].transform, _apple.transform.parent);
        Assert.Equal(Vector3.Zero, _apple.transform.localPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), _apple.transform.localScale);
        Assert.Null(DragNDropObject.draggingObject);
        Assert.Same(_slots[endsIn], DragNDropObject.currentPlaceholder);
        // The collider is off during a drag, and without it the apple could not be picked up
        // again.
        Assert.True(_apple.bc!.enabled);
        Assert.True(_apple.bc.isTrigger);
    }

    [Fact]
    public void The_stone_in_the_full_slot_stays_alone_there()
    {
        _world.Drag(HomeAt, FullAt);
        _world.Seconds(0.5);
        Assert.Equal("Stone", _slots["Full"].item!.name);
        // The apple must not be left as a child of the slot that turned it away.
        Assert.Equal(1, _slots["Full"].transform.childCount);
    }

    [Fact]
    public void A_listed_object_is_taken_by_the_picky_slot_and_told_it_is_allowed()
    {
        _world.Drag(new Vector2(-3, -3), PickyAt);
        _world.Seconds(0.5);
        Assert.Same(_slots["Picky"].transform, _pear.transform.parent);
        // The pear comes from no slot, yet completes like the apple. The slot's event says allowed
        // because the pear is in its list.
        Assert.Equal(new[] { "Pear started", "Pear completed", "Picky got Pear allowed" }, _events);
    }

    [Fact]
    public void An_object_from_no_slot_dropped_outside_stays_where_it_was_let_go()
    {
        _world.Drag(new Vector2(-3, -3), Nowhere);
        _world.Seconds(0.5);
        Assert.Same(_board, _pear.transform.parent);
        Assert.Equal(Nowhere, Flat(_pear.transform.position));
        Assert.Equal(Vector3.One, _pear.transform.localScale);
        Assert.Null(DragNDropObject.draggingObject);
        // With no slot to take it and none to return to, the drag ends without a completed event.
        Assert.Equal(new[] { "Pear started" }, _events);
    }

    [Fact]
    public void While_dragged_the_object_follows_the_pointer_over_everything_and_lets_drops_through()
    {
        _world.Press(HomeAt);
        _world.MoveTo(new Vector2(-1, 1));
        _world.MoveTo(new Vector2(1.25f, 2));
        Assert.Same(_board, _apple.transform.parent); // out of its slot, at the top of its hierarchy
        Assert.Equal(new Vector2(1.25f, 2), Flat(_apple.transform.position));
        Assert.Equal(0f, _apple.transform.position.Z);
        Assert.False(_apple.bc!.enabled);
        // The slot it left stays the current one during the drag, so there is a place to return
        // to.
        Assert.Same(_slots["Home"], DragNDropObject.currentPlaceholder);
        _world.Release(new Vector2(1.25f, 2));
    }

    /// <summary>
    /// 3 units at 15 a second take 0.2 s; 10 units would take about 0.67 s and are held to 0.4 s.
    /// </summary>
    public static TheoryData<float, double> ReturnTimes => new()
    {
        // d / 15 units a second, at most 0.4 s
        { 3f, 0.2 },
        { 10f, 0.4 },
    };

    [Theory]
    [MemberData(nameof(ReturnTimes))]
    public void Moving_into_the_slot_takes_the_distance_over_the_speed_at_most_four_tenths(float distance, double seconds)
    {
        // 3 units straight up, or 10 units along a 6-8-10 triangle; nothing lies at either point.
        var dropAt = distance == 3f ? HomeAt + new Vector2(0, 3) : HomeAt + new Vector2(6, -8);
        _world.Drag(HomeAt, dropAt);
        var start = _apple.transform.position;
        // Stops 0.05 s early, when the apple must have left the drop point but not yet arrived.
        // The 0.07 s below then ends 0.02 s past the expected time, which leaves room for the last
        // frame.
        _world.Seconds(seconds - 0.05);
        Assert.Same(_apple.sceneObject, DragNDropObject.draggingObject);
        Assert.NotEqual(start, _apple.transform.position);
        Assert.NotEqual(HomeAt, Flat(_apple.transform.position));
        _world.Seconds(0.07);
        Assert.Null(DragNDropObject.draggingObject);
        Assert.Equal(HomeAt, Flat(_apple.transform.position));
    }

    [Fact]
    public void Out_of_a_scaled_slot_the_world_scale_is_divided_by_the_new_parents()
    {
        _board.localScale = new Vector3(2f, 2f, 1f);
        // The board sits at the origin with scale 2, so Home's centre is now at (-6, 0) in the
        // world.
        _world.Press(HomeAt * 2);
        _world.MoveTo(new Vector2(-4, 2));
        _world.MoveTo(new Vector2(-2, 4));
        Assert.Same(_board, _apple.transform.parent);
        // kept on screen by the move (0.5 in a slot of 1 under a board of 2), then divided by the board's 2
        Assert.Equal(new Vector3(0.25f, 0.25f, 1f), _apple.transform.localScale);
        // No slot is here: Full is now centred on (0, 6) and reaches down only to y 4.5. The apple
        // therefore returns to Home and gets back the scale it had there.
        _world.Release(new Vector2(-2, 4));
        _world.Seconds(0.5);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), _apple.transform.localScale);
    }

    [Fact]
    public void Without_the_tween_the_object_settles_in_the_frame_it_is_dropped()
    {
        _apple.useTweenForReturn = false;
        _world.Drag(HomeAt, OpenAt);
        // Checked with no time passed since the drop, so a move that still took a few frames would
        // fail here.
        Assert.Same(_slots["Open"].transform, _apple.transform.parent);
        Assert.Null(DragNDropObject.draggingObject);
    }

    [Fact]
    public void A_slot_that_takes_many_objects_takes_a_second_one()
    {
        _slots["Full"].allowMultipleObjects = true;
        _world.Drag(HomeAt, FullAt);
        _world.Seconds(0.5);
        Assert.Same(_slots["Full"].transform, _apple.transform.parent);
        Assert.Equal(2, _slots["Full"].transform.childCount);
        // The slot goes on naming the object that was there first, even with the apple beside it.
        Assert.Equal("Stone", _slots["Full"].item!.name);
    }
}
