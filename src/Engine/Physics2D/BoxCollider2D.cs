/*
 * Hit-tests a point by carrying it into the object's own space, where the box is axis-aligned, and
 * finds bounds by carrying the corners out to world space. Both read the transform on each call,
 * so no cached shape can go stale.
 */
using System.Numerics;

namespace Engine;

/// <summary>A rectangle of `size` around `offset` in the object's own space; it turns and stretches with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the object's own units (before its scale).</summary>
    public Vector2 size
    {
        get => _size;
        set
        {
            _size = value;
            shapeGiven = true;
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        // A zero scale on either axis leaves the matrix without an inverse, and then no point
        // hits.
        if (!Matrix3x2.Invert(transform.localToWorldMatrix, out var toLocal)) return false;
        var p = Vector2.Transform(worldPoint, toLocal) - offset;
        // Edges count as inside, and a negative size acts like its positive twin.
        return MathF.Abs(p.X) <= MathF.Abs(_size.X) * 0.5f && MathF.Abs(p.Y) <= MathF.Abs(_size.Y) * 0.5f;
    }

    public override Rect bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var h = _size * 0.5f;
            var a = Vector2.Transform(offset + new Vector2(-h.X, -h.Y), m);
            var b = Vector2.Transform(offset + new Vector2(h.X, -h.Y), m);
            var c = Vector2.Transform(offset + new Vector2(h.X, h.Y), m);
            var d = Vector2.Transform(offset + new Vector2(-h.X, h.Y), m);
            // Rotation can make any corner the extreme one: a unit box turned 45 degrees spans
            // about 1.41.
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    private protected override void FitTo(Sprite sprite)
    {
        _size = sprite.size;
        base.offset = SpriteCentre(sprite);
        // Must follow the offset assignment, whose setter turns the flag on.
        shapeGiven = false;
    }
}
