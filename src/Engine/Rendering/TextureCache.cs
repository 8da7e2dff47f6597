namespace Engine;

/// <summary>
/// The textures sprites are drawn with, made on demand by the backend's rasterizer. A vector image gets a
/// texture per scale step it is drawn at (steps of √2 in screen pixels per image pixel, halved per step of
/// QualitySettings.globalTextureMipmapLimit), so it stays sharp when the window grows; a PNG is decoded
/// once at its own size. Textures not drawn for the longest time are released first when the total goes
/// over the budget. Only the main thread touches the renderer; rasterizing for a new step runs on a
/// worker while the nearest texture at hand stands in.
/// </summary>
public sealed class TextureCache
{
    public const long DefaultBudgetBytes = 512L * 1024 * 1024;

    /// <summary>A texture up to this many steps (2×) larger than needed is drawn scaled down rather than rasterized again.</summary>
    internal const int KeepSteps = 2;

    private readonly RenderingContext _context;
    private readonly List<CachedTexture> _all = new();
    private readonly List<SpriteTextureSet> _changed = new();
    private readonly List<SpriteTextureSet> _pending = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Sprite> _uploadAhead = new();
    private int _frame;

    internal TextureCache(RenderingContext context) => _context = context;

    /// <summary>The cache of the running engine.</summary>
    public static TextureCache current => RenderingContext.For(EngineHost.Require()).textures;

    /// <summary>Texture bytes (width × height × 4) the cache may hold at full resolution before it releases the least recently drawn.</summary>
    public long budgetBytes { get; set; } = DefaultBudgetBytes;

    /// <summary>
    /// The budget in force: each step of the global texture limit halves textures' sides, so a quarter of the
    /// full-resolution budget holds the same pictures. A machine the quality setup puts on a lower limit
    /// keeps less texture memory.
    /// </summary>
    public long effectiveBudgetBytes => budgetBytes >> (2 * System.Math.Clamp(_context.host.textureLimit, 0, QualitySettings.MaxTextureLimit));

    public long bytesInUse { get; private set; }
    public int textureCount => _all.Count;

    /// <summary>Pictures being rasterized on workers for a new size while a stand-in is drawn; 0 when every picture is drawn at its own size.</summary>
    public int rasterizingCount => _pending.Count;

    /// <summary>How many images were rasterized for drawing (on the main thread or a worker), for tools and tests.</summary>
    public int rasterizations { get; private set; }

    private IRenderer renderer => _context.host.backend.renderer;
    private IImageRasterizer images => _context.host.backend.images;

    /// <summary>Releases every texture; they are made again when next drawn.</summary>
    public void Clear()
    {
        for (int i = _all.Count - 1; i >= 0; i--) Release(_all[i]);
        _pending.Clear();
    }

    /// <summary>The size of the texture a sprite is drawn with at a scale, as Acquire would choose it now (for tests and tools).</summary>
    internal (int width, int height) SizeFor(Sprite sprite, float pixelScale)
    {
        Need(sprite, pixelScale, out int bucket, out _);
        return TextureBuckets.SizeAt(sprite.width, sprite.height, bucket);
    }

    // ---------- the frame ----------

    internal void BeginFrame() => _frame++;

    /// <summary>The texture to draw a sprite with at a scale (screen pixels per image pixel); none when the image is broken.</summary>
    internal TextureHandle Acquire(Sprite sprite, float pixelScale)
    {
        var set = SetFor(sprite);
        if (set.broken) return TextureHandle.none;
        // Drawn at the same scale as last time, with nothing arriving from a worker: the same texture.
        var last = set.lastChosen;
        if (last is not null && pixelScale == set.lastScale && _context.host.textureLimit == set.lastHostLimit
            && set.pending is null && sprite.prepared is null && sprite.preparing is null)
        {
            last.lastDrawnFrame = _frame;
            return last.handle;
        }
        if (sprite.preparing is { } preparing)
        {
            // Rasterizing on a worker since the sprite loaded: waiting costs less than starting over.
            sprite.preparing = null;
            try { preparing.Wait(); }
            catch (AggregateException) { } // a broken file is reported below, when it is rasterized here
        }
        var prepared = sprite.prepared;
        if (prepared is not null)
        {
            sprite.prepared = null;
            if (FindExact(set, prepared.bucket, prepared.textureLimit) is null) Upload(set, prepared.image, prepared.bucket, prepared.textureLimit);
            else prepared.image.Dispose();
        }
        if (set.pending is { IsCompleted: true }) FinishPending(set);

        Need(sprite, pixelScale, out int need, out int limit);
        CachedTexture? fit = null, standIn = null;
        foreach (var t in set.textures)
        {
            if (t.textureLimit == limit && t.bucket >= need && t.bucket <= need + KeepSteps)
            {
                if (fit is null || t.bucket < fit.bucket) fit = t;
            }
            else if (standIn is null || Distance(t.bucket, need) < Distance(standIn.bucket, need)) standIn = t;
        }
        if (fit is null)
        {
            if (standIn is not null)
            {
                fit = standIn;
                RasterizeInBackground(set, need, limit);
            }
            else fit = MakeNow(set, need, limit);
            if (fit is null) return TextureHandle.none;
        }
        fit.lastDrawnFrame = _frame;
        // A stand-in is not kept as the answer: the next draw looks again for the texture being made.
        set.lastChosen = set.pending is null ? fit : null;
        set.lastScale = pixelScale;
        set.lastHostLimit = _context.host.textureLimit;
        return fit.handle;
    }

