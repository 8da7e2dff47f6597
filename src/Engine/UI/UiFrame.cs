using System.Numerics;

namespace Engine;

/// <summary>
/// Where one interface element is this frame: its rectangle in its own space (canvas units, y up, origin
/// at its pivot) and the mapping from that space to screen pixels (top-left origin), with the opacity and
/// pointer blocking its groups give it and the screen rectangle scroll views clip it to.
/// </summary>
internal struct UiFrame
{
    public Rect rect;
    public Matrix3x2 toScreen;
    public float alpha;
    public bool blocksRaycasts;
    public bool hasClip;
    public Rect clip;

    /// <summary>Screen pixels per local unit along x and along y.</summary>
    public readonly float scaleX => MathF.Sqrt(toScreen.M11 * toScreen.M11 + toScreen.M12 * toScreen.M12);
    public readonly float scaleY => MathF.Sqrt(toScreen.M21 * toScreen.M21 + toScreen.M22 * toScreen.M22);

    public readonly Vector2 ToScreen(float x, float y) => Vector2.Transform(new Vector2(x, y), toScreen);

    /// <summary>The screen rectangle around a local rectangle (exact when nothing above is turned).</summary>
    public readonly Rect ScreenBounds(in Rect local)
    {
        var a = ToScreen(local.xMin, local.yMin);
        var b = ToScreen(local.xMax, local.yMin);
        var c = ToScreen(local.xMax, local.yMax);
        var d = ToScreen(local.xMin, local.yMax);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }
}
