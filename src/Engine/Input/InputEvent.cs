/*
 * Carries one input action as an immutable value whose kind tells which other fields count. The
 * factory methods fill just those fields and leave the rest at their defaults, so a pointer event
 * has its button set but its key stays None.
 */
using System.Numerics;

namespace Engine;

public enum InputEventKind { KeyDown, KeyUp, PointerDown, PointerUp, PointerMove, Text, Scroll }

/// <summary>One thing the player did, as the backend saw it. Positions are screen pixels from the top-left corner.</summary>
public readonly record struct InputEvent(InputEventKind kind, KeyCode key = KeyCode.None, Vector2 position = default, int button = 0, int codepoint = 0, float scrollAmount = 0)
{
    public static InputEvent KeyDown(KeyCode key) => new(InputEventKind.KeyDown, key);
    public static InputEvent KeyUp(KeyCode key) => new(InputEventKind.KeyUp, key);
    public static InputEvent PointerDown(Vector2 p, int button = 0) => new(InputEventKind.PointerDown, position: p, button: button);
    public static InputEvent PointerUp(Vector2 p, int button = 0) => new(InputEventKind.PointerUp, position: p, button: button);
    public static InputEvent PointerMove(Vector2 p) => new(InputEventKind.PointerMove, position: p);
    /// <summary>
    /// Takes a whole code point, not a UTF-16 unit: U+1F600 is one event holding 128512.
    /// </summary>
    public static InputEvent Text(int codepoint) => new(InputEventKind.Text, codepoint: codepoint);
    public static InputEvent Scroll(float amount) => new(InputEventKind.Scroll, scrollAmount: amount);
}
