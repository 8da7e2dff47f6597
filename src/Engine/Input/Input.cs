using System.Numerics;

namespace Engine;

/// <summary>
/// Keys, mouse and touch for this frame. Mouse and touch are one pointer. `mousePosition` is in screen
/// pixels from the bottom-left corner (as world and camera maths expect); `pointerPosition` is from the
/// top-left corner (as interface rectangles and the GUI use).
/// </summary>
public static class Input
{
    private static InputState State => EngineHost.Require().input;

    public static bool GetKey(KeyCode key) => State.Held(key);
    public static bool GetKeyDown(KeyCode key) => State.Down(key);
    public static bool GetKeyUp(KeyCode key) => State.Up(key);
    public static bool anyKeyDown => State.anyKeyDown;

    public static bool GetMouseButton(int button) => State.Held(MouseKey(button));
    public static bool GetMouseButtonDown(int button) => State.Down(MouseKey(button));
    public static bool GetMouseButtonUp(int button) => State.Up(MouseKey(button));

    public static Vector3 mousePosition
    {
        get
        {
            var p = State.pointer;
            return new Vector3(p.X, Screen.height - p.Y, 0);
        }
    }

    public static Vector2 pointerPosition => State.pointer;
    public static Vector2 pointerDelta => State.pointerDelta;
    public static Vector2 mouseScrollDelta => new(0, State.scroll);

    /// <summary>Text typed this frame.</summary>
    public static string inputString => State.text;

    /// <summary>1 while the pointer is pressed (a touch), else 0.</summary>
    public static int touchCount => State.Held(KeyCode.Mouse0) || State.Down(KeyCode.Mouse0) ? 1 : 0;

    /// <summary>This frame's raw events, in order.</summary>
    public static IReadOnlyList<InputEvent> events => State.events;

    private static KeyCode MouseKey(int button) => button switch { 0 => KeyCode.Mouse0, 1 => KeyCode.Mouse1, 2 => KeyCode.Mouse2, _ => KeyCode.None };
}
