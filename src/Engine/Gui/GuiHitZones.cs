using System.Numerics;

namespace Engine;

/// <summary>
/// The screen rectangles (top-left origin, pixels) of the GUI controls drawn in the last GUI pass. The
/// pointer router asks it first, so a press taken by a GUI control does not also reach the game.
/// </summary>
internal static class GuiHitZones
{
    private static readonly List<Rect> Previous = new();
    private static readonly List<Rect> Current = new();

    /// <summary>Called by a GUI control that takes the pointer, each pass it is drawn.</summary>
    public static void Add(Rect screenRect) => Current.Add(screenRect);

    /// <summary>Called after the GUI passes of a frame: this frame's zones answer the next frame's questions.</summary>
    public static void EndFrame()
    {
        Previous.Clear();
        Previous.AddRange(Current);
        Current.Clear();
    }

    public static bool Contains(Vector2 topLeftPixel)
    {
        foreach (var r in Previous)
            if (r.Contains(topLeftPixel)) return true;
        return false;
    }

    public static void Clear()
    {
        Previous.Clear();
        Current.Clear();
    }
}
