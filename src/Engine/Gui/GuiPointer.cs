using System.Numerics;

namespace Engine;

/// <summary>
/// What the pointer did this frame, as the GUI needs it: where the press and the release happened (a press,
/// a move and a release may all come inside one frame), the final position, and the wheel.
/// </summary>
internal sealed class GuiPointer
{
    public Vector2 position;
    public bool held;
    public bool pressed;
    public Vector2 pressPosition;
    public bool released;

    /// <summary>Where the last release happened; not a number when the press was cancelled (the window lost focus).</summary>
    public Vector2 releasePosition;

    /// <summary>The last release came after the last press of this frame (a tap inside one frame).</summary>
    public bool releasedAfterPress;

    public float wheel;

    public void Read(InputState input)
    {
        position = input.pointer;
        held = input.Held(KeyCode.Mouse0);
        pressed = released = releasedAfterPress = false;
        wheel = input.scroll;
        var events = input.events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.button != 0) continue;
            if (e.kind == InputEventKind.PointerDown)
            {
                pressed = true;
                pressPosition = e.position;
                releasedAfterPress = false;
            }
            else if (e.kind == InputEventKind.PointerUp)
            {
                released = true;
                releasePosition = e.position;
                releasedAfterPress = pressed;
            }
        }
        // Held buttons dropped without a release event (focus lost): the press ends, and no control is clicked.
        if (!released && input.Up(KeyCode.Mouse0))
        {
            released = true;
            releasePosition = new Vector2(float.NaN, float.NaN);
        }
    }
}
