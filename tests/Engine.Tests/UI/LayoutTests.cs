/*
 * Checks where elements land on screen for given anchors, pivots, sizes, parents and canvas
 * scales. Tests build elements in a UiFixture, run a frame, then compare RectLayout's rectangles,
 * and in several cases the corners of the drawn quads, with values worked out by hand. Two
 * coordinate systems meet here: anchors, pivots and positions count y upwards, while screen
 * rectangles and quads count it downwards from the top-left. AssertRect and AssertNear do the
 * tolerant comparing, and LabelTests uses AssertRect too.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class LayoutTests
{
    private static readonly Vector2 Centre = UiFixture.Centre;

    /// <summary>
    /// Match 0 takes the width ratio, 1 the height ratio, and values between blend their
    /// logarithms. For 1280 × 1024 the ratios are 0.6667 and 0.9481, and halfway gives √(0.6667 ×
    /// 0.9481) ≈ 0.795, where a plain average would give 0.807.
    /// </summary>
    public static TheoryData<int, int, float, float> ScaleCases => new()
    {
        // screen, match → scale factor against 1920 × 1080
        { 1920, 1080, 0f, 1f },
        { 1920, 1080, 1f, 1f },
        { 1280, 720, 0f, 2f / 3 },
        { 1280, 720, 1f, 2f / 3 },
        { 1280, 720, 0.5f, 2f / 3 },
        { 3840, 1080, 0f, 2f },
        { 3840, 1080, 1f, 1f },
        { 3840, 1080, 0.5f, 1.41421356f },      // √(2 · 1): halfway on the log scale
        { 1280, 1024, 0f, 0.6666667f },
        { 1280, 1024, 1f, 0.9481481f },
        { 1280, 1024, 0.5f, 0.7950464f },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void Scaler_blends_width_and_height_on_a_log_scale(int width, int height, float match, float expected)
    {
        using var ui = new UiFixture(width, height);
        var canvas = ui.AddCanvas(match: match);
        Assert.Equal(expected, canvas.scaleFactor, 4);
        // The root rectangle is the screen measured in canvas units, so it grows as the scale
        // shrinks: 1280 × 1024 at match 0 gives 1920 × 1536. The wide tolerance absorbs the
        // rounding of the expected factors, which the division magnifies.
        var root = canvas.rootRect;
        Assert.Equal(width / expected, root.width, 0.05f);
        Assert.Equal(height / expected, root.height, 0.05f);
    }

    [Fact]
    public void A_canvas_without_a_scaler_is_one_unit_per_pixel()
    {
        using var ui = new UiFixture(1280, 720);
        var canvas = ui.AddCanvas(scaler: false);
        Assert.Equal(1f, canvas.scaleFactor);
        Assert.Equal(new Rect(0, 0, 1280, 720), canvas.rootRect);
    }

    /// <summary>
    /// The size is added to the span between the anchors, so it is the plain size when they
    /// coincide and a negative margin when they are stretched: -40 over a 1920 span leaves 1880. A
    /// positive y position moves up and so lowers the y of at1080: 50 up takes the centred box from
    /// 490 to 440.
    /// </summary>
    public sealed record Placement(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect at1080);

    // Screen rectangles (top-left origin) on the reference screen; everything scales by 2/3 on 1280 × 720.
    public static TheoryData<Placement> Placements => new()
    {
        new("centred", Centre, Centre, Centre, Vector2.Zero, new(200, 100), new Rect(860, 490, 200, 100)),
        new("centred, moved up and right", Centre, Centre, Centre, new(100, 50), new(200, 100), new Rect(960, 440, 200, 100)),
        new("top-left corner", new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(300, 80), new Rect(20, 30, 300, 80)),
        new("bottom-right corner", new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), new Rect(1810, 1020, 100, 50)),
        new("pivot at the bottom-left, anchored centre", Centre, Centre, Vector2.Zero, Vector2.Zero, new(100, 100), new Rect(960, 440, 100, 100)),
        new("stretched with a 20 margin", Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new(-40, -40), new Rect(20, 20, 1880, 1040)),
        new("stretched across the top", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-100, 120), new Rect(50, 10, 1820, 120)),
        new("left half", Vector2.Zero, new(0.5f, 1), Centre, Vector2.Zero, Vector2.Zero, new Rect(0, 0, 960, 1080)),
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_element(Placement p)
    {
        // On screens of the reference shape the match makes no difference.
        foreach (var (width, height, match) in new[] { (1920, 1080, 0f), (1920, 1080, 1f), (1280, 720, 0f), (1280, 720, 0.5f), (1280, 720, 1f) })
        {
            using var ui = new UiFixture(width, height);
            var canvas = ui.AddCanvas(match: match);
            var rt = ui.Element(p.name, canvas.transform, p.anchorMin, p.anchorMax, p.pivot, p.position, p.size);
            ui.AddImage(rt);
            ui.Frame();

            // Width alone gives the factor because these screens are all 16:9, where both ratios
            // are equal.
            float k = width / 1920f;
            var expected = new Rect(p.at1080.x * k, p.at1080.y * k, p.at1080.width * k, p.at1080.height * k);
            AssertRect(expected, RectLayout.GetScreenRect(rt));
            // The drawn quad is checked apart from the computed rectangle, so layout and drawing
            // cannot drift from each other unnoticed.
            var quad = Assert.Single(ui.quads);
            AssertNear(new Vector2(expected.xMin, expected.yMin), quad.topLeft);
            AssertNear(new Vector2(expected.xMax, expected.yMax), quad.bottomRight);
        }
    }

    [Fact]
    public void The_scaler_match_decides_what_a_wide_screen_shows()
    {
        // Against 1920 × 1080 this screen has a width ratio of 4/3 and a height ratio of 1. Match
        // 0 therefore enlarges the corner element to 400 pixels wide, while match 1 keeps it at
        // 300 and gives the canvas more units across.
        foreach (var (match, scale) in new[] { (0f, 2560f / 1920), (1f, 1f) })
        {
            using var ui = new UiFixture(2560, 1080);
            var canvas = ui.AddCanvas(match: match);
            var corner = ui.Element("corner", canvas.transform, new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(300, 80));
            var full = ui.Element("full", canvas.transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
            ui.Frame();
            AssertRect(new Rect(20 * scale, 30 * scale, 300 * scale, 80 * scale), RectLayout.GetScreenRect(corner));
            AssertRect(new Rect(0, 0, 2560, 1080), RectLayout.GetScreenRect(full));
            // The stretched element fills the same pixels in both cases, but spans 1920 units at
            // match 0 and 2560 at match 1.
            Assert.Equal(2560 / scale, RectLayout.GetLocalRect(full).width, 2);
        }
    }

    [Fact]
    public void Children_are_placed_in_their_parents_rectangle()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var panel = ui.Element("panel", canvas.transform, Vector2.Zero, new(400, 200));
        // Anchored at the panel's top-right corner (1160, 440) with its pivot at its own
        // bottom-left, the badge grows up and to the right, so its top is at 440 - 50 = 390.
        var badge = ui.Element("badge", panel, Vector2.One, Vector2.One, Vector2.Zero, Vector2.Zero, new(50, 50));
        var inset = ui.Element("inset", panel, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new(-20, -20));
        ui.Frame();
        AssertRect(new Rect(760, 440, 400, 200), RectLayout.GetScreenRect(panel));
        AssertRect(new Rect(1160, 390, 50, 50), RectLayout.GetScreenRect(badge)); // sits on the panel's top-right corner
        AssertRect(new Rect(770, 450, 380, 180), RectLayout.GetScreenRect(inset));
        // A local rectangle is measured from the element's own pivot, so with a centred pivot it
        // starts at minus half the size.
        Assert.Equal(new Rect(-190, -90, 380, 180), RectLayout.GetLocalRect(inset));
    }

    [Fact]
    public void Rotation_and_scale_turn_and_stretch_about_the_pivot()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var turned = ui.Element("turned", canvas.transform, Vector2.Zero, new(200, 100));
        // A quarter turn about the centre swaps the sides: 200 × 100 around (960, 540) covers 100
        // × 200 from (910, 440).
        turned.localRotation = 90;
        var image = ui.AddImage(turned);
        var grown = ui.Element("grown", canvas.transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(100, 50));
        grown.localScale = new Vector3(2, 3, 1);
        // The child carries no scale of its own. It hangs from the parent's top-right corner,
        // which the scale of 2 moves to x 200, and its 10 × 10 becomes 20 × 30 above that corner.
        var child = ui.Element("child", grown, Vector2.One, Vector2.One, Vector2.Zero, Vector2.Zero, new(10, 10));
        ui.Frame();

        AssertRect(new Rect(910, 440, 100, 200), RectLayout.GetScreenRect(turned));
        // Counter-clockwise a quarter turn: the image's top-left corner goes to the bottom-left on screen.
        var quad = Assert.Single(ui.quads);
        AssertNear(new Vector2(910, 640), quad.topLeft);
        AssertNear(new Vector2(910, 440), quad.topRight);
        AssertRect(new Rect(0, 0, 200, 150), RectLayout.GetScreenRect(grown));
        AssertRect(new Rect(200, -30, 20, 30), RectLayout.GetScreenRect(child)); // scaled with its parent
        // The point lies 80 pixels above the pivot. Undoing the counter-clockwise quarter turn
        // carries that offset from the element's up direction on screen to its own positive x
        // axis, hence (80, 0).
        Assert.True(RectLayout.ScreenPointToLocalPoint(turned, new Vector2(960, 460), out var local));
        AssertNear(new Vector2(80, 0), local);
        Assert.NotNull(image);
    }

    [Fact]
    public void A_local_move_shifts_the_element_from_its_layout_so_move_tweens_work()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var rt = ui.Element("sliding", canvas.transform, Vector2.Zero, new(100, 100));
        ui.AddImage(rt);
        Tween.MoveLocalX(rt, 300, 1f);
        ui.engine.host.Advance(0.5);
        // The box starts with its left edge at 910. The range only asks that it is under way after
        // half the time, so the test does not depend on the easing curve.
        Assert.InRange(ui.quads[0].topLeft.X, 910 + 1, 910 + 299);
        // This brings the total to 1.1 seconds, past the tween's one-second length, so the box
        // must rest at 910 + 300.
        ui.engine.host.Advance(0.6);
        AssertNear(new Vector2(1210, 490), ui.quads[0].topLeft);
    }

    [Fact]
    public void Layout_follows_a_window_resize()
    {
        using var ui = new UiFixture(1920, 1080);
        var canvas = ui.AddCanvas(match: 0.5f);
        var rt = ui.Element("corner", canvas.transform, new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 100));
        ui.AddImage(rt);
        ui.Frame();
        AssertNear(new Vector2(1810, 10), ui.quads[0].topLeft);
        // Only the backend's size changes; the canvas has to notice it by itself in the next
        // frame. The right edge stays 10 units from the screen edge, and those units shrink to 2/3
        // of a pixel.
        ui.backend.screenWidth = 1280;
        ui.backend.screenHeight = 720;
        ui.Frame();
        AssertNear(new Vector2(1280 - 110 * 2f / 3, 10 * 2f / 3), ui.quads[0].topLeft);
    }

    /// <summary>
    /// Compares the four values separately, each strictly within the tolerance, because scaled
    /// positions such as 110 × 2/3 are not exact in floating point.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < tolerance && MathF.Abs(expected.y - actual.y) < tolerance
            && MathF.Abs(expected.width - actual.width) < tolerance && MathF.Abs(expected.height - actual.height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
