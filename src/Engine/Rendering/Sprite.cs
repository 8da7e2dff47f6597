using System.Numerics;

namespace Engine;

/// <summary>
/// An image (.svg or .png) ready to be drawn in the world: its file, its own size in image pixels, how many
/// image pixels make one world unit, and the pivot (0..1 from the bottom-left corner) it is placed and
/// turned around. One SVG user unit is one reference pixel, so at 100 pixels per unit a 1920 × 1080 image
/// covers 19.2 × 10.8 world units, the whole view of the default camera.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>An image of a known size; use Create to measure the file instead.</summary>
    public Sprite(string name, byte[] data, string extension, float width, float height, float pixelsPerUnit = DefaultPixelsPerUnit, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsImageExtension(extension))
            throw new ArgumentException($"'{extension}' is not an image format sprites are made of (.svg, .png).", nameof(extension));
        if (!(width > 0) || !(height > 0)) throw new ArgumentException($"Sprite '{name}' needs a size above 0, got {width} × {height}.");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be above 0.");
        this.name = name;
        this.data = data;
        this.extension = extension;
        this.width = width;
        this.height = height;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>A sprite from image bytes, measured by the running engine's image rasterizer; throws InvalidDataException for a broken file.</summary>
    public static Sprite Create(string name, byte[] data, string extension, float pixelsPerUnit = DefaultPixelsPerUnit, Vector2? pivot = null)
    {
        if (!IsImageExtension(extension))
            throw new ArgumentException($"'{extension}' is not an image format sprites are made of (.svg, .png).", nameof(extension));
        var (w, h) = EngineHost.Require().backend.images.Measure(data, extension);
        return new Sprite(name, data, extension, w, h, pixelsPerUnit, pivot);
    }

    public string name { get; }

    /// <summary>The file's bytes, as the rasterizer reads them.</summary>
    public byte[] data { get; }

    /// <summary>".svg" or ".png".</summary>
    public string extension { get; }

    public bool isVector => extension == ".svg";

    /// <summary>The image's own size in image pixels (SVG user units).</summary>
    public float width { get; }
    public float height { get; }
    public Rect rect => new(0, 0, width, height);

    public float pixelsPerUnit { get; }

    /// <summary>The point the sprite is placed at and turned around: (0, 0) bottom-left, (0.5, 0.5) centre, (1, 1) top-right.</summary>
    public Vector2 pivot { get; }

    /// <summary>The size in world units at scale 1.</summary>
    public Vector2 size => new(width / pixelsPerUnit, height / pixelsPerUnit);

    /// <summary>Pixels rasterized on a worker thread while a scene loaded, waiting for the main thread to upload them.</summary>
    internal volatile PreparedRaster? prepared;

    /// <summary>The worker making `prepared` for a sprite loaded on the main thread; the first draw waits for it.</summary>
    internal Task? preparing;

    /// <summary>The opaque part's place and roundness, measured on its first keyboard focus.</summary>
    internal PictureOutline? outline;

    /// <summary>The textures of this sprite in the cache of the engine that drew it.</summary>
    internal SpriteTextureSet? textures;

    internal static bool IsImageExtension(string extension) => extension is ".svg" or ".png";

    /// <summary>The resource loader: every .svg and .png of Resources/ is a sprite with the default pixels per unit and a centred pivot.</summary>
    internal static Sprite? Load(ResourceFile file)
    {
        if (!IsImageExtension(file.extension)) return null;
        var host = EngineHost.Current
            ?? throw new InvalidOperationException($"Sprite '{file.name}' cannot be measured without a running engine; create an EngineHost first.");
        var bytes = file.ReadBytes();
        var (w, h) = host.backend.images.Measure(bytes, file.extension);
        var sprite = new Sprite(file.name, bytes, file.extension, w, h);
        // A worker thread here is a scene being read in the background: its pictures are rasterized side
        // by side and the reading waits for them, so the main thread only uploads when the scene first
        // draws them. On the main thread (a scene opened at once) the pixels are made on a worker while
        // the scene's objects are built.
        var textures = RenderingContext.For(host).textures;
        if (host.isMainThread) textures.PrepareInBackground(sprite);
        else if (SceneReading.current is { } reading) reading.Add(textures.PrepareInBackground(sprite));
        else textures.Prepare(sprite);
        return sprite;
    }

    public override string ToString() => $"{name} (Sprite {width} × {height})";
}

/// <summary>Pixels of a sprite made ahead of drawing, for one scale step and texture limit.</summary>
internal sealed record PreparedRaster(int bucket, int textureLimit, RasterImage image);
