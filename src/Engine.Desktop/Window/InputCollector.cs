using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Turns raylib's input state into the engine's events once a frame. Presses come from raylib's key queue,
/// so a key pressed and released between two frames still gives its press; the release is found by asking
/// whether each held key is still down. Touch screens arrive as the mouse on desktop.
/// Mouse buttons come from the queue of every press and release when the window has one, so a tap on a
/// touchpad (pressed and released between two polls) gives both, in order; without it, from the state at
/// each poll.
/// </summary>
internal sealed class InputCollector
{
    private const int MouseButtons = 3;

    private readonly IRaylibInputSource _source;
    private readonly bool[] _held = new bool[RaylibKeyMap.RaylibKeyCount];
    private readonly List<int> _heldKeys = new(16);
    // raylib queues at most 16 presses between two polls.
    private readonly int[] _queue = new int[32];
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    internal InputCollector(IRaylibInputSource source) => _source = source;

    /// <summary>Appends this frame's events. `pointerScale` turns window coordinates into drawable pixels.</summary>
    internal void Collect(List<InputEvent> events, float pointerScale)
    {
        CollectKeys(events);
        CollectText(events);
        CollectMouse(events, pointerScale);
    }

    private void CollectKeys(List<InputEvent> events)
    {
        int queued = 0, key;
        while ((key = _source.NextKeyPressed()) != 0)
            if (queued < _queue.Length) _queue[queued++] = key;

        for (int i = 0; i < queued; i++)
        {
            key = _queue[i];
            var code = RaylibKeyMap.ToEngine(key);
            if (code == KeyCode.None) continue;
            // A second press of a key we hold means its release fell between two polls.
            if (_held[key]) events.Add(InputEvent.KeyUp(code));
            else
            {
                _held[key] = true;
                _heldKeys.Add(key);
            }
            events.Add(InputEvent.KeyDown(code));
            // A tap that is already over: its release goes right after its press, keeping the order typed.
            if (!PressedAgain(key, i + 1, queued) && !_source.IsKeyDown(key)) Release(key, code, events);
        }

        for (int i = 0; i < _heldKeys.Count; i++)
        {
            int k = _heldKeys[i];
            if (_source.IsKeyDown(k)) continue;
            Release(k, RaylibKeyMap.ToEngine(k), events);
            i--;
        }
    }

    private bool PressedAgain(int key, int from, int count)
    {
        for (int j = from; j < count; j++)
            if (_queue[j] == key) return true;
        return false;
    }

    private void Release(int key, KeyCode code, List<InputEvent> events)
    {
        _held[key] = false;
        _heldKeys.Remove(key);
        events.Add(InputEvent.KeyUp(code));
    }

    private void CollectText(List<InputEvent> events)
    {
        int codepoint;
        while ((codepoint = _source.NextCharPressed()) != 0) events.Add(InputEvent.Text(codepoint));
    }

    private void CollectMouse(List<InputEvent> events, float pointerScale)
    {
        var p = _source.MousePosition() * pointerScale;
        if (p != _lastPointer)
        {
            _lastPointer = p;
            events.Add(InputEvent.PointerMove(p));
        }
        if (_source.hasMouseButtonQueue)
        {
            while (_source.NextMouseButtonEvent(out int button, out bool pressed))
                if (button is >= 0 and < MouseButtons) events.Add(pressed ? InputEvent.PointerDown(p, button) : InputEvent.PointerUp(p, button));
        }
        else
        {
            for (int b = 0; b < MouseButtons; b++)
            {
                if (_source.IsMouseButtonPressed(b)) events.Add(InputEvent.PointerDown(p, b));
                if (_source.IsMouseButtonReleased(b)) events.Add(InputEvent.PointerUp(p, b));
            }
        }
        float wheel = _source.MouseWheelMove();
        if (wheel != 0) events.Add(InputEvent.Scroll(wheel));
    }
}
