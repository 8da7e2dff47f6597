using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's quads through raylib's batch. Textures hold premultiplied RGBA8 and are drawn with
/// premultiplied blending (no dark fringes where filtering mixes in transparent texels). Consecutive quads
/// with the same GPU texture stay in one batch; each change of GPU texture ends a draw call, and a draw call
/// costs far more than a quad (tens of microseconds on a software GL), which is why both kinds of switch
/// are counted. Every call must come from the thread that opened the window.
///
/// Textures up to MaxAtlasedSide a side (interface pictures, glyph pages) share atlas pages, each picture
/// with a border that repeats its edge pixels, so filtering at its edges reads what a texture of its own
/// clamped to its edge would; plain quads use a white patch of the first page. Interface pictures, text
/// and plain boxes drawn in turn then stay in one draw call. Larger textures have a GPU texture each.
/// Coordinates are drawable pixels with the origin at the top left.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    /// <summary>Textures at most this many pixels a side go on atlas pages.</summary>
    public const int MaxAtlasedSide = 1024;

    private const int AtlasPageSize = 2048;
    private const int MaxAtlasPages = 8;
    // Two repeated edge pixels around each picture: filtering reads at most one beyond the edge.
    private const int Border = 2;
    private const int WhiteSide = 4;

    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly List<AtlasPage> _pages = new();
    private Region[] _regions = new Region[64];
    private int _regionCount;
    private readonly Stack<int> _freeRegions = new();
    private int _liveRegions;
    private uint _atlasWhite;
    private float _whiteU, _whiteV;
    private readonly int _ownerThread = Environment.CurrentManagedThreadId;
    private uint _whiteTexture;
    private int _lastTexture;
    private uint _lastBound;
    private bool _inFrame;
    private Rect? _clip;
    private int _renderWidth, _renderHeight;

    private sealed class AtlasPage(uint id)
    {
        public readonly uint id = id;
        public readonly AtlasPacker packer = new(AtlasPageSize);
    }

    private struct Region
    {
        public int page;
        public AtlasPacker.Slot slot;
        public int width, height;
        public bool live;
    }

    /// <summary>Times the texture asked for changed between two quads in the frame being drawn (the first quad counts as one).</summary>
    public int textureSwitchesThisFrame { get; private set; }

    /// <summary>Texture changes in the last finished frame; the frame benchmark reads it.</summary>
    public int textureSwitchesLastFrame { get; private set; }

    /// <summary>Times the GPU texture changed between two quads in the frame being drawn: the draw calls textures cost (atlas pages make fewer).</summary>
    public int gpuTextureSwitchesThisFrame { get; private set; }
    public int gpuTextureSwitchesLastFrame { get; private set; }

    public int quadsThisFrame { get; private set; }
    public int quadsLastFrame { get; private set; }

    /// <summary>Textures created and not yet destroyed.</summary>
    public int textureCount => _textures.Count + _liveRegions;

    /// <summary>Atlas pages made so far.</summary>
    public int atlasPageCount => _pages.Count;

    /// <summary>True when the texture lives on an atlas page.</summary>
    public static bool IsAtlased(TextureHandle texture) => texture.id < 0;

    internal void BeginFrame(int renderWidth, int renderHeight)
    {
        _renderWidth = renderWidth;
        _renderHeight = renderHeight;
        if (_whiteTexture == 0) _whiteTexture = Rlgl.GetTextureIdDefault();
        textureSwitchesThisFrame = 0;
        gpuTextureSwitchesThisFrame = 0;
        quadsThisFrame = 0;
        _lastTexture = int.MinValue;
        _lastBound = 0;
        _inFrame = true;
        // Mirrored sprites reverse the corner order; in 2D nothing should be culled for facing away.
        Rlgl.DisableBackfaceCulling();
        // raylib skips a blend change it believes is already in place, and that belief survives a new
        // window (and GL context) in the same process: pass through another mode so the GL state is set.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Raylib.ClearBackground(RlColor.Black);
    }

    internal void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        if (_clip is not null)
        {
            Rlgl.DisableScissorTest();
            _clip = null;
        }
        _inFrame = false;
        textureSwitchesLastFrame = textureSwitchesThisFrame;
        gpuTextureSwitchesLastFrame = gpuTextureSwitchesThisFrame;
        quadsLastFrame = quadsThisFrame;
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> premultipliedRgba)
    {
        RequireOwnerThread();
        if (width <= 0 || height <= 0)
            throw new ArgumentException($"A texture needs a positive size; {width}x{height} was asked.");
        if (premultipliedRgba.Length != width * height * 4)
            throw new ArgumentException($"Texture data is {premultipliedRgba.Length} bytes; {width}x{height} RGBA needs {width * height * 4}.");
        if (width <= MaxAtlasedSide && height <= MaxAtlasedSide && TryPlaceOnAtlas(width, height, premultipliedRgba, out var placed))
            return placed;

        Texture2D texture;
        unsafe
        {
            fixed (byte* pixels = premultipliedRgba)
            {
                // The image only borrows our bytes: raylib copies them to the GPU and the image is never unloaded.
                var image = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }
        if (texture.Id == 0)
            throw new InvalidOperationException($"The graphics driver refused a {width}x{height} texture (too large for this GPU, or out of video memory).");
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[(int)texture.Id] = texture;
        return new TextureHandle((int)texture.Id, width, height);
    }

    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> premultipliedRgba)
    {
        RequireOwnerThread();
        if (IsAtlased(texture))
        {
            ref var region = ref LiveRegion(texture);
            if (premultipliedRgba.Length != region.width * region.height * 4)
                throw new ArgumentException($"Texture data is {premultipliedRgba.Length} bytes; {region.width}x{region.height} RGBA needs {region.width * region.height * 4}.");
            if (_inFrame) Rlgl.DrawRenderBatchActive();
            WriteWithBorder(_pages[region.page].id, region.slot, region.width, region.height, 0, 0, region.width, region.height, premultipliedRgba);
            return;
        }
        if (!_textures.TryGetValue(texture.id, out var t))
            throw new ArgumentException($"Texture {texture.id} does not exist (never created, or destroyed).");
        if (premultipliedRgba.Length != t.Width * t.Height * 4)
            throw new ArgumentException($"Texture data is {premultipliedRgba.Length} bytes; {t.Width}x{t.Height} RGBA needs {t.Width * t.Height * 4}.");
        // Quads already batched with the old pixels must be drawn with them.
        if (_inFrame) Rlgl.DrawRenderBatchActive();
        Raylib.UpdateTexture(t, premultipliedRgba);
    }

    public void UpdateTextureRegion(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> premultipliedRgba)
    {
        RequireOwnerThread();
        if (IsAtlased(texture))
        {
            ref var region = ref LiveRegion(texture);
            TextureRegion.Validate(region.width, region.height, x, y, width, height, premultipliedRgba.Length);
            if (_inFrame) Rlgl.DrawRenderBatchActive();
            WriteWithBorder(_pages[region.page].id, region.slot, region.width, region.height, x, y, width, height, premultipliedRgba);
            return;
        }
        if (!_textures.TryGetValue(texture.id, out var t))
            throw new ArgumentException($"Texture {texture.id} does not exist (never created, or destroyed).");
        TextureRegion.Validate(t.Width, t.Height, x, y, width, height, premultipliedRgba.Length);
        // Quads already batched with the old pixels must be drawn with them.
        if (_inFrame) Rlgl.DrawRenderBatchActive();
        unsafe
        {
            fixed (byte* p = premultipliedRgba) Rlgl.UpdateTexture(t.Id, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, p);
        }
    }

    public void DestroyTexture(TextureHandle texture)
    {
        RequireOwnerThread();
        if (IsAtlased(texture))
        {
            int index = -texture.id - 1;
            if (index >= _regionCount || !_regions[index].live) return;
            // Quads already batched may still read the slot a later picture will take.
            if (_inFrame) Rlgl.DrawRenderBatchActive();
            ref var region = ref _regions[index];
            region.live = false;
            _pages[region.page].packer.Remove(region.slot);
            _freeRegions.Push(index);
            _liveRegions--;
            if (_lastTexture == texture.id) _lastTexture = int.MinValue;
            return;
        }
        if (!_textures.Remove(texture.id, out var t)) return;
        if (_inFrame) Rlgl.DrawRenderBatchActive();
        if (_lastTexture == texture.id) _lastTexture = int.MinValue;
        if (_lastBound == t.Id) _lastBound = 0;
        Raylib.UnloadTexture(t);
    }

    // ---------- atlas pages ----------

    private bool TryPlaceOnAtlas(int width, int height, ReadOnlySpan<byte> premultipliedRgba, out TextureHandle handle)
    {
        handle = default;
        int w = width + 2 * Border, h = height + 2 * Border;
        int page = -1;
        AtlasPacker.Slot slot = default;
        for (int i = 0; i < _pages.Count; i++)
        {
            if (_pages[i].packer.TryAdd(w, h, out slot))
            {
                page = i;
                break;
            }
        }
        if (page < 0)
        {
            if (_pages.Count >= MaxAtlasPages || !TryOpenPage()) return false;
            page = _pages.Count - 1;
            if (!_pages[page].packer.TryAdd(w, h, out slot)) return false;
        }
        WriteWithBorder(_pages[page].id, slot, width, height, 0, 0, width, height, premultipliedRgba);

        int index = _freeRegions.Count > 0 ? _freeRegions.Pop() : _regionCount++;
        if (index == _regions.Length) Array.Resize(ref _regions, _regions.Length * 2);
        _regions[index] = new Region { page = page, slot = slot, width = width, height = height, live = true };
        _liveRegions++;
        handle = new TextureHandle(-(index + 1), width, height);
        return true;
    }

    private unsafe bool TryOpenPage()
    {
        uint id = Rlgl.LoadTexture(null, AtlasPageSize, AtlasPageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return false; // the driver refused: pictures get textures of their own
        var texture = new Texture2D { Id = id, Width = AtlasPageSize, Height = AtlasPageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var page = new AtlasPage(id);
        _pages.Add(page);
        if (_pages.Count == 1 && page.packer.TryAdd(WhiteSide, WhiteSide, out var white))
        {
            // Plain quads read the middle of a white patch, far from anything filtering could mix in.
            Span<byte> pixels = stackalloc byte[WhiteSide * WhiteSide * 4];
            pixels.Fill(255);
            fixed (byte* p = pixels) Rlgl.UpdateTexture(id, white.x, white.y, WhiteSide, WhiteSide, PixelFormat.UncompressedR8G8B8A8, p);
            _atlasWhite = id;
            _whiteU = (white.x + WhiteSide * 0.5f) / AtlasPageSize;
            _whiteV = (white.y + WhiteSide * 0.5f) / AtlasPageSize;
        }
        return true;
    }

    // Part of a picture (rx, ry, rw, rh inside it; rgba holds just that part) written to its place in the page,
    // which is the slot's top left inside the border. Where the part reaches the picture's edge, the border
    // beyond it is rewritten too, repeating the nearest edge pixel; elsewhere the rest of the picture is untouched.
    private static unsafe void WriteWithBorder(uint page, AtlasPacker.Slot slot, int width, int height, int rx, int ry, int rw, int rh, ReadOnlySpan<byte> rgba)
    {
        int left = rx == 0 ? 0 : rx + Border, top = ry == 0 ? 0 : ry + Border;
        int right = rx + rw == width ? width + 2 * Border : rx + rw + Border;
        int bottom = ry + rh == height ? height + 2 * Border : ry + rh + Border;
        int w = right - left, h = bottom - top;
        // Columns left and right of the part's own pixels: the border repeats the part's first and last column.
        int leadCols = rx + Border - left, tailCols = right - (rx + rw + Border);
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(w * h * 4);
        try
        {
            var dst = buffer.AsSpan(0, w * h * 4);
            for (int row = 0; row < h; row++)
            {
                int sourceRow = Math.Clamp(top + row - Border - ry, 0, rh - 1);
                var src = rgba.Slice(sourceRow * rw * 4, rw * 4);
                var line = dst.Slice(row * w * 4, w * 4);
                src.CopyTo(line.Slice(leadCols * 4));
                for (int b = 0; b < leadCols; b++) src[..4].CopyTo(line.Slice(b * 4, 4));
                for (int b = 0; b < tailCols; b++) src.Slice((rw - 1) * 4, 4).CopyTo(line.Slice((leadCols + rw + b) * 4, 4));
            }
            fixed (byte* p = dst) Rlgl.UpdateTexture(page, slot.x + left, slot.y + top, w, h, PixelFormat.UncompressedR8G8B8A8, p);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
    }

    private ref Region LiveRegion(TextureHandle texture)
    {
        int index = -texture.id - 1;
        if (index >= _regionCount || !_regions[index].live)
            throw new ArgumentException($"Texture {texture.id} does not exist (never created, or destroyed).");
        return ref _regions[index];
    }

    /// <summary>Fills the drawable area (inside the clip, if one is set) with the colour.</summary>
    public void Clear(Color color)
    {
        // Quads still in the batch were drawn before the clear and must be cleared with it.
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(ToBytes(color, premultiply: false));
    }

    public void DrawQuad(in QuadCommand quad)
    {
        uint id;
        float u0, v0, u1, v1;
        var t = quad.texture;
        if (t.id == 0)
        {
            if (_atlasWhite != 0)
            {
                id = _atlasWhite;
                u0 = u1 = _whiteU;
                v0 = v1 = _whiteV;
            }
            else
            {
                id = _whiteTexture;
                u0 = v0 = 0;
                u1 = v1 = 1;
            }
        }
        else if (t.id < 0)
        {
            int index = -t.id - 1;
            if (index >= _regionCount || !_regions[index].live) return; // destroyed: its slot may hold another picture now
            ref readonly var region = ref _regions[index];
            id = _pages[region.page].id;
            const float inv = 1f / AtlasPageSize;
            float x = region.slot.x + Border, y = region.slot.y + Border;
            u0 = (x + quad.source.x) * inv;
            v0 = (y + quad.source.y) * inv;
            u1 = (x + quad.source.x + quad.source.width) * inv;
            v1 = (y + quad.source.y + quad.source.height) * inv;
        }
        else
        {
            id = (uint)t.id;
            float iw = 1f / t.width, ih = 1f / t.height;
            u0 = quad.source.x * iw;
            v0 = quad.source.y * ih;
            u1 = (quad.source.x + quad.source.width) * iw;
            v1 = (quad.source.y + quad.source.height) * ih;
        }
        if (t.id != _lastTexture)
        {
            _lastTexture = t.id;
            textureSwitchesThisFrame++;
        }
        if (id != _lastBound)
        {
            _lastBound = id;
            gpuTextureSwitchesThisFrame++;
        }
        quadsThisFrame++;

        var c = ToBytes(quad.tint, premultiply: true);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(quad.topLeft.X, quad.topLeft.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(quad.bottomLeft.X, quad.bottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(quad.bottomRight.X, quad.bottomRight.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(quad.topRight.X, quad.topRight.Y);
        Rlgl.End();
        // Leaving the texture set keeps the next quad of the same texture in this draw call.
        Rlgl.SetTexture(0);
    }

    public void SetClip(Rect? screenRect)
    {
        if (screenRect == _clip) return;
        Rlgl.DrawRenderBatchActive();
        _clip = screenRect;
        if (screenRect is not Rect r)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var (x, y, w, h) = ScissorBox(r, _renderWidth, _renderHeight);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    /// <summary>
    /// The GL scissor box (bottom-left origin, whole pixels) of a top-left-origin clip rectangle in drawable
    /// pixels: edges rounded outwards, kept inside the drawable area.
    /// </summary>
    internal static (int x, int y, int width, int height) ScissorBox(Rect r, int renderWidth, int renderHeight)
    {
        int left = Math.Clamp((int)MathF.Floor(r.x), 0, renderWidth);
        int top = Math.Clamp((int)MathF.Floor(r.y), 0, renderHeight);
        int right = Math.Clamp((int)MathF.Ceiling(r.x + r.width), left, renderWidth);
        int bottom = Math.Clamp((int)MathF.Ceiling(r.y + r.height), top, renderHeight);
        return (left, renderHeight - bottom, right - left, bottom - top);
    }

    /// <summary>The colour as bytes; premultiplied for tints, since textures are premultiplied too.</summary>
    internal static RlColor ToBytes(Color color, bool premultiply)
    {
        float a = Math.Clamp(color.a, 0f, 1f);
        float m = premultiply ? a : 1f;
        return new RlColor(Byte(color.r * m), Byte(color.g * m), Byte(color.b * m), Byte(a));
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Frees every texture; the window's GL context is still alive.</summary>
    internal void DestroyAll()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        foreach (var page in _pages) Rlgl.UnloadTexture(page.id);
        _pages.Clear();
        _regionCount = 0;
        _liveRegions = 0;
        _freeRegions.Clear();
        _atlasWhite = 0;
    }

    private void RequireOwnerThread()
    {
        if (Environment.CurrentManagedThreadId != _ownerThread)
            throw new InvalidOperationException("Textures can be made only on the thread that opened the window: rasterize on a worker, upload on the main thread.");
    }
}
