using System.Numerics;

namespace Engine;

/// <summary>
/// Tweens: a value changed from where it is (or from a given start) to a target over some seconds, along an
/// easing curve, after LateUpdate each frame. Game time by default (frozen while the time scale is 0);
/// SetRealtime() on the handle for real time. A tween whose target is destroyed ends quietly, without its
/// completion. Cancel(object) and IsTweening(object) speak of a scene object: a tween of its transform,
/// of one of its components or with it as a value tween's target all count as that object's.
/// </summary>
public static class Tween
{
    private static TweenRunner Runner => TweenRunner.For(EngineHost.Require());

    // ---------- value tweens ----------

    /// <summary>Calls onUpdate each frame with the value from `from` to `to`. The target (may be null) ties the tween to an object for cancelling and ends it when that object is destroyed.</summary>
    public static TweenHandle Value(object? target, float from, float to, float seconds, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var r = Runner.Start(TweenKind.Float, target, seconds);
        r.from = new Vector4(from, 0, 0, 0);
        r.to = new Vector4(to, 0, 0, 0);
        r.onFloat = onUpdate;
        return new TweenHandle(r);
    }

    public static TweenHandle Value(object? target, Vector2 from, Vector2 to, float seconds, Action<Vector2> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var r = Runner.Start(TweenKind.Vector2, target, seconds);
        r.from = new Vector4(from, 0, 0);
        r.to = new Vector4(to, 0, 0);
        r.onVector2 = onUpdate;
        return new TweenHandle(r);
    }

    public static TweenHandle Value(object? target, Vector3 from, Vector3 to, float seconds, Action<Vector3> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var r = Runner.Start(TweenKind.Vector3, target, seconds);
        r.from = new Vector4(from, 0);
        r.to = new Vector4(to, 0);
        r.onVector3 = onUpdate;
        return new TweenHandle(r);
    }

    public static TweenHandle Value(object? target, Color from, Color to, float seconds, Action<Color> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var r = Runner.Start(TweenKind.Color, target, seconds);
        r.from = new Vector4(from.r, from.g, from.b, from.a);
        r.to = new Vector4(to.r, to.g, to.b, to.a);
        r.onColor = onUpdate;
        return new TweenHandle(r);
    }

    // ---------- transforms (each starts from the current value when it starts moving) ----------

    /// <summary>Moves to a world position.</summary>
    public static TweenHandle Move(Transform transform, Vector3 to, float seconds) => Vector(TweenKind.Move, transform, to, seconds);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static TweenHandle MoveLocal(Transform transform, Vector3 to, float seconds) => Vector(TweenKind.MoveLocal, transform, to, seconds);

    /// <summary>Moves the local x only; the other coordinates stay free for other tweens or code.</summary>
    public static TweenHandle MoveLocalX(Transform transform, float to, float seconds) => Axis(TweenKind.MoveLocalAxis, 0, transform, to, seconds);
    public static TweenHandle MoveLocalY(Transform transform, float to, float seconds) => Axis(TweenKind.MoveLocalAxis, 1, transform, to, seconds);
    public static TweenHandle MoveLocalZ(Transform transform, float to, float seconds) => Axis(TweenKind.MoveLocalAxis, 2, transform, to, seconds);

    /// <summary>Scales to a local scale.</summary>
    public static TweenHandle Scale(Transform transform, Vector3 to, float seconds) => Vector(TweenKind.Scale, transform, to, seconds);

    /// <summary>Scales one axis of the local scale (a negative value mirrors).</summary>
    public static TweenHandle ScaleX(Transform transform, float to, float seconds) => Axis(TweenKind.ScaleAxis, 0, transform, to, seconds);
    public static TweenHandle ScaleY(Transform transform, float to, float seconds) => Axis(TweenKind.ScaleAxis, 1, transform, to, seconds);
    public static TweenHandle ScaleZ(Transform transform, float to, float seconds) => Axis(TweenKind.ScaleAxis, 2, transform, to, seconds);

    /// <summary>Turns to a world rotation in degrees (counter-clockwise), through the numbers between: 350 to 10 turns back 340 degrees.</summary>
    public static TweenHandle Rotate(Transform transform, float toDegrees, float seconds) => Axis(TweenKind.Rotate, 0, transform, toDegrees, seconds);

    /// <summary>Turns to a rotation relative to the parent, in degrees.</summary>
    public static TweenHandle RotateLocal(Transform transform, float toDegrees, float seconds) => Axis(TweenKind.RotateLocal, 0, transform, toDegrees, seconds);

    // ---------- opacity and colour ----------

    /// <summary>Fades the renderer's colour alpha; its red, green and blue stay free.</summary>
    public static TweenHandle Alpha(SpriteRenderer renderer, float to, float seconds) => Axis(TweenKind.SpriteAlpha, 0, renderer, to, seconds);

    /// <summary>Fades anything with an opacity (an interface group or image).</summary>
    public static TweenHandle Alpha(IAlphaTarget target, float to, float seconds) => Axis(TweenKind.TargetAlpha, 0, target, to, seconds);

    /// <summary>Changes the renderer's whole colour, alpha included.</summary>
    public static TweenHandle Tint(SpriteRenderer renderer, Color to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var r = Runner.Start(TweenKind.SpriteTint, renderer, seconds);
        r.to = new Vector4(to.r, to.g, to.b, to.a);
        return new TweenHandle(r);
    }

    // ---------- cancelling and asking ----------

    /// <summary>Stops one tween where it is; with runCompletion its completion runs.</summary>
    public static void Cancel(TweenHandle tween, bool runCompletion = false) => tween.Cancel(runCompletion);

    /// <summary>Stops every tween of the object (a scene object, its transform or one of its components, or a value tween's target) where it is.</summary>
    public static void Cancel(object target, bool runCompletions = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenRunner.Find(EngineHost.Current)?.Cancel(TweenRunner.KeyOf(target), all: false, runCompletions);
    }

    /// <summary>
    /// Stops every tween where it is. With runCompletions each one's completion then runs, in start order
    /// (a tween whose target is destroyed is skipped); tweens those completions start keep running.
    /// </summary>
    public static void CancelAll(bool runCompletions = false) =>
        TweenRunner.Find(EngineHost.Current)?.Cancel(null, all: true, runCompletions);

    /// <summary>True while the object has a tween waiting out its delay or running.</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.Find(EngineHost.Current)?.IsTweening(TweenRunner.KeyOf(target)) ?? false;
    }

    /// <summary>How many tweens are waiting or running.</summary>
    public static int activeCount => TweenRunner.Find(EngineHost.Current)?.activeCount ?? 0;

    private static TweenHandle Vector(TweenKind kind, Transform transform, Vector3 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var r = Runner.Start(kind, transform, seconds);
        r.to = new Vector4(to, 0);
        return new TweenHandle(r);
    }

    private static TweenHandle Axis(TweenKind kind, int axis, object target, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        var r = Runner.Start(kind, target, seconds);
        r.axis = axis;
        r.to = new Vector4(to, 0, 0, 0);
        return new TweenHandle(r);
    }
}
