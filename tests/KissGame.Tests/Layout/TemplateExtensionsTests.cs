/*
 * Checks GetBounds, which measures an interface element in world units as the main camera sees it.
 * Element builds a canvas with one child, and the box is read straight after the build, without
 * running a frame. With no camera the result stays in screen pixels, and with no canvas it is an
 * empty Rect.
 */
using System.Numerics;
using Engine;
using KissGame.UI;

namespace KissGame.Tests.Layout;

public sealed class TemplateExtensionsTests : IDisposable
{
    private const float Tolerance = 1e-3f;

    private readonly LayoutWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Matching the height makes the canvas scale equal to screen height / 1080, so element sizes
    /// are true pixels on a screen 1080 high.
    /// </summary>
    private static RectTransform Element(string rect)
    {
        var canvas = LayoutWorld.Build($$"""
            {
              "name": "Canvas",
              "rect": {},
              "components": [{"type": "Canvas"}, {"type": "CanvasScaler", "referenceResolution": [1920, 1080], "matchWidthOrHeight": 1}],
              "children": [{"name": "Box", "rect": {{rect}}, "components": [{"type": "Image"}]}]
            }
            """);
        return (RectTransform)canvas.transform.Find("Box")!;
    }

    private const string Centred = """{"anchors": [0.5, 0.5], "size": [200, 100]}""";
    private const string TopRight = """{"anchors": [1, 1], "pivot": [1, 1], "size": [300, 150]}""";
    private const string BottomLeft = """{"anchors": [0, 0], "pivot": [0, 0], "size": [300, 150]}""";

    /// <summary>
    /// At 1080 pixels and half-height 5.4, one unit is 100 pixels. TopRight then starts at 9.6 - 3
    /// = 6.6 and 5.4 - 1.5 = 3.9. On the 2520 screen half the view is 12.6 wide, so BottomLeft
    /// starts at 2 - 12.6 = -10.6 and -1 - 5.4 = -6.4.
    /// </summary>
    public static TheoryData<int, int, float, float, float, string, float, float, float, float> Cases() => new()
    {
        // screen, camera half-height and position, element → world box (x, y, width, height)
        { 1920, 1080, 5.4f, 0, 0, Centred, -1, -0.5f, 2, 1 },
        { 1920, 1080, 5.4f, 0, 0, TopRight, 6.6f, 3.9f, 3, 1.5f },
        { 1440, 1080, 5.4f, 0, 0, TopRight, 4.2f, 3.9f, 3, 1.5f },
        { 2520, 1080, 5.4f, 2, -1, BottomLeft, -10.6f, -6.4f, 3, 1.5f },
        { 1920, 1080, 10.8f, 0, 0, Centred, -2, -1, 4, 2 },
        // Twice the reference size: the canvas and the camera both scale, the world box stays.
        { 3840, 2160, 5.4f, 0, 0, Centred, -1, -0.5f, 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_element_is_measured_in_world_units_through_the_main_camera(
        int width, int height, float cameraSize, float cameraX, float cameraY, string rect, float x, float y, float w, float h)
    {
        _world.Resize(width, height);
        _world.MainCamera(new Vector2(cameraX, cameraY), cameraSize);
        var box = Element(rect).GetBounds();

        Assert.Equal(x, box.x, Tolerance);
        Assert.Equal(y, box.y, Tolerance);
        Assert.Equal(w, box.width, Tolerance);
        Assert.Equal(h, box.height, Tolerance);
    }

    [Fact]
    public void A_turned_element_is_measured_between_its_own_bottom_left_and_top_right_corners()
    {
        _world.MainCamera();
        var box = Element("""{"anchors": [0.5, 0.5], "size": [200, 100], "rotation": 90}""").GetBounds();

        // Turned a quarter counter-clockwise, its own bottom-left corner is now at the screen's lower right.
        Assert.Equal(0f, box.center.X, Tolerance);
        Assert.Equal(0f, box.center.Y, Tolerance);
        // The corner (-1, -0.5) turns to (0.5, -1) and (1, 0.5) to (-0.5, 1). Width is the second
        // x minus the first, so it can be negative.
        Assert.Equal(-1f, box.width, Tolerance);
        Assert.Equal(2f, box.height, Tolerance);
    }

    [Fact]
    public void Without_a_camera_the_box_is_in_screen_pixels_and_without_a_canvas_it_is_empty()
    {
        // On the default 1920 × 1080 screen the centred box starts at 960 - 100 = 860 and 540 - 50
        // = 490.
        Assert.Equal(new Rect(860, 490, 200, 100), Element(Centred).GetBounds());

        var loose = (RectTransform)LayoutWorld.Build("""{"name": "Loose", "rect": {"size": [50, 50]}}""").transform;
        Assert.Equal(default, loose.GetBounds());
    }
}
