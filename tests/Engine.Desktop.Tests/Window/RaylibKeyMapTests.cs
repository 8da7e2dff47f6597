/*
 * Checks the key table in both directions: ToEngine turns a raylib key number into a KeyCode, and
 * ToRaylib goes back. A key without a counterpart gives KeyCode.None one way and KeyboardKey.Null
 * the other. Besides chosen pairs and bad inputs, one test walks the whole KeyCode enum, so a
 * newly added keyboard key without a mapping fails there.
 */
using Raylib_cs;

namespace Engine.Desktop.Tests;

public sealed class RaylibKeyMapTests
{
    /// <summary>
    /// Two raylib keys may share one engine key: Escape and Back both give Escape, KeyboardMenu and
    /// Menu both give Menu. The mapping therefore cannot be reversed from the raylib side.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.KeypadEnter)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Back, KeyCode.Escape)]
    [InlineData(KeyboardKey.Backspace, KeyCode.Backspace)]
    [InlineData(KeyboardKey.Space, KeyCode.Space)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(KeyboardKey.Down, KeyCode.DownArrow)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.Right, KeyCode.RightArrow)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.M, KeyCode.M)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.F1, KeyCode.F1)]
    [InlineData(KeyboardKey.F11, KeyCode.F11)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.LeftShift, KeyCode.LeftShift)]
    [InlineData(KeyboardKey.RightControl, KeyCode.RightControl)]
    [InlineData(KeyboardKey.RightAlt, KeyCode.RightAlt)]
    [InlineData(KeyboardKey.Equal, KeyCode.Equals)]
    [InlineData(KeyboardKey.Apostrophe, KeyCode.Quote)]
    [InlineData(KeyboardKey.Grave, KeyCode.BackQuote)]
    [InlineData(KeyboardKey.Backslash, KeyCode.Backslash)]
    [InlineData(KeyboardKey.KeyboardMenu, KeyCode.Menu)]
    [InlineData(KeyboardKey.Menu, KeyCode.Menu)]
    public void Raylib_keys_map_to_the_engine_keys(KeyboardKey raylib, KeyCode expected) =>
        Assert.Equal(expected, RaylibKeyMap.ToEngine((int)raylib));

    /// <summary>
    /// Besides real but unmapped keys, numbers below zero and from RaylibKeyCount upwards must
    /// return None without throwing.
    /// </summary>
    [Theory]
    [InlineData((int)KeyboardKey.Kp5)]
    [InlineData((int)KeyboardKey.LeftSuper)]
    [InlineData((int)KeyboardKey.CapsLock)]
    [InlineData((int)KeyboardKey.PrintScreen)]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(RaylibKeyMap.RaylibKeyCount)]
    [InlineData(100_000)]
    public void Keys_the_engine_does_not_know_map_to_none(int raylibKey) =>
        Assert.Equal(KeyCode.None, RaylibKeyMap.ToEngine(raylibKey));

    [Fact]
    public void Every_keyboard_key_of_the_engine_has_a_raylib_key_that_maps_back()
    {
        // Collects the failures first, so one run names every unmapped key.
        var missing = new List<KeyCode>();
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            // Mouse buttons are KeyCode members but have no keyboard key to map back from.
            if (key is KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) continue;
            var raylib = RaylibKeyMap.ToRaylib(key);
            if (raylib == KeyboardKey.Null || RaylibKeyMap.ToEngine((int)raylib) != key) missing.Add(key);
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// The value 9999 is no KeyCode member; a cast lets it through, and the map must still answer
    /// Null.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.None)]
    [InlineData(KeyCode.Mouse0)]
    [InlineData((KeyCode)9999)]
    public void Engine_keys_without_a_keyboard_key_map_to_null(KeyCode key) =>
        Assert.Equal(KeyboardKey.Null, RaylibKeyMap.ToRaylib(key));
}
