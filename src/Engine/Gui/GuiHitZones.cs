using System.Numerics;

namespace Engine;

/// <summary>
/// The screen rectangles (top-left origin, pixels) of the interactive GUI controls drawn in the last frame of
/// the running engine. The pointer router asks it first, so a press taken by a GUI control does not also reach
/// the game. Each engine has its own zones: a new engine starts with none.
/// </summary>
internal static class GuiHitZones
{
    /// <summary>True when the point lies on a control (button, toggle, field, window, scroll view) drawn last frame.</summary>
    public static bool Contains(Vector2 topLeftPixel) =>
        GuiContext.Find(EngineHost.Current) is { } gui && gui.zones.Contains(topLeftPixel);

    /// <summary>Marks an area drawn outside the GUI controls as taking the pointer this frame.</summary>
    public static void Add(Rect screenRect)
    {
        var host = EngineHost.Current;
        if (host is null) return;
        GuiContext.For(host).zones.Add(new GuiZone { rect = screenRect, order = int.MaxValue });
    }

    /// <summary>Forgets the zones of the running engine (this frame's and the last one's).</summary>
    public static void Clear() => GuiContext.Find(EngineHost.Current)?.zones.Clear();
}
