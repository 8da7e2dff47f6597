/*
 * Checks the 2D colliders: whether a world point lies inside a box or circle, which bounds they
 * report, which size they take from a sprite, and what the Physics2D queries return. At places an
 * object by its local transform, and each test adds a collider to it and asks about points chosen
 * just inside or just outside an edge. The tests call OverlapPoint directly on a collider, except
 * the last, which goes through Physics2D and so also depends on hierarchy order and on what is
 * enabled.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class ColliderTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The parent is set first and without keeping the world position, so position, rotation and
    /// scale are all relative to the parent. Rotation is in degrees.
    /// </summary>
    private static SceneObject At(string name, Vector2 position, float rotation = 0, Vector2? scale = null, Transform? parent = null)
    {
        var so = new SceneObject(name);
        if (parent is not null) so.transform.SetParent(parent, worldPositionStays: false);
        so.transform.localPosition = new Vector3(position, 0);
        so.transform.localRotation = rotation;
        var s = scale ?? Vector2.One;
        so.transform.localScale = new Vector3(s, 1);
        return so;
    }

    /// <summary>
    /// The box is 2 × 1, so it reaches 1 sideways and 0.5 up before scaling. Turned 45°, (0.6, 0.6)
    /// lies 0.85 along its long axis and is inside, while (-0.5, 0.5) lies 0.71 along its short
    /// axis and is outside. Mirrored, the offset 2 becomes -2 and the box spans x from -3 to -1.
    /// </summary>
    public static TheoryData<string, float, Vector2, Vector2, Vector2, bool> BoxCases => new()
    {
        // name, rotation, scale, offset, world point, inside
        { "plain, inside", 0, Vector2.One, Vector2.Zero, new(0.9f, 0.4f), true },
        { "plain, past the right edge", 0, Vector2.One, Vector2.Zero, new(1.1f, 0f), false },
        { "plain, above the top edge", 0, Vector2.One, Vector2.Zero, new(0f, 0.6f), false },
        { "turned 90°: tall now", 90, Vector2.One, Vector2.Zero, new(0f, 0.9f), true },
        { "turned 90°: no longer wide", 90, Vector2.One, Vector2.Zero, new(0.9f, 0f), false },
        { "turned 45°: corner direction", 45, Vector2.One, Vector2.Zero, new(0.6f, 0.6f), true },
        { "turned 45°: beyond the short side", 45, Vector2.One, Vector2.Zero, new(-0.5f, 0.5f), false },
        { "scaled ×3 wide", 0, new(3, 1), Vector2.Zero, new(2.9f, 0f), true },
        { "scaled ×0.5 tall", 0, new(1, 0.5f), Vector2.Zero, new(0f, 0.3f), false },
        { "offset to the right", 0, Vector2.One, new(2, 0), new(2.9f, 0f), true },
        { "offset, original place", 0, Vector2.One, new(2, 0), new(0f, 0f), false },
        { "offset turned with the object", 90, Vector2.One, new(2, 0), new(0f, 2.9f), true },
        { "mirrored by a negative scale", 0, new(-1, 1), new(2, 0), new(-2f, 0f), true },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void A_box_tests_points_in_world_space_through_its_transform(string name, float rotation, Vector2 scale, Vector2 offset, Vector2 point, bool inside)
    {
        var so = At(name, new Vector2(0, 0), rotation, scale);
        var box = so.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2, 1);
        box.offset = offset;
        Assert.Equal(inside, box.OverlapPoint(point));
    }

    [Fact]
    public void A_box_follows_a_moved_turned_and_scaled_parent()
    {
        var parent = At("Parent", new Vector2(5, 5), 90, new Vector2(2, 2));
        var child = At("Child", new Vector2(1, 0), parent: parent.transform);
        var box = child.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1, 1);
        // The child sits 2 units above the parent (its x turned up and doubled) and is 2 × 2 in the world.
        Assert.True(box.OverlapPoint(new Vector2(5, 7)));
        Assert.True(box.OverlapPoint(new Vector2(5.9f, 7.9f)));
        // This is where the child would be if its offset were doubled but not turned with the
        // parent.
        Assert.False(box.OverlapPoint(new Vector2(7, 5)));
        // Rect takes the lowest corner and the size: centre (5, 7) less half of 2 gives (4, 6).
        LayoutTests.AssertRect(new Rect(4, 6, 2, 2), box.bounds, 0.001f);
    }

    [Fact]
    public void A_circle_stays_round_and_grows_with_the_larger_scale()
    {
        // The scales differ, and the larger one counts: 0.5 × 3 = 1.5. The turn of 30° must change
        // nothing.
        var so = At("Ball", new Vector2(1, 1), 30, new Vector2(1, 3));
        var circle = so.AddComponent<CircleCollider2D>();
        circle.radius = 0.5f;
        Assert.True(circle.OverlapPoint(new Vector2(2.4f, 1)));   // radius 1.5 in every direction
        Assert.True(circle.OverlapPoint(new Vector2(1, -0.4f)));
        // 1.6 from the centre, just past the radius.
        Assert.False(circle.OverlapPoint(new Vector2(2.6f, 1)));
        LayoutTests.AssertRect(new Rect(-0.5f, -0.5f, 3, 3), circle.bounds, 0.001f);
    }

    [Fact]
    public void An_unset_shape_fits_the_sprite_of_its_object()
    {
        var so = At("Sprite", Vector2.Zero);
        // 200 × 100 pixels at 100 per unit make 2 × 1 units. With the pivot in the corner the
        // picture's middle is at (1, 0.5), which the box must take as its offset.
        so.AddComponent<SpriteRenderer>().sprite = WorldFixture.SvgSprite("s", 200, 100, pivot: new Vector2(0, 0));
        var box = so.AddComponent<BoxCollider2D>();
        Assert.Equal(new Vector2(2, 1), box.size);
        Assert.Equal(new Vector2(1, 0.5f), box.offset);

        var other = At("Other", Vector2.Zero);
        other.AddComponent<SpriteRenderer>().sprite = WorldFixture.SvgSprite("t", 300, 100);
        var circle = other.AddComponent<CircleCollider2D>();
        // Half of the longer side: 300 pixels are 3 units.
        Assert.Equal(1.5f, circle.radius);
    }

    [Fact]
    public void Queries_find_the_topmost_collider_and_skip_disabled_ones()
    {
        // The frame runs before the colliders exist, so the queries below must find colliders that
        // no frame has seen yet.
        _engine.Frame();
        var back = At("Back", Vector2.Zero);
        back.AddComponent<BoxCollider2D>().size = new Vector2(4, 4);
        var front = At("Front", Vector2.Zero);
        var frontBox = front.AddComponent<BoxCollider2D>();
        frontBox.size = new Vector2(2, 2);

        Assert.Same(front, Physics2D.OverlapPoint(Vector2.Zero)?.sceneObject);   // later in the hierarchy
        // x = 1.5 is past the front box, which reaches 1, but within the back one, which reaches
        // 2.
        Assert.Same(back, Physics2D.OverlapPoint(new Vector2(1.5f, 0))?.sceneObject);
        Assert.Equal(2, Physics2D.OverlapPointAll(Vector2.Zero).Length);
        // Longer than the number of hits, so the returned count cannot be mistaken for the array's
        // length.
        var results = new Collider2D[4];
        Assert.Equal(2, Physics2D.OverlapPointNonAlloc(Vector2.Zero, results));

        frontBox.enabled = false;
        Assert.Same(back, Physics2D.OverlapPoint(Vector2.Zero)?.sceneObject);
        // The collider is enabled again only after its object is inactive, so it is the inactive
        // object alone that keeps it out of the result.
        front.SetActive(false);
        frontBox.enabled = true;
        Assert.Single(Physics2D.OverlapPointAll(Vector2.Zero));
    }
}
