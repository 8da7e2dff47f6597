using System.Numerics;

namespace Engine.Desktop.Tests;

/// <summary>
/// A keyboard and mouse that behave like raylib's between two polls: pressed keys wait in a queue, and
/// "down" is the state at the poll, so a key pressed and let go in between is queued but not down.
/// </summary>
internal sealed class ScriptedInput : IRaylibInputSource
{
    private readonly Queue<int> _pressed = new();
    private readonly Queue<int> _chars = new();
    private readonly HashSet<int> _down = new();
    private readonly bool[] _buttonPressed = new bool[3];
    private readonly bool[] _buttonReleased = new bool[3];

    private readonly Queue<(int button, bool pressed)> _buttonQueue = new();

    public Vector2 mouse;
    public float wheel;

    /// <summary>Buttons come as a queue of every press and release (the window's recorder is in place).</summary>
    public bool queueButtons;

    /// <summary>A press and its release between two polls: the state shows nothing, the queue has both.</summary>
    public void Click(int button)
    {
        _buttonQueue.Enqueue((button, true));
        _buttonQueue.Enqueue((button, false));
    }

    public void Press(Raylib_cs.KeyboardKey key)
    {
        _pressed.Enqueue((int)key);
        _down.Add((int)key);
    }

    public void Release(Raylib_cs.KeyboardKey key) => _down.Remove((int)key);

    public void Tap(Raylib_cs.KeyboardKey key)
    {
        Press(key);
        Release(key);
    }

    public void Type(string text)
    {
        foreach (var r in text.EnumerateRunes()) _chars.Enqueue(r.Value);
    }

    public void ButtonPressed(int button) => _buttonPressed[button] = true;
    public void ButtonReleased(int button) => _buttonReleased[button] = true;

    /// <summary>What raylib does at the start of each poll: one-frame flags are cleared.</summary>
    public void NextFrame()
    {
        Array.Clear(_buttonPressed);
        Array.Clear(_buttonReleased);
        wheel = 0;
    }

    public int NextKeyPressed() => _pressed.TryDequeue(out var k) ? k : 0;
    public bool IsKeyDown(int raylibKey) => _down.Contains(raylibKey);
    public int NextCharPressed() => _chars.TryDequeue(out var c) ? c : 0;
    public Vector2 MousePosition() => mouse;
    public bool IsMouseButtonPressed(int button) => _buttonPressed[button];
    public bool IsMouseButtonReleased(int button) => _buttonReleased[button];
    public float MouseWheelMove() => wheel;
    public bool hasMouseButtonQueue => queueButtons;

    public bool NextMouseButtonEvent(out int button, out bool pressed)
    {
        if (queueButtons && _buttonQueue.TryDequeue(out var e))
        {
            (button, pressed) = e;
            return true;
        }
        (button, pressed) = (0, false);
        return false;
    }
}
