/*
 * Checks WorldSpaceAnchor, which places an object at an edge, corner or centre of the camera's
 * view, of its parent, or of another chosen object. Most tests follow one path: create the camera,
 * make a sprite with Anchored, set further fields, run one frame so that the component positions
 * itself, then compare the sprite's bounds with the target's. Extra shifts for a unit offset, an
 * off-centre pivot and the banner are checked one at a time. The banner texts live in a static
 * store, which LayoutWorld puts back on dispose.
 */
using System.Numerics;
using Engine;
using KissGame.UI;
using QZConfigsParser;
using Anchor = KissGame.UI.WorldSpaceAnchor.Anchor;
using ObjectOffset = KissGame.UI.WorldSpaceAnchor.ObjectOffset;
using Target = KissGame.UI.WorldSpaceAnchor.Target;

namespace KissGame.Tests.Layout;

public sealed class WorldSpaceAnchorTests : IDisposable
{
    private const float Tolerance = 1e-3f;

    private readonly LayoutWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A 2 × 1 unit sprite with an anchor on it, placed far away so a missed move shows.</summary>
    private static WorldSpaceAnchor Anchored(string name, Anchor anchor, ObjectOffset offset = ObjectOffset.Center, Vector2? pivot = null, Transform? parent = null)
    {
        var renderer = LayoutWorld.SpriteObject(name, LayoutWorld.Square(200, 100, pivot), new Vector3(50, 50, 3), parent);
        // Adding the component does not move the object yet. The fields set here, and those a test
        // changes afterwards, count as long as they are set before the first frame.
        var a = renderer.sceneObject.AddComponent<WorldSpaceAnchor>();
        a.anchor = anchor;
        a.objectOffset = offset;
        return a;
    }

    private static Rect Bounds(WorldSpaceAnchor a) => a.GetComponent<SpriteRenderer>()!.bounds;

