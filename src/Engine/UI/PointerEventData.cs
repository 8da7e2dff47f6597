using System.Numerics;

namespace Engine;

/// <summary>
/// What the pointer router tells handlers. Positions are screen pixels from the top-left corner, as
/// Input.pointerPosition. The router keeps one instance and updates it, so keep the values, not the object.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>How far the pointer moved since the last frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the pointer was pressed.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The world point under the pointer through Camera.main (zero when there is no camera).</summary>
    public Vector2 worldPosition { get; internal set; }

    /// <summary>The mouse button: 0 (touch comes as 0 too).</summary>
    public int button { get; internal set; }

    /// <summary>Wheel notches turned this frame (positive away from the player).</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The object under the pointer (the hit graphic's or collider's object).</summary>
    public SceneObject? pointerEnter { get; internal set; }

    /// <summary>The object that took the press (the first one up from the hit with a press or click handler).</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object that was under the pointer when it was pressed.</summary>
    public SceneObject? rawPointerPress { get; internal set; }

    /// <summary>The object that handles dragging for this press, if any.</summary>
    public SceneObject? pointerDrag { get; internal set; }

    /// <summary>True once the press has moved past the drag threshold and a drag began.</summary>
    public bool dragging { get; internal set; }

    /// <summary>False once a drag took over the press: releasing then is no click.</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>A drag begins only after the pointer moves this far (unless a handler turns it off at the press).</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>True while the pointer is held down.</summary>
    public bool isPressed { get; internal set; }
}
