using System.Numerics;

namespace Engine;

/// <summary>A graphic the pointer can stop at this frame, with what is needed to test a screen point against it.</summary>
internal struct HitCandidate
{
    public Graphic graphic;
    public Matrix3x2 screenToLocal;
    public Rect rect;
    public bool hasClip;
    public Rect clip;
    public Matrix3x2 toScreen;

    /// <summary>The screen rectangle around the graphic (top-left origin), cut to its clip.</summary>
    public readonly Rect ScreenBounds() => ScreenBounds(rect);

    /// <summary>The screen rectangle around a rectangle of the graphic's own space, cut to its clip.</summary>
    public readonly Rect ScreenBounds(in Rect rect)
    {
        var a = Vector2.Transform(new Vector2(rect.xMin, rect.yMin), toScreen);
        var b = Vector2.Transform(new Vector2(rect.xMax, rect.yMax), toScreen);
        var c = Vector2.Transform(new Vector2(rect.xMin, rect.yMax), toScreen);
        var d = Vector2.Transform(new Vector2(rect.xMax, rect.yMin), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        if (hasClip)
        {
            min = Vector2.Max(min, new Vector2(clip.xMin, clip.yMin));
            max = Vector2.Max(min, Vector2.Min(max, new Vector2(clip.xMax, clip.yMax)));
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    public readonly bool Contains(Vector2 screenPoint)
    {
        if (hasClip && !clip.Contains(screenPoint)) return false;
        return rect.Contains(Vector2.Transform(screenPoint, screenToLocal));
    }
}
