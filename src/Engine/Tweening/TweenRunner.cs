using System.Numerics;

namespace Engine;

/// <summary>
/// The tweens of one engine, advanced once a frame after LateUpdate. Records are pooled and the list is
/// compacted in place, so a frame of running tweens allocates nothing. A tween started during a frame
/// first moves in the next one, so it never spends time that passed before it began.
/// </summary>
internal sealed class TweenRunner : IFrameSystem
{

    private readonly EngineHost _host;
    private readonly List<TweenRecord> _tweens = new();
    private readonly Stack<TweenRecord> _pool = new();
    private readonly Stack<List<TweenRecord>> _batches = new();
    private int _nextId;

    private TweenRunner(EngineHost host)
    {
        _host = host;
        host.AddFrameSystem(FramePhase.AfterLateUpdate, this);
    }

    public static TweenRunner For(EngineHost host) => host.systems.tweens ??= new TweenRunner(host);

    public static TweenRunner? Find(EngineHost? host) => host?.systems.tweens;

    public TweenRecord Start(TweenKind kind, object? target, float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween lasts 0 seconds or more.");
        var r = _pool.Count > 0 ? _pool.Pop() : new TweenRecord();
        r.id = ++_nextId;
        r.done = false;
        r.kind = kind;
        r.axis = 0;
        r.target = target;
        r.key = KeyOf(target);
        r.life = target switch
        {
            Transform t => t.sceneObject,
            EngineObject e => e,
            _ => null,
        };
        r.from = r.to = default;
        r.fromCaptured = false;
        r.duration = float.IsPositiveInfinity(seconds) ? float.MaxValue : seconds;
        r.delayLeft = 0;
        r.elapsed = 0;
        r.realtime = false;
        r.ease = Ease.Linear;
        r.playsLeft = 0;
        r.loopType = LoopType.Restart;
        r.backwards = false;
        r.startFrame = _host.time.frameCount;
        _tweens.Add(r);
        return r;
    }

    /// <summary>Tweens are matched to the scene object behind their target, so a transform's and a renderer's tweens are both "the object's".</summary>
    internal static object? KeyOf(object? target) => target switch
    {
        SceneObject so => so,
        Transform t => t.sceneObject,
        Behaviour b => (object?)b.sceneObject ?? b,
        _ => target,
    };

    internal static bool IsDead(TweenRecord r) => r.life is { isDestroyed: true };

    internal static bool IsLive(TweenRecord r) => !r.done && !IsDead(r);

    public int activeCount
    {
        get
        {
            int n = 0;
            foreach (var r in _tweens)
                if (IsLive(r)) n++;
            return n;
        }
    }