    /// <summary>
    /// The values come from the enum itself, so a new Anchor is tested on all three screens; it
    /// also needs an entry in Sides.
    /// </summary>
    public static TheoryData<int, int, Anchor> ScreensAndAnchors()
    {
        var data = new TheoryData<int, int, Anchor>();
        foreach (var (w, h) in new[] { (1920, 1080), (1440, 1080), (2520, 1080) })
            foreach (var anchor in Enum.GetValues<Anchor>())
                data.Add(w, h, anchor);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAndAnchors))]
    public void Inside_the_screen_the_object_touches_the_edges_its_anchor_names(int width, int height, Anchor anchor)
    {
        _world.Resize(width, height);
        var camera = _world.MainCamera(position: new Vector2(3, -1));
        var a = Anchored("Sign", anchor, ObjectOffset.Inside);
        _world.Frame();

        var screen = camera.visibleWorldRect;
        var b = Bounds(a);
        var (h, v) = Sides(anchor);
        // The 1 and 0.5 are half the size of the 2 × 1 sprite. With the camera at (3, -1) on a
        // 1920 × 1080 screen the view starts at x = 3 - 9.6 = -6.6, so a left anchor puts the
        // centre at -5.6; the top is at 4.4, so a top anchor puts it at 3.9.
        float expectX = h < 0 ? screen.xMin + 1f : h > 0 ? screen.xMax - 1f : screen.center.X;
        float expectY = v < 0 ? screen.yMin + 0.5f : v > 0 ? screen.yMax - 0.5f : screen.center.Y;
        Assert.Equal(expectX, b.center.X, Tolerance);
        Assert.Equal(expectY, b.center.Y, Tolerance);
        // An anchor in the middle of an axis must also leave the whole sprite in view, not only
        // those that touch an edge.
        Assert.True(b.xMin >= screen.xMin - Tolerance && b.xMax <= screen.xMax + Tolerance, $"{b} leaves {screen}");
        Assert.True(b.yMin >= screen.yMin - Tolerance && b.yMax <= screen.yMax + Tolerance, $"{b} leaves {screen}");
        Assert.Equal(3f, a.transform.position.Z); // its own depth is kept
        Assert.Equal(a.transform.position, a.anchoredPosition);
    }

    [Theory]
    [InlineData(Anchor.TopRight, 1920, 1080)]
    [InlineData(Anchor.TopRight, 1440, 1080)]
    [InlineData(Anchor.BottomLeft, 2520, 1080)]
    [InlineData(Anchor.Left, 1920, 1080)]
    public void Outside_the_object_sits_just_beyond_the_edge_and_centred_it_sits_on_it(Anchor anchor, int width, int height)
    {
        _world.Resize(width, height);
        var screen = _world.MainCamera().visibleWorldRect;
        var outside = Anchored("Out", anchor, ObjectOffset.Outside);
        var centred = Anchored("On", anchor);
        _world.Frame();

        // On a 1920 × 1080 screen the right edge is at 9.6: the outside sprite covers 9.6 to 11.6,
        // and the centred one 8.6 to 10.6.
        var (h, v) = Sides(anchor);
        var o = Bounds(outside);
        var c = Bounds(centred);
        if (h > 0)
        {
            Assert.Equal(screen.xMax, o.xMin, Tolerance);
            Assert.Equal(screen.xMax, c.center.X, Tolerance);
        }
        if (h < 0)
        {
            Assert.Equal(screen.xMin, o.xMax, Tolerance);
            Assert.Equal(screen.xMin, c.center.X, Tolerance);
        }
        if (v > 0) Assert.Equal(screen.yMax, o.yMin, Tolerance);
        if (v < 0) Assert.Equal(screen.yMin, o.yMax, Tolerance);
        if (v == 0) Assert.Equal(screen.center.Y, o.center.Y, Tolerance);
    }

    [Fact]
    public void A_unit_offset_is_added_after_the_anchor_point()
    {
        var screen = _world.MainCamera().visibleWorldRect;
        var a = Anchored("Badge", Anchor.BottomRight, ObjectOffset.Inside);
        a.unitOffset = new Vector2(-0.25f, 0.5f);
        _world.Frame();

        // The offset is in world units and its sign is not turned by the anchor: negative x moves
        // left and positive y up. Here the sprite's right edge comes to 9.6 - 0.25 = 9.35 and its
        // bottom to -5.4 + 0.5 = -4.9.
        Assert.Equal(screen.xMax - 0.25f, Bounds(a).xMax, Tolerance);
        Assert.Equal(screen.yMin + 0.5f, Bounds(a).yMin, Tolerance);
    }

    [Fact]
    public void The_pivot_offset_puts_the_sprite_centre_on_the_anchor_point_for_an_off_centre_pivot()
    {
        var screen = _world.MainCamera().visibleWorldRect;
        var plain = Anchored("Plain", Anchor.TopLeft, ObjectOffset.Inside, pivot: Vector2.Zero);
        var corrected = Anchored("Corrected", Anchor.TopLeft, ObjectOffset.Inside, pivot: Vector2.Zero);
        corrected.usePivotOffset = true;
        // The scale is set before the frame because the pivot offset must include it: half of the
        // doubled 4 × 2 sprite gives (-2, -1), not (-1, -0.5).
        corrected.transform.localScale = new Vector3(2, 2, 1);
        _world.Frame();

        // Without the correction the pivot (the bottom-left corner) lands where the centre should be.
        Assert.Equal(new Vector2(screen.xMin + 1f, screen.yMax - 0.5f), Bounds(plain).position, new Vector2Comparer());
        Assert.Equal(new Vector2(-2f, -1f), corrected.pivotOffset, new Vector2Comparer());
        var b = Bounds(corrected);
        // The centre belongs at (-7.6, 4.4). Adding the offset (-2, -1) puts the pivot at (-9.6,
        // 3.4), so the doubled sprite reaches exactly to the left edge and to the top at 5.4.
        Assert.Equal(screen.xMin, b.xMin, Tolerance);
        Assert.Equal(screen.yMax, b.yMax, Tolerance);
    }

    /// <summary>
    /// Anchors on the banner's own edge move by its full height, 1.6875; those in the middle by
    /// half, 0.84375, which is the centre of the space left over; those on the opposite edge stay.
    /// A top banner pushes down and a bottom one up.
    /// </summary>
    public static TheoryData<string, Anchor, float> BannerShifts() => new()
    {
        // A 16:9 screen through a camera 5.4 high: the banner is 2 × 5.4 ÷ 6.4 world units.
        { "top", Anchor.Top, -2f * 5.4f / 6.4f },
        { "top", Anchor.TopLeft, -2f * 5.4f / 6.4f },
        { "top", Anchor.Center, -5.4f / 6.4f },
        { "top", Anchor.Right, -5.4f / 6.4f },
        { "top", Anchor.Bottom, 0f },
        { "bottom", Anchor.Bottom, 2f * 5.4f / 6.4f },
        { "bottom", Anchor.BottomRight, 2f * 5.4f / 6.4f },
        { "bottom", Anchor.Left, 5.4f / 6.4f },
        { "bottom", Anchor.Top, 0f },
        { "center", Anchor.Bottom, 2f * 5.4f / 6.4f }, // only "top" is a top banner
    };

    [Theory]
    [MemberData(nameof(BannerShifts))]
    public void Keeping_clear_of_the_banner_moves_the_object_away_from_it(string bannerY, Anchor anchor, float shift)
    {
        // The texts must be in the store before the frame, when the anchor reads them.
        QZProjectInfoInside.bannerPosition = new banPos { x = "center", y = bannerY };
        _world.MainCamera();
        var plain = Anchored("Plain", anchor, ObjectOffset.Inside);
        var clear = Anchored("Clear", anchor, ObjectOffset.Inside);
        clear.useBannerOffset = true;
        _world.Frame();

        Assert.Equal(bannerY == "top", clear.topBanner);
        // The two objects differ only in useBannerOffset, so subtracting their positions leaves
        // the banner's shift alone.
        Assert.Equal(shift, clear.transform.position.Y - plain.transform.position.Y, Tolerance);
        Assert.Equal(plain.transform.position.X, clear.transform.position.X, Tolerance);
    }

    [Fact]
    public void In_portrait_the_banner_is_measured_from_the_screen_width()
    {
        _world.Resize(1080, 1920);
        QZProjectInfoInside.bannerPosition = new banPos { x = "center", y = "bottom" };
        // Half-height 9.6 on a 1080 × 1920 screen gives a half-width of 5.4, so the offset is 2 ×
        // 5.4 / 6.4 = 1.6875; measured from the height it would be 3.
        var camera = _world.MainCamera(size: 9.6f);
        var a = Anchored("Clear", Anchor.Bottom);
        a.useBannerOffset = true;
        _world.Frame();

        float halfWidth = camera.visibleWorldRect.width / 2;
        Assert.Equal(2f * halfWidth / 6.4f, a.bannerOffset, Tolerance);
    }

    [Fact]
    public void Anchored_to_its_parent_the_object_follows_the_parent_bounds()
    {
        _world.MainCamera();
        var parent = new SceneObject("Board");
        parent.transform.position = new Vector3(-4, 2, 0);
        var box = parent.AddComponent<BoxCollider2D>();
        box.size = new Vector2(6, 4);
        var a = Anchored("Corner", Anchor.TopRight, ObjectOffset.Inside, parent: parent.transform);
        // Only the type is set: the component fills in target from the transform's parent. The
        // board's collider covers x from -7 to -1 and y from 0 to 4, so the sprite must end at -1
        // and 4.
        a.targetType = Target.Parent;
        _world.Frame();

        Assert.Same(parent.transform, a.target);
        Assert.Equal(WorldSpaceAnchor.BOUNDS_BOX_COLLIDER, a.boundsTypeTarget);
        Assert.Equal(WorldSpaceAnchor.BOUNDS_SPRITE, a.boundsTypeSelf);
        var b = Bounds(a);
        Assert.Equal(-1f, b.xMax, Tolerance);
        Assert.Equal(4f, b.yMax, Tolerance);
    }

    [Fact]
    public void Anchored_to_another_object_the_object_sits_beside_its_sprite()
    {
        _world.MainCamera();
        // The table is 4 × 2 units around (1, -1), so its top edge lies at y = 0 and the vase's
        // centre comes to (1, 0.5).
        var table = LayoutWorld.SpriteObject("Table", LayoutWorld.Square(400, 200), new Vector3(1, -1, 0));
        var a = Anchored("Vase", Anchor.Top, ObjectOffset.Outside);
        a.targetType = Target.Custom;
        a.target = table.transform;
        _world.Frame();

        var b = Bounds(a);
        Assert.Equal(1f, b.center.X, Tolerance);
        Assert.Equal(0f, b.yMin, Tolerance); // standing on the table's top edge
        Assert.Equal(WorldSpaceAnchor.BOUNDS_SPRITE, a.boundsTypeTarget);
    }

    [Fact]
    public void A_custom_anchor_without_a_target_names_the_object_and_leaves_it_where_it_was()
    {
        _world.MainCamera();
        var a = Anchored("Lost", Anchor.Center);
        a.targetType = Target.Custom;
        _world.Frame();

        // The Russian text says that no anchor object is given. The object's name is added at the
        // end, and the error must be logged only once.
        Assert.Equal(new[] { "Не указан объект привязки! Lost" }, _world.Messages(LogType.Error));
        Assert.Equal(new Vector3(50, 50, 3), a.transform.position);
    }

    [Fact]
    public void A_parent_anchor_on_an_orphan_names_the_object_and_leaves_it_where_it_was()
    {
        _world.MainCamera();
        var a = Anchored("Orphan", Anchor.Center);
        a.targetType = Target.Parent;
        _world.Frame();

        // The text says that the object is an orphan, without a parent. Only the first error is
        // compared, so others may follow it.
        Assert.Equal("Ваш объект сирота (нет родителя)! Orphan", _world.Messages(LogType.Error).First());
        Assert.Equal(new Vector3(50, 50, 3), a.transform.position);
    }

    [Fact]
    public void Bounds_come_from_the_sprite_then_the_box_collider_then_nowhere()
    {
        var a = new SceneObject("Probe").AddComponent<WorldSpaceAnchor>();

        var spriteOnly = LayoutWorld.SpriteObject("Sprite", LayoutWorld.Square(100, 300), new Vector3(2, 3, 0));
        // A 1 × 3 sprite centred on (2, 3) starts at (1.5, 1.5). The out value tells which source
        // gave the box.
        Assert.Equal(new Rect(1.5f, 1.5f, 1, 3), a.GetObjectBounds(spriteOnly.transform, out int t0));
        Assert.Equal(WorldSpaceAnchor.BOUNDS_SPRITE, t0);

        // A renderer without a sprite does not count as a source, so the search goes on to the
        // collider: 4 × 2 around (2, 3) starts at (0, 2).
        var emptyRenderer = LayoutWorld.SpriteObject("NoPicture", null, new Vector3(2, 3, 0));
        var box = emptyRenderer.sceneObject.AddComponent<BoxCollider2D>();
        box.size = new Vector2(4, 2);
        Assert.Equal(new Rect(0, 2, 4, 2), a.GetObjectBounds(emptyRenderer.transform, out int t1));
        Assert.Equal(WorldSpaceAnchor.BOUNDS_BOX_COLLIDER, t1);

        var bare = new SceneObject("Bare");
        bare.transform.position = new Vector3(7, 7, 0);
        // With no source the box is the empty Rect at the origin, not one at the object's position
        // (7, 7), so callers need the type to tell the cases apart.
        Assert.Equal(default, a.GetObjectBounds(bare.transform, out int t2));
        Assert.Equal(WorldSpaceAnchor.BOUNDS_NONE, t2);
    }

    [Fact]
    public void Reposition_without_re_init_uses_the_bounds_taken_at_set_up()
    {
        _world.MainCamera();
        var table = LayoutWorld.SpriteObject("Table", LayoutWorld.Square(400, 200));
        var a = Anchored("Vase", Anchor.Right);
        a.targetType = Target.Custom;
        a.target = table.transform;
        _world.Frame();
        // The table is 4 wide around 0, so its right edge is at 2, and the default offset puts the
        // vase's centre on it.
        Assert.Equal(2f, a.transform.position.X, Tolerance);

        table.transform.position = new Vector3(10, 0, 0);
        // With false the stored box is used, so the moved table is not noticed. With true the
        // bounds are read again and the right edge is 10 + 2 = 12.
        a.Reposition(false);
        Assert.Equal(2f, a.transform.position.X, Tolerance);
        a.Reposition(true);
        Assert.Equal(12f, a.transform.position.X, Tolerance);
    }

    /// <summary>
    /// Gives the edges an anchor names: -1 for left or bottom, 1 for right or top, 0 for the middle
    /// of that axis. Center falls to the last arm, and so would a new Anchor value, which the tests
    /// would then expect in the middle.
    /// </summary>
    private static (int h, int v) Sides(Anchor a) => a switch
    {
        Anchor.Left => (-1, 0),
        Anchor.Right => (1, 0),
        Anchor.Top => (0, 1),
        Anchor.Bottom => (0, -1),
        Anchor.TopLeft => (-1, 1),
        Anchor.TopRight => (1, 1),
        Anchor.BottomLeft => (-1, -1),
        Anchor.BottomRight => (1, -1),
        _ => (0, 0),
    };

    /// <summary>
    /// Lets Assert.Equal accept vectors less than Tolerance apart. Two such vectors count as equal,
    /// so they must share a hash code; the constant 0 ensures that.
    /// </summary>
    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < Tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
