namespace Engine;

/// <summary>The textures one sprite has in a cache (one per scale step in use) and its rasterization under way.</summary>
internal sealed class SpriteTextureSet
{
    public SpriteTextureSet(TextureCache owner, Sprite sprite)
    {
        this.owner = owner;
        this.sprite = sprite;
    }

    public readonly TextureCache owner;
    public readonly Sprite sprite;
    public readonly List<CachedTexture> textures = new(2);

    /// <summary>A rasterization on a worker thread, for a step the sprite is drawn at but has no texture for yet.</summary>
    public Task<RasterImage>? pending;
    public int pendingBucket;
    public int pendingLimit;

    /// <summary>Set when the file could not be rasterized; the sprite is then not drawn (it was reported once).</summary>
    public bool broken;

    /// <summary>The frame a texture was added in, so the ones it replaced can be let go at the end of that frame.</summary>
    public int changedFrame = -1;

    /// <summary>The texture the last draw chose, and the scale and engine texture limit it was chosen at; null when it must be chosen again.</summary>
    public CachedTexture? lastChosen;
    public float lastScale;
    public int lastHostLimit;
}

/// <summary>A texture of one sprite at one scale step and texture limit.</summary>
internal sealed class CachedTexture
{
    public CachedTexture(SpriteTextureSet set, TextureHandle handle, int bucket, int textureLimit)
    {
        this.set = set;
        this.handle = handle;
        this.bucket = bucket;
        this.textureLimit = textureLimit;
        bytes = (long)handle.width * handle.height * 4;
    }

    public readonly SpriteTextureSet set;
    public readonly TextureHandle handle;
    public readonly int bucket;
    public readonly int textureLimit;
    public readonly long bytes;
    public int lastDrawnFrame;
}
