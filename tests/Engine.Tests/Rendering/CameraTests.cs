/*
 * Checks the camera's arithmetic between world units and screen pixels, and the choice of
 * Camera.main. Each test builds its own WorldFixture with a window size and adds cameras to it.
 * Results are compared with the expected numbers, with a round trip or with the quad that was
 * really drawn. FloatNear and VectorNear let xUnit compare floats and vectors within a tolerance.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class CameraTests
{
    /// <summary>
    /// Pixels per unit are the window's height over twice the size: 768 / 10.8 = 71.1. The width
    /// follows from that, 1024 / 71.1 = 14.4 units, so a narrower window shows less at the sides
    /// and the same height. The rect starts at the camera less half of each side: -1 - 5.4 = -6.4.
    /// </summary>
    public static TheoryData<int, int, float, float[]> Fits => new()
    {
        // screen, orthographic size → pixels per unit, visible world rect (x, y, w, h) for a camera at (3, -1)
        { 1920, 1080, 5.4f, new[] { 100f, 3 - 9.6f, -6.4f, 19.2f, 10.8f } },
        { 1280, 720, 5.4f, new[] { 720 / 10.8f, 3 - 9.6f, -6.4f, 19.2f, 10.8f } },
        { 1024, 768, 5.4f, new[] { 768 / 10.8f, 3 - 7.2f, -6.4f, 14.4f, 10.8f } },
        { 1920, 1080, 2.7f, new[] { 200f, 3 - 4.8f, -3.7f, 9.6f, 5.4f } },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_view_keeps_its_half_height_and_takes_its_width_from_the_window(int width, int height, float size, float[] expected)
    {
        using var world = new WorldFixture(width, height);
        var cam = world.AddCamera(position: new Vector2(3, -1));
        cam.orthographicSize = size;

        Assert.Equal(expected[0], cam.pixelsPerUnit, 3);
        var r = cam.visibleWorldRect;
        Assert.Equal(expected[1..], new[] { r.x, r.y, r.width, r.height }, new FloatNear(1e-4f));

        // the centre of the view is the middle of the screen; its corners are the screen's corners
        Assert.Equal(new Vector3(width / 2f, height / 2f, 10), cam.WorldToScreenPoint(new Vector3(3, -1, 0)), new VectorNear(1e-3f));
        // The camera stands at z = -10 and the screen point's z is the distance from it: 0 gives
        // -10 and 5 gives -5, just as world z = 0 gave 10 above.
        Assert.Equal(new Vector3(r.xMin, r.yMin, -10), cam.ScreenToWorldPoint(Vector3.Zero), new VectorNear(1e-4f));
        Assert.Equal(new Vector3(r.xMax, r.yMax, -5), cam.ScreenToWorldPoint(new Vector3(width, height, 5)), new VectorNear(1e-4f));
        var p = new Vector3(1.25f, 0.5f, 0);
        Assert.Equal(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)), new VectorNear(1e-4f));
    }

    [Fact]
    public void The_pointer_maps_to_the_world_through_the_main_camera_and_matches_the_drawn_sprite()
    {
        using var world = new WorldFixture(1024, 768);
        var cam = world.AddCamera(position: new Vector2(-2, 1));
        var sr = world.AddSprite(WorldFixture.SvgSprite("box"), new Vector2(-1.5f, 2));
        world.backend.PointerMove(0, 0); // top-left corner, in top-left pixels
        world.Frame();

        // The pointer was set in top-left pixels, while mousePosition counts from the bottom left.
        // If it were not flipped, y would come out at 1 - 5.4 instead of 1 + 5.4.
        var topLeft = cam.ScreenToWorldPoint(Input.mousePosition);
        Assert.Equal(-2 - 7.2f, topLeft.X, 4);
        Assert.Equal(1 + 5.4f, topLeft.Y, 4);

        // the drawn quad (top-left origin) agrees with WorldToScreenPoint (bottom-left origin)
        var q = Assert.Single(world.quads);
        // The sprite is 1 × 1 unit around (-1.5, 2), so its top-left corner is (-2, 2.5).
        var corner = cam.WorldToScreenPoint(new Vector3(-2f, 2.5f, 0));
        Assert.Equal(corner.X, q.topLeft.X, 3);
        Assert.Equal(768 - corner.Y, q.topLeft.Y, 3);
        Assert.Equal(sr.bounds, new Rect(-2f, 1.5f, 1f, 1f));
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera_else_the_first_enabled_one()
    {
        using var world = new WorldFixture();
        Assert.Null(Camera.main);
        // Made before the tagged cameras, so it is main only while no enabled camera carries the
        // tag.
        var plain = world.AddCamera("Plain", tag: "Untagged");
        Assert.Same(plain, Camera.main);
        var tagged = world.AddCamera("Tagged");
        var second = world.AddCamera("Second tagged");
        Assert.Same(tagged, Camera.main);
        // Two ways of dropping out are tried: disabling the component here, and deactivating its
        // object below.
        tagged.enabled = false;
        Assert.Same(second, Camera.main);
        second.sceneObject.SetActive(false);
        Assert.Same(plain, Camera.main);
        plain.enabled = false;
        Assert.Null(Camera.main);
        Assert.Empty(Camera.allCameras);
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Floats that are merely near count as equal, and equal values must share a hash, so the
        /// hash is the same for all of them.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    private sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Measures the straight distance, so errors in x, y and z add up against one tolerance.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
