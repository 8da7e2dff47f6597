using System.Numerics;

namespace Engine;

/// <summary>
/// The zones of the controls drawn in the frame now being drawn and in the last whole frame. Questions
/// (is this point on the GUI, which control is on top there) are answered from the last whole frame, since
/// the pointer is routed before the GUI of the current frame is drawn.
/// </summary>
internal sealed class GuiZoneSet
{
    private GuiZone[] _previous = new GuiZone[32];
    private GuiZone[] _current = new GuiZone[32];
    private int _previousCount, _currentCount;

    public int previousCount => _previousCount;
    public int currentCount => _currentCount;
    public GuiZone Previous(int index) => _previous[index];
    public GuiZone Current(int index) => _current[index];

    public void Add(in GuiZone zone)
    {
        if (zone.rect.width <= 0 || zone.rect.height <= 0) return;
        if (_currentCount == _current.Length) Array.Resize(ref _current, _current.Length * 2);
        _current[_currentCount++] = zone;
    }

    /// <summary>This frame's zones become the ones questions are answered from.</summary>
    public void EndFrame()
    {
        (_previous, _current) = (_current, _previous);
        _previousCount = _currentCount;
        _currentCount = 0;
    }

    public void Clear()
    {
        _previousCount = 0;
        _currentCount = 0;
    }

    public bool Contains(Vector2 point)
    {
        for (int i = 0; i < _previousCount; i++)
            if (_previous[i].rect.Contains(point)) return true;
        return false;
    }

    /// <summary>The zone on top at a point in the last frame: the highest order, the later drawn among equals.</summary>
    public bool TryTopmost(Vector2 point, out GuiZone topmost)
    {
        topmost = default;
        bool found = false;
        for (int i = 0; i < _previousCount; i++)
        {
            ref readonly var z = ref _previous[i];
            if (!z.rect.Contains(point)) continue;
            if (!found || z.order >= topmost.order)
            {
                topmost = z;
                found = true;
            }
        }
        return found;
    }
}
