using System.Numerics;

namespace Engine;

/// <summary>A texture living in the backend; 0 is no texture (a plain coloured quad).</summary>
public readonly record struct TextureHandle(int id, int width, int height)
{
    public static readonly TextureHandle none;
    public bool isValid => id != 0;
}

/// <summary>One textured quad: four corners in screen pixels (top-left origin), a source rectangle in texture pixels, and a tint.</summary>
public struct QuadCommand
{
    public TextureHandle texture;
    public Rect source;
    public Vector2 topLeft, topRight, bottomRight, bottomLeft;
    public Color tint;
}

/// <summary>Textured quads on the backend's target; textures are RGBA8 with premultiplied alpha.</summary>
public interface IRenderer
{
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> premultipliedRgba);
    void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> premultipliedRgba);

    /// <summary>
    /// Replaces the texels of one rectangle of the texture (x, y from its top left) with width × height RGBA
    /// pixels, rows top to bottom; far cheaper than replacing the whole texture when little of it changed.
    /// </summary>
    void UpdateTextureRegion(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> premultipliedRgba);
    void DestroyTexture(TextureHandle texture);

    void Clear(Color color);
    void DrawQuad(in QuadCommand quad);

    /// <summary>Limits drawing to a screen rectangle (top-left origin); null lifts the limit.</summary>
    void SetClip(Rect? screenRect);
}
