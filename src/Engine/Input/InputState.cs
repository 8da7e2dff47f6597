/*
 * Folds the backend's event list into flags per key that the rest of the frame reads. BeginFrame
 * wipes the per-frame state, polls the backend and runs the events in order through Press and
 * Release, with mouse buttons treated as keys. Only the held flags and the pointer position carry
 * over from one frame to the next, so BeginFrame has to run once per frame before anything reads
 * the state.
 */
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// This frame's view of the input, built from the backend's events. A press and a release inside one frame
/// both show (down and up this frame) even though the key is not held at the frame's end.
/// </summary>
internal sealed class InputState
{
    /// <summary>
    /// Mouse2 is the highest index kept. Press and Release drop keys outside 1 to Mouse2, while
    /// Held, Down and Up index the arrays directly and need a key in range.
    /// </summary>
    private const int KeyCount = (int)KeyCode.Mouse2 + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly List<InputEvent> _events = new();
    private readonly StringBuilder _text = new();
    private string _textThisFrame = "";

    public Vector2 pointer;            // top-left origin
    public Vector2 pointerDelta;
    public float scroll;
    public bool anyKeyDown;
    public IReadOnlyList<InputEvent> events => _events;

    public void BeginFrame(IBackend backend)
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _events.Clear();
        _text.Clear();
        scroll = 0;
        anyKeyDown = false;
        // Kept so the delta is the net movement of the frame: x going 10, 14, 12 gives 2.
        var before = pointer;
        backend.PollInput(_events);
        foreach (var e in _events)
        {
            switch (e.kind)
            {
                case InputEventKind.KeyDown: Press(e.key); break;
                case InputEventKind.KeyUp: Release(e.key); break;
                case InputEventKind.PointerDown:
                    pointer = e.position;
                    Press(MouseKey(e.button));
                    break;
                case InputEventKind.PointerUp:
                    pointer = e.position;
                    Release(MouseKey(e.button));
                    break;
                case InputEventKind.PointerMove: pointer = e.position; break;
                case InputEventKind.Scroll: scroll += e.scrollAmount; break;
                case InputEventKind.Text:
                    // ConvertFromUtf32 throws on surrogates and on values past 0x10FFFF, so these
                    // are skipped, as are zero and negatives.
                    if (e.codepoint > 0 && e.codepoint <= 0x10FFFF && !(e.codepoint >= 0xD800 && e.codepoint <= 0xDFFF))
                        _text.Append(char.ConvertFromUtf32(e.codepoint));
                    break;
            }
        }
        pointerDelta = pointer - before;
        _textThisFrame = _text.Length == 0 ? "" : _text.ToString();
    }

    private static KeyCode MouseKey(int button) => button switch { 1 => KeyCode.Mouse1, 2 => KeyCode.Mouse2, _ => KeyCode.Mouse0 };

    private void Press(KeyCode key)
    {
        int k = (int)key;
        if (k <= 0 || k >= KeyCount) return;
        // A repeated press of a held key does not count as down again.
        if (!_held[k]) _down[k] = true;
        _held[k] = true;
        anyKeyDown = true;
    }

    private void Release(KeyCode key)
    {
        int k = (int)key;
        if (k <= 0 || k >= KeyCount) return;
        // A release with no press behind it is ignored, such as the real key-up arriving after
        // ReleaseAll.
        if (_held[k] || _down[k]) _up[k] = true;
        _held[k] = false;
    }

    /// <summary>Forgets held keys and buttons, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (int k = 0; k < KeyCount; k++)
            if (_held[k]) { _held[k] = false; _up[k] = true; }
    }

    public bool Held(KeyCode key) => _held[(int)key];
    public bool Down(KeyCode key) => _down[(int)key];
    public bool Up(KeyCode key) => _up[(int)key];
    public string text => _textThisFrame;
}
