using System.Numerics;

namespace Engine;

/// <summary>
/// Where interface elements are, worked out on demand from their canvas and the current screen size.
/// Screen points are pixels from the top-left corner (as Input.pointerPosition); local points and
/// rectangles are in the element's own canvas units, y up, origin at its pivot.
/// </summary>
public static class RectLayout
{
    /// <summary>The element's rectangle in its own space (x, y is its bottom-left corner relative to the pivot); empty when not under a canvas.</summary>
    public static Rect GetLocalRect(Transform element) =>
        UiLayout.TryResolve(element, out var f) ? f.rect : default;

    /// <summary>The screen rectangle around the element, in pixels from the top-left corner.</summary>
    public static Rect GetScreenRect(Transform element) =>
        UiLayout.TryResolve(element, out var f) ? f.ScreenBounds(f.rect) : default;

    /// <summary>
    /// The element's four corners on screen, in the order bottom-left, top-left, top-right, bottom-right
    /// (as the element sees them: turned with it). False when it is not under a canvas.
    /// </summary>
    public static bool GetScreenCorners(Transform element, Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Corners need room for 4 points.", nameof(corners));
        if (!UiLayout.TryResolve(element, out var f)) return false;
        var r = f.rect;
        corners[0] = f.ToScreen(r.xMin, r.yMin);
        corners[1] = f.ToScreen(r.xMin, r.yMax);
        corners[2] = f.ToScreen(r.xMax, r.yMax);
        corners[3] = f.ToScreen(r.xMax, r.yMin);
        return true;
    }

    /// <summary>A screen point in the element's own space; false when it is not under a canvas or is squeezed flat.</summary>
    public static bool ScreenPointToLocalPoint(Transform element, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        if (!UiLayout.TryResolve(element, out var f) || !Matrix3x2.Invert(f.toScreen, out var inverse)) return false;
        localPoint = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>A point of the element's own space on screen.</summary>
    public static Vector2 LocalPointToScreenPoint(Transform element, Vector2 localPoint) =>
        UiLayout.TryResolve(element, out var f) ? Vector2.Transform(localPoint, f.toScreen) : default;

    /// <summary>True when the screen point lies inside the element's rectangle.</summary>
    public static bool ContainsScreenPoint(Transform element, Vector2 screenPoint) =>
        ScreenPointToLocalPoint(element, screenPoint, out var local) && GetLocalRect(element).Contains(local);

    /// <summary>The canvas the element is drawn on (the topmost above it), or null.</summary>
    public static Canvas? GetCanvas(Transform element) => UiLayout.RootCanvas(element);
}
