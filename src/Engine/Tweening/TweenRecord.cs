using System.Numerics;

namespace Engine;

/// <summary>How a tween plays again when it has loops.</summary>
public enum LoopType
{
    /// <summary>Each play starts again from the start value.</summary>
    Restart,
    /// <summary>Plays alternate: there, back, there...</summary>
    PingPong,
}

internal enum TweenKind
{
    Float, Vector2, Vector3, Color,
    Move, MoveLocal, MoveLocalAxis,
    Scale, ScaleAxis,
    Rotate, RotateLocal,
    SpriteAlpha, SpriteTint, TargetAlpha,
}

/// <summary>One tween's state. Records are pooled by the runner; a handle names a record and the id it had.</summary>
internal sealed class TweenRecord
{
    public int id;
    public bool done = true;
    public TweenKind kind;
    public int axis;

    /// <summary>What is changed: a Transform, SpriteRenderer or IAlphaTarget; for value tweens the caller's owner object.</summary>
    public object? target;
    /// <summary>What Cancel(object) and IsTweening(object) match: the scene object behind the target, else the target itself.</summary>
    public object? key;
    /// <summary>When this is destroyed the tween ends without its completion.</summary>
    public EngineObject? life;

    public Vector4 from, to;
    public bool fromCaptured;
    public float duration;
    public double delayLeft;
    public double elapsed;
    public bool realtime;
    public Ease ease;
    public int playsLeft;     // plays after the current one; -1 forever
    public LoopType loopType;
    public bool backwards;    // ping-pong on its way back
    public int startFrame;

    public Action<float>? onFloat;
    public Action<Vector2>? onVector2;
    public Action<Vector3>? onVector3;
    public Action<Color>? onColor;
    public Action? onComplete;

    public void Clear()
    {
        target = null;
        key = null;
        life = null;
        onFloat = null;
        onVector2 = null;
        onVector3 = null;
        onColor = null;
        onComplete = null;
    }
}
