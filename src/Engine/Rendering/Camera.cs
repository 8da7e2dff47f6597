using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic view of the world, centred on its object's position. It shows orthographicSize world
/// units above and below its centre whatever the window's height; the width follows the window's aspect.
/// At the default 5.4 a 1080-pixel-high window shows 100 pixels per world unit, one SVG user unit per pixel.
/// The camera's rotation and scale are not applied: the game's view never turns.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    // Guards the divisions below; a camera squeezed to nothing shows a point, not a crash.
    private const float MinSize = 1e-4f;

    /// <summary>Half of the visible height, in world units.</summary>
    public float orthographicSize = 5.4f;

    /// <summary>The colour the world is cleared to before drawing.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null when none is enabled.</summary>
    public static Camera? main => RenderingContext.Find(EngineHost.Current)?.mainCamera;

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras =>
        RenderingContext.Find(EngineHost.Current)?.cameras ?? Array.Empty<Camera>();

    public bool orthographic => true;

    public int pixelWidth => EngineHost.Require().backend.screenWidth;
    public int pixelHeight => EngineHost.Require().backend.screenHeight;

    /// <summary>Width over height of the view.</summary>
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => PixelsPerUnitAt(pixelHeight);

    internal float PixelsPerUnitAt(int screenHeight) => screenHeight / (2f * MathF.Max(orthographicSize, MinSize));

    /// <summary>The world rectangle the camera shows.</summary>
    public Rect visibleWorldRect
    {
        get
        {
            float halfH = MathF.Max(orthographicSize, MinSize), halfW = halfH * aspect;
            var c = transform.position;
            return new Rect(c.X - halfW, c.Y - halfH, 2 * halfW, 2 * halfH);
        }
    }

    /// <summary>World → screen pixels from the bottom-left corner (as Input.mousePosition); z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        int w = pixelWidth, h = pixelHeight;
        float ppu = PixelsPerUnitAt(h);
        var c = transform.position;
        return new Vector3((world.X - c.X) * ppu + w * 0.5f, (world.Y - c.Y) * ppu + h * 0.5f, world.Z - c.Z);
    }

    /// <summary>Screen pixels from the bottom-left corner → world; z is the depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        int w = pixelWidth, h = pixelHeight;
        float ppu = PixelsPerUnitAt(h);
        var c = transform.position;
        return new Vector3((screen.X - w * 0.5f) / ppu + c.X, (screen.Y - h * 0.5f) / ppu + c.Y, screen.Z + c.Z);
    }

    /// <summary>The frame's world → top-left screen mapping, taken once per frame by the world drawing.</summary>
    internal ScreenMapping Mapping(int screenWidth, int screenHeight)
    {
        var c = transform.position;
        return new ScreenMapping(new Vector2(c.X, c.Y), PixelsPerUnitAt(screenHeight), screenWidth, screenHeight);
    }

    protected override void Awake() => RenderingContext.For(EngineHost.Require()).EnsureDrawing();
    protected override void OnEnable() => RenderingContext.For(EngineHost.Require()).CameraEnabled(this);
    protected override void OnDisable() => RenderingContext.Find(EngineHost.Current)?.CameraDisabled(this);
}

/// <summary>World units to screen pixels with the origin at the top-left, as quads are drawn.</summary>
internal readonly struct ScreenMapping
{
    public ScreenMapping(Vector2 centre, float pixelsPerUnit, int width, int height)
    {
        this.centre = centre;
        this.pixelsPerUnit = pixelsPerUnit;
        halfWidth = width * 0.5f;
        halfHeight = height * 0.5f;
    }

    public readonly Vector2 centre;
    public readonly float pixelsPerUnit;
    public readonly float halfWidth, halfHeight;

    public Vector2 ToScreen(Vector2 world) =>
        new((world.X - centre.X) * pixelsPerUnit + halfWidth, halfHeight - (world.Y - centre.Y) * pixelsPerUnit);
}
