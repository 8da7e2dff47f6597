using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's quads through raylib's batch. Textures hold premultiplied RGBA8 and are drawn with
/// premultiplied blending (no dark fringes where filtering mixes in transparent texels). Consecutive quads
/// with the same texture stay in one batch; each change of texture ends a draw call, which is why the
/// switches are counted. Every call must come from the thread that opened the window.
/// Coordinates are drawable pixels with the origin at the top left.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly int _ownerThread = Environment.CurrentManagedThreadId;
    private uint _whiteTexture;
    private uint _lastTexture;
    private bool _inFrame;
    private Rect? _clip;
    private int _renderWidth, _renderHeight;

    /// <summary>Times the texture changed between two quads in the frame being drawn (the first quad counts as one).</summary>
    public int textureSwitchesThisFrame { get; private set; }

    /// <summary>Texture changes in the last finished frame; the frame benchmark reads it.</summary>
    public int textureSwitchesLastFrame { get; private set; }

    public int quadsThisFrame { get; private set; }
    public int quadsLastFrame { get; private set; }

    /// <summary>Textures created and not yet destroyed.</summary>
    public int textureCount => _textures.Count;

    internal void BeginFrame(int renderWidth, int renderHeight)
    {
        _renderWidth = renderWidth;
        _renderHeight = renderHeight;
        if (_whiteTexture == 0) _whiteTexture = Rlgl.GetTextureIdDefault();
        textureSwitchesThisFrame = 0;
        quadsThisFrame = 0;
        _lastTexture = 0;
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
        quadsLastFrame = quadsThisFrame;
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> premultipliedRgba)
    {
        RequireOwnerThread();
        if (width <= 0 || height <= 0)
            throw new ArgumentException($"A texture needs a positive size; {width}x{height} was asked.");
        if (premultipliedRgba.Length != width * height * 4)
            throw new ArgumentException($"Texture data is {premultipliedRgba.Length} bytes; {width}x{height} RGBA needs {width * height * 4}.");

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
        if (!_textures.TryGetValue(texture.id, out var t))
            throw new ArgumentException($"Texture {texture.id} does not exist (never created, or destroyed).");
        if (premultipliedRgba.Length != t.Width * t.Height * 4)
            throw new ArgumentException($"Texture data is {premultipliedRgba.Length} bytes; {t.Width}x{t.Height} RGBA needs {t.Width * t.Height * 4}.");
        // Quads already batched with the old pixels must be drawn with them.
        if (_inFrame) Rlgl.DrawRenderBatchActive();
        Raylib.UpdateTexture(t, premultipliedRgba);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        RequireOwnerThread();
        if (!_textures.Remove(texture.id, out var t)) return;
        if (_inFrame) Rlgl.DrawRenderBatchActive();
        if (_lastTexture == t.Id) _lastTexture = 0;
        Raylib.UnloadTexture(t);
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
            id = _whiteTexture;
            u0 = v0 = 0;
            u1 = v1 = 1;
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
        if (id != _lastTexture)
        {
            _lastTexture = id;
            textureSwitchesThisFrame++;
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
    }

    private void RequireOwnerThread()
    {
        if (Environment.CurrentManagedThreadId != _ownerThread)
            throw new InvalidOperationException("Textures can be made only on the thread that opened the window: rasterize on a worker, upload on the main thread.");
    }
}
