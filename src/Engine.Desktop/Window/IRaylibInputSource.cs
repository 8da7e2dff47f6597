using System.Numerics;

namespace Engine.Desktop;

/// <summary>The raylib input calls the collector reads; tests replace them with a scripted keyboard and mouse.</summary>
internal interface IRaylibInputSource
{
    /// <summary>The next key of this frame's press queue (raylib key number), 0 when empty.</summary>
    int NextKeyPressed();

    bool IsKeyDown(int raylibKey);

    /// <summary>The next code point typed this frame, 0 when empty.</summary>
    int NextCharPressed();

    /// <summary>The pointer in window coordinates (raylib's screen space).</summary>
    Vector2 MousePosition();

    bool IsMouseButtonPressed(int button);
    bool IsMouseButtonReleased(int button);

    /// <summary>True when button changes come as a queue of every press and release, not as the state at each poll.</summary>
    bool hasMouseButtonQueue { get; }

    /// <summary>The next press or release since the last poll, oldest first; false when there is none.</summary>
    bool NextMouseButtonEvent(out int button, out bool pressed);
    float MouseWheelMove();
}