    /// <summary>End of the frame's drawing: lets go of textures a new step replaced, then keeps to the budget.</summary>
    internal void EndFrame()
    {
        foreach (var set in _changed) ReleaseReplaced(set);
        _changed.Clear();
        long budget = effectiveBudgetBytes;
        while (bytesInUse > budget)
        {
            CachedTexture? oldest = null;
            foreach (var t in _all)
                if (t.lastDrawnFrame < _frame && (oldest is null || t.lastDrawnFrame < oldest.lastDrawnFrame)) oldest = t;
            if (oldest is null) break; // everything left was drawn this frame
            Release(oldest);
        }
    }

    // ---------- worker threads ----------

    /// <summary>
    /// Starts rasterizing a sprite loaded on the main thread on a worker, so the pictures of a scene read at
    /// once are rasterized side by side while its objects are made; the first draw waits for it.
    /// </summary>
    internal Task PrepareInBackground(Sprite sprite)
    {
        return sprite.preparing = Task.Run(() =>
        {
            try { Prepare(sprite); }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or OutOfMemoryException)
            {
                // Rasterized again, and reported, when first drawn.
            }
        });
    }

    /// <summary>
    /// Rasterizes a sprite loaded on a worker thread at the scale it will most likely be drawn at (the default
    /// camera on the current screen), so its first draw only uploads. Runs on the calling (worker) thread.
    /// </summary>
    internal void Prepare(Sprite sprite)
    {
        float scale = _context.predictedScreenHeight / (2f * 5.4f) / sprite.pixelsPerUnit;
        Need(sprite, scale, out int bucket, out int limit);
        var (w, h) = TextureBuckets.SizeAt(sprite.width, sprite.height, bucket);
        var image = images.Rasterize(sprite.data, sprite.extension, w, h);
        sprite.prepared = new PreparedRaster(bucket, limit, image);
        _uploadAhead.Enqueue(sprite);
    }

    /// <summary>
    /// Uploads pixels made on worker threads (a scene being loaded in the background) while the loading
    /// scene still shows, a few milliseconds a frame, so the frame that opens the scene does not upload
    /// them all at once. True when none are left. Main thread only.
    /// </summary>
    internal bool UploadAhead(double budgetMilliseconds)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_uploadAhead.TryPeek(out _))
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMilliseconds) return false;
            if (!_uploadAhead.TryDequeue(out var sprite)) break;
            var prepared = sprite.prepared;
            if (prepared is null) continue; // drawn already
            sprite.prepared = null;
            var set = SetFor(sprite);
            if (set.broken || FindExact(set, prepared.bucket, prepared.textureLimit) is not null) prepared.image.Dispose();
            else Upload(set, prepared.image, prepared.bucket, prepared.textureLimit);
        }
        return true;
    }

    /// <summary>Waits until the background rasterizations started so far have finished (they are uploaded when next drawn).</summary>
    internal void WaitForBackgroundWork()
    {
        foreach (var set in _pending)
        {
            try { set.pending?.Wait(); }
            catch (AggregateException) { } // reported when the result is taken
        }
    }

    // ---------- helpers ----------

    private SpriteTextureSet SetFor(Sprite sprite)
    {
        var set = sprite.textures;
        if (set is null || set.owner != this) sprite.textures = set = new SpriteTextureSet(this, sprite);
        return set;
    }

    /// <summary>The step and texture limit a sprite needs at a scale; a PNG always has one texture at its own size.</summary>
    private void Need(Sprite sprite, float pixelScale, out int bucket, out int textureLimit)
    {
        if (!sprite.isVector)
        {
            bucket = 0;
            textureLimit = 0;
            return;
        }
        textureLimit = _context.host.textureLimit;
        bucket = System.Math.Min(TextureBuckets.BucketFor(pixelScale * TextureBuckets.LimitFactor(textureLimit)),
            TextureBuckets.MaxBucket(sprite.width, sprite.height));
    }

    // A stand-in smaller than needed looks blurry, one larger only costs memory: prefer larger.
    private static int Distance(int bucket, int need) => bucket >= need ? bucket - need : 2 * (need - bucket);

    private static CachedTexture? FindExact(SpriteTextureSet set, int bucket, int limit)
    {
        foreach (var t in set.textures)
            if (t.bucket == bucket && t.textureLimit == limit) return t;
        return null;
    }

    private CachedTexture? MakeNow(SpriteTextureSet set, int bucket, int limit)
    {
        RasterImage? image = null;
        if (set.pending is not null && set.pendingBucket == bucket && set.pendingLimit == limit)
        {
            return FinishPending(set); // already under way: waiting for it is cheaper than starting over
        }
        try
        {
            var (w, h) = TextureBuckets.SizeAt(set.sprite.width, set.sprite.height, bucket);
            rasterizations++;
            image = images.Rasterize(set.sprite.data, set.sprite.extension, w, h);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or OutOfMemoryException)
        {
            MarkBroken(set, e);
            return null;
        }
        return Upload(set, image, bucket, limit);
    }

    private void RasterizeInBackground(SpriteTextureSet set, int bucket, int limit)
    {
        if (set.pending is not null) return; // one at a time; the next draw asks again if still needed
        var sprite = set.sprite;
        var rasterizer = images;
        var (w, h) = TextureBuckets.SizeAt(sprite.width, sprite.height, bucket);
        rasterizations++;
        set.pending = Task.Run(() => rasterizer.Rasterize(sprite.data, sprite.extension, w, h));
        set.pendingBucket = bucket;
        set.pendingLimit = limit;
        _pending.Add(set);
    }

    private CachedTexture? FinishPending(SpriteTextureSet set)
    {
        var task = set.pending!;
        set.pending = null;
        _pending.Remove(set);
        RasterImage image;
        try { image = task.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or OutOfMemoryException)
        {
            MarkBroken(set, e);
            return null;
        }
        var known = FindExact(set, set.pendingBucket, set.pendingLimit);
        if (known is null) return Upload(set, image, set.pendingBucket, set.pendingLimit);
        image.Dispose();
        return known;
    }

    private void MarkBroken(SpriteTextureSet set, Exception e)
    {
        set.broken = true;
        PlatformLog.LogError($"Sprite '{set.sprite.name}' ({set.sprite.extension}) could not be rasterized: {e.Message}. It is not drawn; fix or replace the image file.");
    }

    private CachedTexture Upload(SpriteTextureSet set, RasterImage image, int bucket, int limit)
    {
        TextureHandle handle;
        // Once on the GPU the pixels are not needed: owned memory goes back at once, not at a collection.
        try { handle = renderer.CreateTexture(image.width, image.height, image.premultipliedRgba); }
        finally { image.Dispose(); }
        var t = new CachedTexture(set, handle, bucket, limit) { lastDrawnFrame = _frame };
        set.textures.Add(t);
        set.lastChosen = null; // a new texture may fit better than the one chosen before
        _all.Add(t);
        bytesInUse += t.bytes;
        if (set.changedFrame != _frame)
        {
            set.changedFrame = _frame;
            _changed.Add(set);
        }
        return t;
    }

    // Once a sprite has been drawn with a new texture, the ones it replaced (not drawn this frame) go.
    private void ReleaseReplaced(SpriteTextureSet set)
    {
        bool drawnNow = false;
        foreach (var t in set.textures)
            if (t.lastDrawnFrame == _frame) { drawnNow = true; break; }
        if (!drawnNow) return;
        for (int i = set.textures.Count - 1; i >= 0; i--)
            if (set.textures[i].lastDrawnFrame < _frame) Release(set.textures[i]);
    }

    private void Release(CachedTexture t)
    {
        renderer.DestroyTexture(t.handle);
        t.set.textures.Remove(t);
        if (t.set.lastChosen == t) t.set.lastChosen = null;
        _all.Remove(t);
        bytesInUse -= t.bytes;
    }
}
