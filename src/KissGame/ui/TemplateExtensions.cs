using System.Numerics;
using Engine;

namespace KissGame.UI;

/// <summary>Measurements of interface elements in world space.</summary>
public static class TemplateExtensions
{
    /// <summary>
    /// The world box the element covers, seen through the main camera: its centre is the midpoint of the
    /// bottom-left and top-right corners, its size the distance between them. Without a camera the box is
    /// in screen pixels from the bottom-left corner; an element under no canvas gives an empty box at the origin.
    /// </summary>
    public static Rect GetBounds(this RectTransform rectTransform)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!RectLayout.GetScreenCorners(rectTransform, corners)) return default;
        var camera = Camera.main;
        var c0 = ToWorld(camera, corners[0]);
        var c2 = ToWorld(camera, corners[2]);
        var centre = (c0 + c2) * 0.5f;
        var size = c2 - c0;
        return new Rect(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
    }

    // Interface corners are in pixels from the top-left; the camera counts from the bottom-left.
    private static Vector2 ToWorld(Camera? camera, Vector2 screenTopLeft)
    {
        var fromBottom = new Vector3(screenTopLeft.X, Screen.height - screenTopLeft.Y, 0);
        if (camera is null) return new Vector2(fromBottom.X, fromBottom.Y);
        var w = camera.ScreenToWorldPoint(fromBottom);
        return new Vector2(w.X, w.Y);
    }
}
