/*
 * Checks NTCanvasScaler, which measures the canvas tagged MainCanvas, sets its CanvasScaler to
 * follow width or height, and zooms the main camera to the world background. The main canvas
 * leaves its size, scale and orientation in static members, which later canvases and
 * ScreenToCanvasPoint read, so the order in which canvases are built matters. The work is done
 * while a canvas is created: tests set the screen size first, then build the scene and check
 * without running a frame. A new engine starts with those statics cleared.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using KissGame.UI;

namespace KissGame.Tests.Layout;

public sealed class NTCanvasScalerTests : IDisposable
{
    private readonly LayoutWorld _world = new();

    public void Dispose() => _world.Dispose();

    // One document, canvas first: while it wakes, no camera has been enabled yet, as in a scene load.
    private static string Scene(float refWidth, float refHeight, string background, string canvasTag = "MainCanvas") => string.Create(CultureInfo.InvariantCulture, $$"""
        {
          "name": "World",
          "children": [
            {
              "name": "Canvas",
              "tag": "{{canvasTag}}",
              "rect": {},
              "components": [
                {"type": "Canvas"},
                {"type": "CanvasScaler", "referenceResolution": [{{refWidth}}, {{refHeight}}], "matchWidthOrHeight": 0.5},
                {"type": "NTCanvasScaler"}
              ],
              "children": [
                {"name": "Panel", "rect": {"anchors": [0.5, 0.5], "size": [400, 200]}, "components": [{"type": "Image"}]}
              ]
            },
            {{background}}
            {"name": "Main Camera", "tag": "MainCamera", "components": [{"type": "Camera", "orthographicSize": 3}]}
          ]
        }
        """);

    // Back/back1 is 1920 × 1080 at 100 pixels per unit: 19.2 × 10.8 world units at scale 1.
    private static string WorldBackground(float scaleX = 1, float scaleY = 1) => string.Create(CultureInfo.InvariantCulture, $$"""
        {"name": "Background", "tag": "MainBackground", "transform": {"scale": [{{scaleX}}, {{scaleY}}, 1]},
         "components": [{"type": "SpriteRenderer", "sprite": "Back/back1"}]},
        """);

    /// <summary>
    /// This text is put between two elements of the "children" array in Scene, so it must end with
    /// a comma; an empty string leaves the background out and the JSON still valid.
    /// </summary>
    private const string InterfaceBackground = """
        {"name": "Background", "tag": "MainBackground", "rect": {}, "components": [{"type": "Image", "sprite": "Back/back2"}]},
        """;

    /// <summary>
    /// Finds the parts by the names that Scene writes; renaming an object there makes these lookups
    /// return null.
    /// </summary>
    private static (NTCanvasScaler scaler, Canvas canvas, Camera camera) Parts(SceneObject world)
    {
        var canvas = world.transform.Find("Canvas")!.sceneObject;
        return (canvas.GetComponent<NTCanvasScaler>()!, canvas.GetComponent<Canvas>()!, world.transform.Find("Main Camera")!.sceneObject.GetComponent<Camera>()!);
    }

    /// <summary>
    /// The orientation comes from the reference resolution, portrait only when its height is
    /// greater than its width. The document starts matchWidthOrHeight at 0.5, so a result of 0 or 1
    /// shows that the scaler wrote it.
    /// </summary>
    [Theory]
    // reference, screen: a landscape layout keeps its height on every screen, a portrait one its width.
    [InlineData(1920, 1080, 1920, 1080, 1f, false)]   // 16:9
    [InlineData(1920, 1080, 1440, 1080, 1f, false)]   // 4:3
    [InlineData(1920, 1080, 2520, 1080, 1f, false)]   // 21:9
    [InlineData(1920, 1080, 1280, 720, 1f, false)]    // a smaller 16:9 window
    [InlineData(1080, 1920, 1080, 1920, 0f, true)]    // 9:16
    [InlineData(1080, 1920, 1080, 2520, 0f, true)]    // a tall phone
    [InlineData(1080, 1920, 1440, 1920, 0f, true)]    // 3:4 tablet
    [InlineData(1000, 1000, 1920, 1080, 1f, false)]   // square counts as landscape
    public void The_scaler_matches_the_width_in_portrait_and_the_height_otherwise(
        float refW, float refH, int screenW, int screenH, float match, bool portrait)
    {
        _world.Resize(screenW, screenH);
        var (scaler, canvas, _) = Parts(LayoutWorld.Build(Scene(refW, refH, WorldBackground())));

        Assert.True(scaler.isMainCanvas);
        Assert.Same(canvas, NTCanvasScaler.mainCanvas);
        Assert.Equal(new Vector2(refW, refH), NTCanvasScaler.size);
        Assert.Equal(portrait, NTCanvasScaler.isPortrait);
        Assert.Equal(match, scaler.canvasScaler!.matchWidthOrHeight);
        // The kept side of the layout spans the screen's side exactly, whatever the other side does.
        var root = canvas.rootRect;
        // With reference 1080 × 1920 on a 1440 × 1920 screen, the scale is 1440 / 1080 = 1.333, so
        // the root is 1080 wide again while its height drops to 1440.
        if (portrait) Assert.Equal(refW, root.width, 2);
        else Assert.Equal(refH, root.height, 2);
    }

    /// <summary>
    /// The expected value is the camera's half-height. In portrait, the background is 19.2 × 0.625
    /// = 12 units wide, so half of that times the screen's height over width gives 6 × 1920 / 1080
    /// = 10.667, and 10.645 after the factor 0.998. In landscape, half the height counts: 10.8 ×
    /// 0.5 / 2 = 2.7 for the half-scaled picture. The factor keeps the view slightly inside the
    /// picture's edges.
    /// </summary>
    [Theory]
    // Portrait: the background's width fills the screen's width.
    [InlineData(1080, 1920, 1080, 1920, 0.625f, 1f, 12f * 0.5f * 1920f / 1080f * 0.998f)]
    [InlineData(1080, 1920, 1080, 2340, 0.625f, 1f, 12f * 0.5f * 2340f / 1080f * 0.998f)]
    // Landscape: its height fills the screen's height, whatever the width.
    [InlineData(1920, 1080, 1920, 1080, 1f, 1f, 5.4f * 0.998f)]
    [InlineData(1920, 1080, 2520, 1080, 1f, 1f, 5.4f * 0.998f)]
    [InlineData(1920, 1080, 1440, 1080, 1f, 0.5f, 2.7f * 0.998f)]
    // A background flattened to no height falls back to the default view.
    [InlineData(1920, 1080, 1920, 1080, 1f, 0f, NTCanvasScaler.DEFAULT_ORTHOGRAPHIC_SIZE)]
    public void The_camera_zooms_so_that_the_world_background_fills_the_screen(
        float refW, float refH, int screenW, int screenH, float scaleX, float scaleY, float expected)
    {
        // The screen size must be set before the build, because the portrait zoom depends on it
        // and is worked out during the build.
        _world.Resize(screenW, screenH);
        var (scaler, _, camera) = Parts(LayoutWorld.Build(Scene(refW, refH, WorldBackground(scaleX, scaleY))));

        Assert.Same(camera, scaler.worldCamera); // found by its tag although it was not enabled yet
        Assert.NotNull(scaler.backgroundG);
        Assert.Null(scaler.backgroundC);
        Assert.Equal("Back/back1", scaler.texture!.name);
        // The document gives the camera a half-height of 3, so none of the expected values can
        // come from an untouched camera.
        Assert.Equal(expected, camera.orthographicSize, 4);
        Assert.Empty(_world.Messages(LogType.Error));
    }

    [Fact]
    public void An_interface_background_gives_its_picture_and_leaves_the_camera_alone()
    {
        var (scaler, _, camera) = Parts(LayoutWorld.Build(Scene(1920, 1080, InterfaceBackground)));

        // An Image fills backgroundC, where a SpriteRenderer fills backgroundG; only the second
        // leads to a zoom, so the camera keeps its 3 from the document.
        Assert.NotNull(scaler.backgroundC);
        Assert.Equal("Back/back2", scaler.texture!.name);
        Assert.Equal(3f, camera.orthographicSize);
        Assert.Equal(1f, scaler.canvasScaler!.matchWidthOrHeight);
    }

    [Fact]
    public void A_main_canvas_without_a_background_says_so_once_and_still_sets_the_scaling()
    {
        var (scaler, _, camera) = Parts(LayoutWorld.Build(Scene(1080, 1920, "")));

        // Comparing the whole list also proves that the error is logged once. The missing
        // background stops only the zoom: the portrait match of 0 is still set below.
        Assert.Equal(new[] { "No MainBackground found!" }, _world.Messages(LogType.Error));
        Assert.Null(scaler.mainBack);
        Assert.Null(scaler.texture);
        Assert.Equal(0f, scaler.canvasScaler!.matchWidthOrHeight);
        Assert.Equal(3f, camera.orthographicSize);
    }

    [Fact]
    public void Other_canvases_take_the_main_canvas_scale_when_it_came_first()
    {
        // Before any main canvas the process-wide scale is zero, and a canvas keeps its own.
        var early = LayoutWorld.Build(Canvas("Early", scale: 0.5f));
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), early.transform.localScale);
        Assert.False(early.GetComponent<NTCanvasScaler>()!.isMainCanvas);

        // Building the main canvas stores its scale in the static member. A canvas built later
        // takes that value in place of its own, here 0.01 instead of 1, while the early one is not
        // visited again and keeps 0.5.
        var main = LayoutWorld.Build(Canvas("Main", scale: 0.01f, tag: "MainCanvas", refW: 1920, refH: 1080));
        Assert.Equal(new Vector3(0.01f, 0.01f, 1), NTCanvasScaler.scale);
        Assert.Same(main.GetComponent<Canvas>(), NTCanvasScaler.mainCanvas);

        var late = LayoutWorld.Build(Canvas("Late", scale: 1f));
        Assert.Equal(new Vector3(0.01f, 0.01f, 1), late.transform.lossyScale);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), early.transform.localScale); // acts once, when created
        // The world canvas does not touch the main canvas's scaling.
        Assert.Equal(0.5f, late.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
    }

    private static string Canvas(string name, float scale, string tag = "Untagged", float refW = 800, float refH = 600) => string.Create(CultureInfo.InvariantCulture, $$"""
        {"name": "{{name}}", "tag": "{{tag}}", "rect": {"scale": [{{scale}}, {{scale}}, 1]},
         "components": [{"type": "Canvas"}, {"type": "CanvasScaler", "referenceResolution": [{{refW}}, {{refH}}], "matchWidthOrHeight": 0.5}, {"type": "NTCanvasScaler"}]}
        """);

    [Fact]
    public void A_screen_point_becomes_a_main_canvas_point_through_the_main_camera()
    {
        _world.MainCamera(position: new Vector2(1, -2), size: 5.4f);
        _world.Frame();
        LayoutWorld.Build(Canvas("Main", scale: 0.01f, tag: "MainCanvas", refW: 1920, refH: 1080));
        // This canvas has no background, so the error is expected and the camera keeps its
        // half-height of 5.4, on which the numbers below rest.
        Assert.Equal(["No MainBackground found!"], _world.Messages(LogType.Error));

        // The screen's centre is the camera's position; 100 pixels are one world unit at this size.
        var centre = NTCanvasScaler.ScreenToCanvasPoint(new Vector2(960, 540));
        // The world point is divided by the main canvas scale: (1, -2) / 0.01 = (100, -200).
        Assert.Equal(100f, centre.X, 3);
        Assert.Equal(-200f, centre.Y, 3);
        var corner = NTCanvasScaler.ScreenToCanvasPoint(new Vector2(1920, 1080));
        // Half the view is 5.4 × 1920 / 1080 = 9.6 units wide, so the corner lies at world (10.6,
        // 3.4), which is (1060, 340) on the canvas.
        Assert.Equal((1f + 9.6f) / 0.01f, corner.X, 2);
        Assert.Equal((-2f + 5.4f) / 0.01f, corner.Y, 2);
        // The last converted point also stays readable in the static canvasPoint.
        Assert.Equal(corner, NTCanvasScaler.canvasPoint);
    }

    [Fact]
    public void A_fresh_engine_starts_with_nothing_measured()
    {
        // A portrait main canvas fills the statics first, so the empty values read below can only
        // come from the change of engine.
        LayoutWorld.Build(Canvas("Main", scale: 0.01f, tag: "MainCanvas", refW: 1080, refH: 1920));
        Assert.True(NTCanvasScaler.isPortrait);
        _world.Dispose();

        using var next = new LayoutWorld();
        Assert.Null(NTCanvasScaler.mainCanvas);
        Assert.Equal(Vector3.Zero, NTCanvasScaler.scale);
        Assert.False(NTCanvasScaler.isPortrait);
    }
}
