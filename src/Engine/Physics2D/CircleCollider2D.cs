using System.Numerics;

namespace Engine;

/// <summary>
/// A circle of `radius` around `offset`. The offset turns and stretches with the object; the circle stays
/// round, its radius scaled by the larger of the object's two world scales.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>In the object's own units (before its scale).</summary>
    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            shapeGiven = true;
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        Shape(out var centre, out var r);
        return Vector2.DistanceSquared(worldPoint, centre) <= r * r;
    }

    public override Rect bounds
    {
        get
        {
            Shape(out var centre, out var r);
            return new Rect(centre.X - r, centre.Y - r, 2 * r, 2 * r);
        }
    }

    private void Shape(out Vector2 centre, out float worldRadius)
    {
        var m = transform.localToWorldMatrix;
        centre = Vector2.Transform(offset, m);
        float scaleX = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), scaleY = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        worldRadius = MathF.Abs(_radius) * MathF.Max(scaleX, scaleY);
    }

    private protected override void FitTo(Sprite sprite)
    {
        _radius = MathF.Max(sprite.size.X, sprite.size.Y) * 0.5f;
        base.offset = SpriteCentre(sprite);
        shapeGiven = false;
    }
}
