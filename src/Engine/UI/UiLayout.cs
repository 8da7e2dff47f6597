using System.Numerics;

namespace Engine;

/// <summary>
/// The placement rules of interface elements. Canvas space has y up and its origin at the canvas's
/// bottom-left corner; a canvas covers the screen divided by its scale factor. An element's rectangle
/// comes from its anchors, pivot, anchored position and size delta in its parent's rectangle; then its
/// local position (kept at zero by documents, moved by tweens) shifts it, and its local rotation
/// (degrees, counter-clockwise) and scale turn and stretch it about its pivot. An object with a plain
/// transform under a canvas covers its parent's rectangle.
/// </summary>
internal static class UiLayout
{
    private const float Degrees = MathF.PI / 180f;

    /// <summary>The element's own rectangle (origin at its pivot) and the mapping from its space to its parent's.</summary>
    public static void Place(Transform t, in Rect parentRect, out Rect localRect, out Matrix3x2 localToParent)
    {
        Vector2 pivotPoint;
        if (t is RectTransform rt)
        {
            var r = rt.RectIn(parentRect);
            var pivot = rt.pivot;
            localRect = new Rect(-r.width * pivot.X, -r.height * pivot.Y, r.width, r.height);
            pivotPoint = new Vector2(r.x + r.width * pivot.X, r.y + r.height * pivot.Y);
        }
        else
        {
            localRect = parentRect;
            pivotPoint = default;
        }
        var lp = t.localPosition;
        pivotPoint.X += lp.X;
        pivotPoint.Y += lp.Y;
        var s = t.localScale;
        float rotation = t.localRotation;
        localToParent = rotation == 0
            ? new Matrix3x2(s.X, 0, 0, s.Y, pivotPoint.X, pivotPoint.Y)
            : Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(rotation * Degrees) * Matrix3x2.CreateTranslation(pivotPoint);
    }

    /// <summary>The frame of a canvas's root: the whole screen in canvas units, y flipped to the screen's top-left origin.</summary>
    public static UiFrame Root(float scaleFactor, int screenWidth, int screenHeight)
    {
        float s = scaleFactor > 0 ? scaleFactor : 1f;
        return new UiFrame
        {
            rect = new Rect(0, 0, screenWidth / s, screenHeight / s),
            toScreen = new Matrix3x2(s, 0, 0, -s, 0, screenHeight),
            alpha = 1f,
            blocksRaycasts = true,
        };
    }

    /// <summary>The frame of a child placed in its parent's frame (opacity, blocking and clip carried down).</summary>
    public static UiFrame Child(Transform t, in UiFrame parent)
    {
        Place(t, parent.rect, out var rect, out var local);
        var frame = parent;
        frame.rect = rect;
        frame.toScreen = local * parent.toScreen;
        return frame;
    }

    /// <summary>The topmost canvas above (or on) the object, enabled or not; null when it is not under one.</summary>
    public static Canvas? RootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.parent)
        {
            var c = p.sceneObject.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    /// <summary>
    /// The element's frame as it is now, worked out from its canvas down (opacity and clip not included).
    /// False when the object is not under a canvas.
    /// </summary>
    public static bool TryResolve(Transform t, out UiFrame frame)
    {
        var canvas = RootCanvas(t);
        if (canvas is null)
        {
            frame = default;
            return false;
        }
        var backend = EngineHost.Require().backend;
        frame = ResolveBelow(t, canvas.transform, Root(canvas.scaleFactor, backend.screenWidth, backend.screenHeight));
        return true;
    }

    private static UiFrame ResolveBelow(Transform t, Transform root, in UiFrame rootFrame)
    {
        if (t == root) return rootFrame;
        var parent = ResolveBelow(t.parent!, root, rootFrame);
        return Child(t, parent);
    }
}
