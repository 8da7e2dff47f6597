using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Raylib's key numbers to the engine's key codes and back.</summary>
internal static class RaylibKeyMap
{
    /// <summary>Raylib key numbers run from 0 to KeyboardMenu (348).</summary>
    internal const int RaylibKeyCount = (int)KeyboardKey.KeyboardMenu + 1;

    private static readonly KeyCode[] s_toEngine = new KeyCode[RaylibKeyCount];
    private static readonly KeyboardKey[] s_toRaylib = new KeyboardKey[(int)KeyCode.Mouse2 + 1];

    static RaylibKeyMap()
    {
        Add(KeyboardKey.Backspace, KeyCode.Backspace);
        Add(KeyboardKey.Tab, KeyCode.Tab);
        Add(KeyboardKey.Enter, KeyCode.Return);
        Add(KeyboardKey.Escape, KeyCode.Escape);
        Add(KeyboardKey.Space, KeyCode.Space);
        Add(KeyboardKey.Delete, KeyCode.Delete);
        Add(KeyboardKey.Insert, KeyCode.Insert);
        Add(KeyboardKey.Home, KeyCode.Home);
        Add(KeyboardKey.End, KeyCode.End);
        Add(KeyboardKey.PageUp, KeyCode.PageUp);
        Add(KeyboardKey.PageDown, KeyCode.PageDown);
        Add(KeyboardKey.Up, KeyCode.UpArrow);
        Add(KeyboardKey.Down, KeyCode.DownArrow);
        Add(KeyboardKey.Left, KeyCode.LeftArrow);
        Add(KeyboardKey.Right, KeyCode.RightArrow);
        for (int i = 0; i <= 9; i++) Add(KeyboardKey.Zero + i, KeyCode.Alpha0 + i);
        for (int i = 0; i < 26; i++) Add(KeyboardKey.A + i, KeyCode.A + i);
        for (int i = 0; i < 12; i++) Add(KeyboardKey.F1 + i, KeyCode.F1 + i);
        Add(KeyboardKey.LeftShift, KeyCode.LeftShift);
        Add(KeyboardKey.RightShift, KeyCode.RightShift);
        Add(KeyboardKey.LeftControl, KeyCode.LeftControl);
        Add(KeyboardKey.RightControl, KeyCode.RightControl);
        Add(KeyboardKey.LeftAlt, KeyCode.LeftAlt);
        Add(KeyboardKey.RightAlt, KeyCode.RightAlt);
        Add(KeyboardKey.Minus, KeyCode.Minus);
        Add(KeyboardKey.Equal, KeyCode.Equals);
        Add(KeyboardKey.Comma, KeyCode.Comma);
        Add(KeyboardKey.Period, KeyCode.Period);
        Add(KeyboardKey.Slash, KeyCode.Slash);
        Add(KeyboardKey.Semicolon, KeyCode.Semicolon);
        Add(KeyboardKey.Apostrophe, KeyCode.Quote);
        Add(KeyboardKey.LeftBracket, KeyCode.LeftBracket);
        Add(KeyboardKey.RightBracket, KeyCode.RightBracket);
        Add(KeyboardKey.Backslash, KeyCode.Backslash);
        Add(KeyboardKey.Grave, KeyCode.BackQuote);
        Add(KeyboardKey.KpEnter, KeyCode.KeypadEnter);
        Add(KeyboardKey.KeyboardMenu, KeyCode.Menu);
        // Android's hardware keys arrive with their own numbers: back acts as Escape, the game's back key.
        s_toEngine[(int)KeyboardKey.Back] = KeyCode.Escape;
        s_toEngine[(int)KeyboardKey.Menu] = KeyCode.Menu;
    }

    private static void Add(KeyboardKey raylib, KeyCode engine)
    {
        s_toEngine[(int)raylib] = engine;
        s_toRaylib[(int)engine] = raylib;
    }

    /// <summary>The engine's key for a raylib key number; None for keys the engine does not know.</summary>
    internal static KeyCode ToEngine(int raylibKey) =>
        raylibKey > 0 && raylibKey < RaylibKeyCount ? s_toEngine[raylibKey] : KeyCode.None;

    /// <summary>The raylib key of an engine key; Null for None and the mouse buttons.</summary>
    internal static KeyboardKey ToRaylib(KeyCode key) =>
        (int)key > 0 && (int)key < s_toRaylib.Length ? s_toRaylib[(int)key] : KeyboardKey.Null;
}