    public void RunFrame(FramePhase phase)
    {
        var time = _host.time;
        int frame = time.frameCount;
        // Tweens started by callbacks of this pass join the list behind n and wait for the next frame.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _tweens[i];
            if (r.done || r.startFrame == frame) continue;
            try { Step(r, r.realtime ? time.unscaledDeltaTime : time.deltaTime); }
            catch (Exception e)
            {
                // A broken update callback would throw every frame: end that tween, keep the others.
                r.done = true;
                PlatformLog.LogException(e, $"tween of {Describe(r)}");
            }
        }
        Compact();
    }

    private static void Step(TweenRecord r, double dt)
    {
        if (IsDead(r))
        {
            r.done = true;
            return;
        }
        if (r.delayLeft > 0)
        {
            r.delayLeft -= dt;
            if (r.delayLeft > TimeState.Epsilon) return;
            dt = System.Math.Max(0, -r.delayLeft);
            r.delayLeft = 0;
        }
        if (!r.fromCaptured)
        {
            Capture(r);
            r.fromCaptured = true;
        }
        r.elapsed += dt;
        while (true)
        {
            if (r.elapsed + TimeState.Epsilon < r.duration)
            {
                Apply(r, (float)(r.elapsed / r.duration));
                return;
            }
            if (r.playsLeft == 0)
            {
                Apply(r, 1f);
                if (!r.done) Finish(r);
                return;
            }
            if (r.playsLeft > 0) r.playsLeft--;
            if (r.duration <= 0)
            {
                // A zero-length loop plays once a frame rather than forever within one.
                Apply(r, 1f);
                if (r.loopType == LoopType.PingPong) r.backwards = !r.backwards;
                r.elapsed = 0;
                return;
            }
            r.elapsed -= r.duration;
            if (r.loopType == LoopType.PingPong) r.backwards = !r.backwards;
        }
    }

    // The start of a target tween is read when it starts moving (after its delay), so tweens queued
    // one after another by delays each start where the previous one ended.
    private static void Capture(TweenRecord r)
    {
        switch (r.kind)
        {
            case TweenKind.Move: r.from = V4(((Transform)r.target!).position); break;
            case TweenKind.MoveLocal: r.from = V4(((Transform)r.target!).localPosition); break;
            case TweenKind.MoveLocalAxis: r.from = new Vector4(Axis(((Transform)r.target!).localPosition, r.axis), 0, 0, 0); break;
            case TweenKind.Scale: r.from = V4(((Transform)r.target!).localScale); break;
            case TweenKind.ScaleAxis: r.from = new Vector4(Axis(((Transform)r.target!).localScale, r.axis), 0, 0, 0); break;
            case TweenKind.Rotate: r.from = new Vector4(((Transform)r.target!).rotation, 0, 0, 0); break;
            case TweenKind.RotateLocal: r.from = new Vector4(((Transform)r.target!).localRotation, 0, 0, 0); break;
            case TweenKind.SpriteAlpha: r.from = new Vector4(((SpriteRenderer)r.target!).color.a, 0, 0, 0); break;
            case TweenKind.SpriteTint: r.from = V4(((SpriteRenderer)r.target!).color); break;
            case TweenKind.TargetAlpha: r.from = new Vector4(((IAlphaTarget)r.target!).alpha, 0, 0, 0); break;
            default: break; // value tweens are given their start
        }
    }

    private static void Apply(TweenRecord r, float t)
    {
        float e = Easing.Evaluate(r.ease, r.backwards ? 1f - t : t);
        // Exact ends: a finished tween leaves exactly the value it was asked for.
        var v = e == 1f ? r.to : e == 0f ? r.from : r.from + (r.to - r.from) * e;
        switch (r.kind)
        {
            case TweenKind.Float: r.onFloat!(v.X); break;
            case TweenKind.Vector2: r.onVector2!(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: r.onVector3!(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.Color: r.onColor!(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenKind.Move: ((Transform)r.target!).position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.MoveLocal: ((Transform)r.target!).localPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.MoveLocalAxis:
            {
                var t3 = (Transform)r.target!;
                t3.localPosition = WithAxis(t3.localPosition, r.axis, v.X);
                break;
            }
            case TweenKind.Scale: ((Transform)r.target!).localScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.ScaleAxis:
            {
                var t3 = (Transform)r.target!;
                t3.localScale = WithAxis(t3.localScale, r.axis, v.X);
                break;
            }
            case TweenKind.Rotate: ((Transform)r.target!).rotation = v.X; break;
            case TweenKind.RotateLocal: ((Transform)r.target!).localRotation = v.X; break;
            case TweenKind.SpriteAlpha:
            {
                var sr = (SpriteRenderer)r.target!;
                sr.color = sr.color with { a = v.X };
                break;
            }
            case TweenKind.SpriteTint: ((SpriteRenderer)r.target!).color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenKind.TargetAlpha: ((IAlphaTarget)r.target!).alpha = v.X; break;
        }
    }

    private static void Finish(TweenRecord r)
    {
        r.done = true;
        RunCompletion(r);
    }

    private static void RunCompletion(TweenRecord r)
    {
        var action = r.onComplete;
        if (action is null) return;
        try { action(); }
        catch (Exception e) { PlatformLog.LogException(e, $"completion of a tween of {Describe(r)}"); }
    }

    public static void Cancel(TweenRecord r, bool runCompletion)
    {
        if (r.done) return;
        bool dead = IsDead(r);
        r.done = true;
        if (runCompletion && !dead) RunCompletion(r);
    }

    /// <summary>Ends the tweens matching the key (all with a null key and all = true). Completions run after every match is ended, in start order.</summary>
    public void Cancel(object? key, bool all, bool runCompletions)
    {
        if (!all && key is null) return;
        if (!runCompletions)
        {
            foreach (var r in _tweens)
                if (all || ReferenceEquals(r.key, key)) r.done = true;
            return;
        }
        // Ended first, so a completion that starts or cancels tweens sees a settled list.
        var batch = _batches.Count > 0 ? _batches.Pop() : new List<TweenRecord>();
        foreach (var r in _tweens)
        {
            if (r.done || (!all && !ReferenceEquals(r.key, key))) continue;
            if (!IsDead(r)) batch.Add(r);
            r.done = true;
        }
        foreach (var r in batch) RunCompletion(r);
        batch.Clear();
        _batches.Push(batch);
    }

    public bool IsTweening(object? key)
    {
        if (key is null) return false;
        foreach (var r in _tweens)
            if (ReferenceEquals(r.key, key) && IsLive(r)) return true;
        return false;
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var r = _tweens[i];
            if (r.done)
            {
                r.Clear();
                _pool.Push(r);
            }
            else _tweens[w++] = r;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    private static string Describe(TweenRecord r) => r.key switch
    {
        SceneObject so => $"'{so.name}' ({r.kind})",
        null => $"nothing ({r.kind})",
        var k => $"{k.GetType().Name} ({r.kind})",
    };

    private static Vector4 V4(Vector3 v) => new(v, 0);
    private static Vector4 V4(Color c) => new(c.r, c.g, c.b, c.a);

    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithAxis(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
