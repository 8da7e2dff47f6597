/*
 * Tests the quads a frame produces: their order, corners, tint and source, and the colour the
 * screen is cleared to. Each test builds a scene through WorldFixture, runs a frame and reads the
 * recorded quads. The expected numbers rest on one mapping: at 1920 × 1080 with the camera at the
 * origin, a world unit is 100 pixels, world (0, 0) is at screen (960, 540), and screen y grows
 * downwards. Quads carry no link to their renderer, so the tests tell them apart by position.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class WorldDrawingTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    // Each renderer sits at its own x, so a quad tells which renderer it came from.
    private float ScreenXOf(int index) => 960 + index * 100 - 50;

    /// <summary>
    /// Turns left edges back into indices: a 100-pixel sprite centred at x = i starts at 910 + 100
    /// × i, so 1210 gives 3. This holds only for unflipped sprites one unit wide placed at whole x
    /// positions.
    /// </summary>
    private int[] DrawnOrder() => _world.quads.Select(q => (int)MathF.Round((q.topLeft.X - 910) / 100)).ToArray();

    [Fact]
    public void Sprites_are_drawn_by_sorting_layer_then_order_then_registration()
    {
        // The two "Background" entries with order 5 are the tie: index 1 is registered before
        // index 3 and must be drawn first. The two "Nope" entries sort in among the "Background"
        // ones by their order, -100 before -10 and 1 before 5.
        _world.AddCamera();
        (string layer, int order)[] made =
        {
            ("UI", 0), ("Background", 5), ("Characters", -3), ("Background", 5),
            ("Background", -10), ("Characters", 100), ("Nope", 1), ("Nope", -100),
        };
        for (int i = 0; i < made.Length; i++)
            _world.AddSprite(WorldFixture.SvgSprite($"s{i}"), new Vector2(i, 0), made[i].layer, made[i].order);
        _world.Frame();

        // Unknown "Nope" draws on the first layer, with one warning for the name.
        Assert.Equal(new[] { 7, 4, 6, 1, 3, 2, 5, 0 }, DrawnOrder());
        Assert.Single(_world.engine.logs, l => l.type == LogType.Warning && l.message.Contains("\"Nope\"", StringComparison.Ordinal));
        Assert.Equal(ScreenXOf(7), _world.quads[0].topLeft.X, 3);
    }

    [Fact]
    public void A_renderer_switched_off_and_on_keeps_its_place_and_hidden_ones_are_not_drawn()
    {
        _world.AddCamera();
        var first = _world.AddSprite(WorldFixture.SvgSprite("a"), new Vector2(0, 0));
        _world.AddSprite(WorldFixture.SvgSprite("b"), new Vector2(1, 0));
        var third = _world.AddSprite(WorldFixture.SvgSprite("c"), new Vector2(2, 0));
        var noSprite = _world.AddSprite(WorldFixture.SvgSprite("d"), new Vector2(3, 0));
        // A renderer that is enabled but has no sprite must add no quad, so index 3 is missing
        // from each expected order.
        noSprite.sprite = null;
        _world.Frame();
        Assert.Equal(new[] { 0, 1, 2 }, DrawnOrder());

        // Two ways of hiding are covered, the component's own switch and the whole object's. They
        // are undone in the opposite order below, so a renderer that rejoined at the end of the
        // queue would show up as 1, 2, 0.
        first.enabled = false;
        third.sceneObject.SetActive(false);
        _world.Frame();
        Assert.Equal(new[] { 1 }, DrawnOrder());

        third.sceneObject.SetActive(true);
        first.enabled = true;
        _world.Frame();
        Assert.Equal(new[] { 0, 1, 2 }, DrawnOrder());

        EngineObject.Destroy(first.sceneObject);
        // Destruction takes effect at the end of a frame, so the first frame may still draw the
        // object and the second shows it gone.
        _world.Frame();
        _world.Frame();
        Assert.Equal(new[] { 1, 2 }, DrawnOrder());
    }

    /// <summary>
    /// Each row gives a name, the x positions, the expected drawing order as indices into them, and
    /// how often the texture changes along that order. For "partly stacked" the order 0, 1, 3, 2 is
    /// A B B A, which makes 2 changes.
    /// </summary>
    public static TheoryData<string, float[], int[], int> GroupingCases => new()
    {
        // sprites A B A B of one layer and order, at these x positions (world units; a sprite is 1 wide)
        { "apart: grouped by texture", new[] { -6f, -2f, 2f, 6f }, new[] { 0, 2, 1, 3 }, 1 },
        { "stacked: order kept", new[] { 0f, 0f, 0f, 0f }, new[] { 0, 1, 2, 3 }, 3 },
        // the second A lies over the first B, so it stays behind it; the far B may join the first B
        { "partly stacked", new[] { -6f, 0f, 0.5f, 6f }, new[] { 0, 1, 3, 2 }, 2 },
        // the far A overlaps nothing it passes, so it joins the first A
        { "far one joins", new[] { 0f, 0f, 6f, 0.5f }, new[] { 0, 2, 1, 3 }, 1 },
    };

    [Theory]
    [MemberData(nameof(GroupingCases))]
    public void Equal_keys_are_grouped_by_texture_only_where_no_overlap_changes_the_picture(string what, float[] xs, int[] expected, int switches)
    {
        _world.AddCamera();
        Sprite a = WorldFixture.SvgSprite("A"), b = WorldFixture.SvgSprite("B");
        var sprites = new List<Sprite>();
        for (int i = 0; i < xs.Length; i++)
        {
            // Even indices share sprite A and odd ones sprite B, so without grouping the texture
            // would change at each step.
            sprites.Add(i % 2 == 0 ? a : b);
            _world.AddSprite(sprites[i], new Vector2(xs[i], 0), "Characters", 2);
        }
        _world.AddSprite(b, new Vector2(0, 0), "Characters", 3); // a later key is never pulled forward
        _world.Frame();

        // Can be called only after a frame has drawn the sprite, since its texture is made then;
        // Single also fails if the sprite holds more than one.
        int TextureId(Sprite s) => s.textures!.textures.Single().handle.id;
        // The middle of the top edge gives back the object's x, because these sprites are centred
        // and not turned.
        var drawn = _world.quads.Select(q => (q.texture.id, x: (q.topLeft.X + q.topRight.X) / 2)).ToArray();
        var wanted = expected.Select(i => (TextureId(sprites[i]), 960 + xs[i] * 100)).Append((TextureId(b), 960f)).ToArray();
        Assert.True(wanted.SequenceEqual(drawn), $"{what}: drawn {string.Join(" ", drawn)}");
        // Leaves out the last quad, the extra B with order 3, which would otherwise add a change
        // after a run that ends in A.
        var run = drawn.Take(xs.Length).Select(d => d.id).ToArray();
        Assert.Equal(switches, run.Zip(run.Skip(1)).Count(p => p.First != p.Second));
    }

    /// <summary>
    /// The object's position lands on screen at (960 + 100, 540 - 200) = (1060, 340). A centred
    /// pivot puts 100 pixels to each side and 50 above and below, while a bottom-left pivot puts
    /// the whole sprite to the right and above. A flip swaps the corner positions, so the top-left
    /// corner of the image may end up on the right.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool, float, float, float[]> CornerCases => new()
    {
        // sprite 200 × 100 image pixels (2 × 1 world units) at world (1, 2); corners TL, TR, BR, BL as x,y screen pixels
        { "centre", 0.5f, 0.5f, false, false, 0, 1, new float[] { 960, 290, 1160, 290, 1160, 390, 960, 390 } },
        { "centre flipX", 0.5f, 0.5f, true, false, 0, 1, new float[] { 1160, 290, 960, 290, 960, 390, 1160, 390 } },
        { "centre flipY", 0.5f, 0.5f, false, true, 0, 1, new float[] { 960, 390, 1160, 390, 1160, 290, 960, 290 } },
        { "bottom-left pivot", 0f, 0f, false, false, 0, 1, new float[] { 1060, 240, 1260, 240, 1260, 340, 1060, 340 } },
        { "bottom-left pivot flipX mirrors about the pivot", 0f, 0f, true, false, 0, 1, new float[] { 1060, 240, 860, 240, 860, 340, 1060, 340 } },
        { "top-right pivot flipX flipY", 1f, 1f, true, true, 0, 1, new float[] { 1260, 340, 1060, 340, 1060, 240, 1260, 240 } },
        { "turned 90° counter-clockwise", 0.5f, 0.5f, false, false, 90, 1, new float[] { 1010, 440, 1010, 240, 1110, 240, 1110, 440 } },
        { "scaled 2 × 0.5", 0.5f, 0.5f, false, false, 0, 2, new float[] { 860, 315, 1260, 315, 1260, 365, 860, 365 } },
    };

    [Theory]
    [MemberData(nameof(CornerCases))]
    public void Flips_pivot_rotation_and_scale_give_the_right_corners(string what, float px, float py, bool flipX, bool flipY, float rotation, float scaleX, float[] expected)
    {
        _world.AddCamera();
        var sr = _world.AddSprite(WorldFixture.SvgSprite("wide", 200, 100, new Vector2(px, py)), new Vector2(1, 2));
        sr.flipX = flipX;
        sr.flipY = flipY;
        sr.transform.localRotation = rotation;
        // The table holds only the x scale; y stays 1 unless x differs from 1, and is then 0.5. At
        // scale 2 the sprite covers 400 × 50 pixels.
        sr.transform.localScale = new Vector3(scaleX, scaleX == 1 ? 1 : 0.5f, 1);
        _world.Frame();

        var q = Assert.Single(_world.quads);
        // The corners are flattened in the table's order: top left, top right, bottom right,
        // bottom left, each as x then y.
        var got = new[] { q.topLeft, q.topRight, q.bottomRight, q.bottomLeft }.SelectMany(v => new[] { v.X, v.Y }).ToArray();
        for (int i = 0; i < got.Length; i++) Assert.True(MathF.Abs(got[i] - expected[i]) < 0.01f, $"{what}: corner value {i} is {got[i]}, expected {expected[i]}");
        // Flips must show in the corners alone; the source rectangle stays the whole texture, with
        // no negative size.
        Assert.Equal(new Rect(0, 0, q.texture.width, q.texture.height), q.source);
    }

    [Fact]
    public void Parents_move_children_tint_is_passed_through_and_off_screen_sprites_are_skipped()
    {
        _world.AddCamera();
        var parent = new SceneObject("Parent");
        parent.transform.localPosition = new Vector3(3, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = _world.AddSprite(WorldFixture.SvgSprite("child"), new Vector2(1, 1));
        // With worldPositionStays false, (1, 1) is kept as the local position, so the parent's
        // scale and offset apply: 3 + 2 × 1 = 5 and 0 + 2 × 1 = 2.
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.color = new Color(1, 0.5f, 0.25f, 0.5f);
        // The view reaches 9.6 units to each side, so x = 40 is far outside it. This sprite and
        // the fully transparent one must both be left out for Assert.Single to pass.
        _world.AddSprite(WorldFixture.SvgSprite("far"), new Vector2(40, 0));
        _world.AddSprite(WorldFixture.SvgSprite("invisible"), new Vector2(0, 0)).color = Color.clear;
        _world.Frame();

        var q = Assert.Single(_world.quads);
        // child centre at world (5, 2), 2 × 2 units
        Assert.Equal(new Vector2(1360, 240), q.topLeft);
        Assert.Equal(new Vector2(1560, 440), q.bottomRight);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.5f), q.tint);
        var b = child.bounds;
        // Bounds are in world units and start at the corner with the smallest x and y: centre (5,
        // 2) less half of 2 × 2 gives (4, 1).
        Assert.Equal((4f, 1f, 2f, 2f), (b.x, b.y, b.width, b.height));
    }

    [Fact]
    public void The_frame_is_cleared_to_the_main_cameras_background_and_nothing_is_drawn_without_a_camera()
    {
        _world.AddSprite(WorldFixture.SvgSprite("a"), Vector2.Zero);
        // Without a camera the frame is still cleared, to black, so nothing from an earlier frame
        // stays visible.
        _world.Frame();
        Assert.Empty(_world.quads);
        Assert.Equal(Color.black, _world.backend.recorder.lastClear);

        var cam = _world.AddCamera();
        cam.backgroundColor = new Color(0.1f, 0.2f, 0.3f);
        _world.Frame();
        Assert.Single(_world.quads);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), _world.backend.recorder.lastClear);
    }
}
