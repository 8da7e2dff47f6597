/*
 * Passes the collector's reads straight to raylib and keeps no state of its own; queued button
 * events come instead from MouseButtonQueue, which the backend tries to install once the window is
 * open.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The live raylib keyboard and mouse; main thread only.</summary>
internal sealed class RaylibInputSource : IRaylibInputSource
{
    public int NextKeyPressed() => Raylib.GetKeyPressed();
    public bool IsKeyDown(int raylibKey) => Raylib.IsKeyDown((KeyboardKey)raylibKey);
    public int NextCharPressed() => Raylib.GetCharPressed();
    public Vector2 MousePosition() => Raylib.GetMousePosition();
    public bool IsMouseButtonPressed(int button) => Raylib.IsMouseButtonPressed((MouseButton)button);
    public bool IsMouseButtonReleased(int button) => Raylib.IsMouseButtonReleased((MouseButton)button);
    public float MouseWheelMove() => Raylib.GetMouseWheelMove();
    /// <summary>
    /// Asked again at every poll: while no recorder is in place this is false, and the collector
    /// uses the two button state calls above.
    /// </summary>
    public bool hasMouseButtonQueue => MouseButtonQueue.isInstalled;
    public bool NextMouseButtonEvent(out int button, out bool pressed) => MouseButtonQueue.TryTake(out button, out pressed);
}
