/*
 * Sets up an engine on a temporary assets folder and offers short ways to fill its world and read
 * back what was drawn. The constructor writes build.json before it creates the engine. Tests then
 * add a camera and sprites, call Frame, and look at the quads and the cache; Dispose shuts the
 * engine down and removes the folder.
 */
using System.Numerics;
using System.Text;

namespace Engine.Tests;

/// <summary>A headless engine with sorting layers, a camera and helpers to put sprites in the world.</summary>
public sealed class WorldFixture : IDisposable
{
    /// <summary>
    /// The order matters: earlier layers are drawn behind later ones, and a layer name not listed
    /// here falls back to the first.
    /// </summary>
    public static readonly string[] Layers = { "Background", "Characters", "UI" };

    private readonly string _assets;

    public WorldFixture(int width = 1920, int height = 1080, Action<string>? addFiles = null)
    {
        // A new GUID per fixture keeps tests that run at the same time out of each other's
        // folders.
        _assets = Path.Combine(Path.GetTempPath(), "engine-assets", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_assets);
        File.WriteAllText(Path.Combine(_assets, "build.json"),
            "{\"scenes\": [\"World\"], \"sortingLayers\": [" + string.Join(", ", Layers.Select(l => $"\"{l}\"")) + "]}");
        // Runs after build.json is written and before the engine exists, so added files are in
        // place when it starts.
        addFiles?.Invoke(_assets);
        engine = new TestEngine(_assets, width, height);
    }

    public TestEngine engine { get; }
    public HeadlessBackend backend => engine.backend;
    public IReadOnlyList<QuadCommand> quads => engine.backend.recorder.quads;
    public TextureCache cache => TextureCache.current;
    public string assetsPath => _assets;

    /// <summary>An SVG of the given size in user units.</summary>
    public static byte[] Svg(int width, int height) =>
        Encoding.UTF8.GetBytes($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\"><rect width=\"{width}\" height=\"{height}\" fill=\"#ff6fa5\"/></svg>");

    /// <summary>
    /// The size is in image pixels, 100 to a world unit, so the default sprite is one unit square.
    /// </summary>
    public static Sprite SvgSprite(string name, int width = 100, int height = 100, Vector2? pivot = null) =>
        new(name, Svg(width, height), ".svg", width, height, pivot: pivot);

    /// <summary>The first bytes of a PNG (its signature and header), enough for the headless image reader.</summary>
    public static byte[] PngHeader(int width, int height)
    {
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // The two sizes follow the 16 bytes copied above, at offsets 16 and 20, in big-endian
        // order; the bytes after them stay zero.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    public Camera AddCamera(string name = "Main Camera", string tag = Camera.MainCameraTag, Vector2 position = default)
    {
        var so = new SceneObject(name) { tag = tag };
        so.transform.localPosition = new Vector3(position, -10);
        return so.AddComponent<Camera>();
    }

    public SpriteRenderer AddSprite(Sprite sprite, Vector2 position, string layer = "Background", int order = 0, string? name = null)
    {
        var so = new SceneObject(name ?? sprite.name);
        so.transform.localPosition = new Vector3(position, 0);
        // The component is added here, so renderers register in the order of the AddSprite calls,
        // which decides ties between equal layers and orders.
        var sr = so.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    public void Frame(int count = 1) => engine.Frame(count);

    public void Dispose()
    {
        // The engine goes first so that it is no longer using the folder; a failed delete is
        // ignored, as leftovers in the temp folder should not fail a test.
        engine.Dispose();
        try { Directory.Delete(_assets, recursive: true); }
        catch (IOException) { }
    }
}
