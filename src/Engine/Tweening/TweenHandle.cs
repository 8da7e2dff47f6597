namespace Engine;

/// <summary>
/// A started tween, for setting it up fluently and cancelling it:
/// <c>Tween.MoveLocal(t, to, 0.5f).SetEase(Ease.OutBack).SetDelay(0.2f).SetRealtime().OnComplete(Done)</c>.
/// Set it up in the call that starts it: the tween first moves in the next frame. Once the tween has ended,
/// the handle does nothing (its record may already serve another tween).
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenRecord? _record;
    private readonly int _id;

    internal TweenHandle(TweenRecord record)
    {
        _record = record;
        _id = record.id;
    }

    private TweenRecord? Live => _record is not null && _record.id == _id && !_record.done ? _record : null;

    /// <summary>True while the tween waits out its delay or runs; false once it completed, was cancelled or lost its target.</summary>
    public bool isActive => Live is { } r && TweenRunner.IsLive(r);

    /// <summary>The easing curve (Linear unless set).</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } r) r.ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds, on the tween's own clock, before starting.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } r) r.delayLeft = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        return this;
    }

    /// <summary>Runs on real time, so it plays while the time scale is 0 (popups, debug pages). Game time is the default.</summary>
    public TweenHandle SetRealtime(bool realtime = true)
    {
        if (Live is { } r) r.realtime = realtime;
        return this;
    }

    /// <summary>Plays `count` times in all (-1: until cancelled); with PingPong every other play runs backwards. The completion runs after the last play.</summary>
    public TweenHandle SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count == 0 || count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "A tween plays once or more (-1: forever).");
        if (Live is { } r)
        {
            r.playsLeft = count < 0 ? -1 : count - 1;
            r.loopType = type;
        }
        return this;
    }

    /// <summary>Called once when the tween reaches its end (after the last value is applied), or when it is cancelled with completions.</summary>
    public TweenHandle OnComplete(Action? action)
    {
        if (Live is { } r) r.onComplete = action;
        return this;
    }

    /// <summary>Stops the tween where it is; with runCompletion its completion runs (the value does not jump to the end).</summary>
    public void Cancel(bool runCompletion = false)
    {
        if (Live is { } r) TweenRunner.Cancel(r, runCompletion);
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_record, other._record) && _id == other._id;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_record, _id);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
