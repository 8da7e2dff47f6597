using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using QZConfigsParser;

namespace KissGame.Tests.Layout;

/// <summary>
/// A headless engine on the game's assets, with a screen of a chosen size, and helpers that build the small
/// worlds the layout helpers act on. The banner position of the project store is put back on dispose.
/// </summary>
internal sealed class LayoutWorld : IDisposable
{
    private readonly string _data;
    private readonly banPos _bannerBefore = QZProjectInfoInside.bannerPosition;

    public LayoutWorld(int width = 1920, int height = 1080)
    {
        (host, backend, logs, _data) = GameAssets.Engine();
        Resize(width, height);
    }

    public EngineHost host { get; }
    public HeadlessBackend backend { get; }
    public List<(LogType type, string message)> logs { get; }

    public IEnumerable<string> Messages(LogType type) => logs.Where(l => l.type == type).Select(l => l.message);

    public void Resize(int width, int height)
    {
        backend.screenWidth = width;
        backend.screenHeight = height;
    }

    public void Frame() => host.RunFrames(1);

    /// <summary>The main camera, at a position and half-height.</summary>
    public Camera MainCamera(Vector2 position = default, float size = 5.4f)
    {
        var obj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        obj.transform.position = new Vector3(position, -10);
        var camera = obj.AddComponent<Camera>();
        camera.orthographicSize = size;
        return camera;
    }

    /// <summary>A sprite of a size in pixels (100 pixels per unit) with a pivot; the file is a plain square.</summary>
    public static Sprite Square(float widthPixels, float heightPixels, Vector2? pivot = null) =>
        new("Test/square", Encoding.UTF8.GetBytes(
                string.Create(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{widthPixels}\" height=\"{heightPixels}\" viewBox=\"0 0 {widthPixels} {heightPixels}\"><rect width=\"{widthPixels}\" height=\"{heightPixels}\" fill=\"#ff6fa5\"/></svg>")),
            ".svg", widthPixels, heightPixels, Sprite.DefaultPixelsPerUnit, pivot);

    /// <summary>A world object showing a sprite, placed in world units.</summary>
    public static SpriteRenderer SpriteObject(string name, Sprite? sprite, Vector3 position = default, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.transform.SetParent(parent, worldPositionStays: false);
        obj.transform.position = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        return renderer;
    }

    /// <summary>Builds objects from a template document given as text, the way a scene document builds them.</summary>
    public static SceneObject Build(string templateJson, Transform? parent = null) =>
        EngineObject.Instantiate(Template.Parse("Test/" + Guid.NewGuid().ToString("N"), "test.template.json", templateJson), parent);

    public void Dispose()
    {
        QZProjectInfoInside.bannerPosition = _bannerBefore;
        host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
