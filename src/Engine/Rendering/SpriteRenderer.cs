using System.Numerics;

namespace Engine;

/// <summary>Draws a sprite at its object's transform, tinted, optionally mirrored about its pivot.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;

    /// <summary>Multiplies the sprite's colours; straight alpha, white leaves it as drawn.</summary>
    public Color color = Color.white;

    /// <summary>Mirrors the drawing left to right about the pivot; the transform is not changed.</summary>
    public bool flipX;

    /// <summary>Mirrors the drawing top to bottom about the pivot.</summary>
    public bool flipY;

    /// <summary>
    /// The sprite's corners in the object's own space, in world units, named by the image corner drawn
    /// there (so a flipped sprite has its image's top-left on the right).
    /// </summary>
    internal static void LocalCorners(Sprite s, bool flipX, bool flipY, out Vector2 topLeft, out Vector2 topRight, out Vector2 bottomRight, out Vector2 bottomLeft)
    {
        float w = s.width / s.pixelsPerUnit, h = s.height / s.pixelsPerUnit;
        float left = -s.pivot.X * w, right = left + w;
        float bottom = -s.pivot.Y * h, top = bottom + h;
        if (flipX) (left, right) = (-left, -right);
        if (flipY) (bottom, top) = (-bottom, -top);
        topLeft = new Vector2(left, top);
        topRight = new Vector2(right, top);
        bottomRight = new Vector2(right, bottom);
        bottomLeft = new Vector2(left, bottom);
    }

    public override Rect bounds
    {
        get
        {
            var p = transform.position;
            if (sprite is null) return new Rect(p.X, p.Y, 0, 0);
            LocalCorners(sprite, flipX, flipY, out var a, out var b, out var c, out var d);
            var m = transform.localToWorldMatrix;
            a = Vector2.Transform(a, m);
            b = Vector2.Transform(b, m);
            c = Vector2.Transform(c, m);
            d = Vector2.Transform(d, m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }
}
