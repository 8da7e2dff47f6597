using System.Collections;

namespace Engine;

/// <summary>Resumes stepped routines when what they wait for has come: a frame, game or real seconds, a condition, a nested routine.</summary>
internal sealed class CoroutineScheduler
{
    private readonly EngineHost _host;
    private readonly List<Coroutine> _active = new();
    private readonly List<Coroutine> _added = new();
    private readonly List<Coroutine> _endOfFrame = new();
    private readonly List<Coroutine> _afterFixed = new();
    private readonly List<Coroutine> _batch = new();
    private bool _holes;

    public CoroutineScheduler(EngineHost host) => _host = host;

    public int runningCount
    {
        get
        {
            int n = 0;
            foreach (var c in _active) if (!c.finished) n++;
            foreach (var c in _added) if (!c.finished) n++;
            return n;
        }
    }

    public Coroutine Start(Behaviour owner, IEnumerator routine, Coroutine? waiter = null)
    {
        var co = new Coroutine(owner, routine) { waiter = waiter };
        if (owner.isDestroyed || !owner.sceneObject.activeInHierarchy)
        {
            PlatformLog.LogError($"Routine couldn't be started on '{owner.name}' ({owner.GetType().Name}) because the object is inactive or destroyed; start it from OnEnable or Start.");
            co.finished = true;
            return co;
        }
        _added.Add(co);
        Step(co);
        return co;
    }

    // Runs the routine until its next yield and records what it waits for.
    private void Step(Coroutine co)
    {
        while (!co.finished)
        {
            bool more;
            try { more = co.routine.MoveNext(); }
            catch (Exception e)
            {
                _host.lifecycle.ReportException(e, co.owner, "routine");
                more = false;
            }
            if (co.finished) return; // stopped from inside its own step
            if (!more)
            {
                Finish(co);
                return;
            }
            if (Interpret(co, co.routine.Current)) return;
        }
    }

    // True when the routine now waits; false when it can go on at once.
    private bool Interpret(Coroutine co, object? yielded)
    {
        var t = _host.time;
        co.condition = null;
        co.child = null;
        switch (yielded)
        {
            case null:
                co.wait = WaitKind.NextFrame;
                co.resumeFrame = t.frameCount + 1;
                return true;
            case WaitForSeconds w:
                co.wait = WaitKind.GameTime;
                co.until = t.time + w.seconds;
                co.resumeFrame = t.frameCount + 1;
                return true;
            case WaitForSecondsRealtime w:
                co.wait = WaitKind.RealTime;
                co.until = t.unscaledTime + w.seconds;
                co.resumeFrame = t.frameCount + 1;
                return true;
            case WaitForEndOfFrame:
                co.wait = WaitKind.EndOfFrame;
                co.queued = true;
                _endOfFrame.Add(co);
                return true;
            case WaitForFixedUpdate:
                co.wait = WaitKind.FixedTick;
                co.queued = true;
                _afterFixed.Add(co);
                return true;
            case Coroutine other:
                if (other.finished) return false;
                co.wait = WaitKind.Child;
                co.child = other;
                other.waiter = co;
                return true;
            case IEnumerator nested:
                co.wait = WaitKind.Child;
                var child = Start(co.owner, nested, co);
                if (child.finished) return false;
                co.child = child;
                return true;
            case IWaitCondition condition:
                co.wait = WaitKind.Condition;
                co.condition = condition;
                co.resumeFrame = t.frameCount + 1;
                return true;
            default:
                co.wait = WaitKind.NextFrame;
                co.resumeFrame = t.frameCount + 1;
                return true;
        }
    }

    private void Finish(Coroutine co)
    {
        co.finished = true;
        _holes = true;
        var waiter = co.waiter;
        co.waiter = null;
        if (waiter is not null && !waiter.finished && waiter.child == co)
        {
            waiter.child = null;
            if (IsOwnerAlive(waiter)) Step(waiter);
            else Stop(waiter);
        }
    }

    private static bool IsOwnerAlive(Coroutine co) => !co.owner.isDestroyed && co.owner.sceneObject.activeInHierarchy;

    /// <summary>The routines pass of a frame, after the physics ticks.</summary>
    public void RunFramePass()
    {
        if (_added.Count > 0)
        {
            foreach (var c in _added) if (!c.finished) _active.Add(c);
            _added.Clear();
        }
        var t = _host.time;
        // Index loop: routines started during the pass go to _added and wait for the next pass.
        for (int i = 0; i < _active.Count; i++)
        {
            var co = _active[i];
            if (co.finished || co.queued) continue;
            if (!IsOwnerAlive(co)) { Stop(co); continue; }
            bool ready = co.wait switch
            {
                WaitKind.NextFrame => t.frameCount >= co.resumeFrame,
                WaitKind.GameTime => t.frameCount >= co.resumeFrame && t.time + TimeState.Epsilon >= co.until,
                WaitKind.RealTime => t.frameCount >= co.resumeFrame && t.unscaledTime + TimeState.Epsilon >= co.until,
                WaitKind.Condition => t.frameCount >= co.resumeFrame && !ConditionWaits(co),
                _ => false,
            };
            if (ready) Step(co);
        }
        if (_holes) Compact();
    }

    private bool ConditionWaits(Coroutine co)
    {
        try { return co.condition!.keepWaiting; }
        catch (Exception e)
        {
            _host.lifecycle.ReportException(e, co.owner, "routine wait condition");
            Stop(co);
            return true;
        }
    }

    public void RunAfterFixedStep() => RunQueued(_afterFixed);

    public void RunEndOfFrame() => RunQueued(_endOfFrame);

    private void RunQueued(List<Coroutine> list)
    {
        if (list.Count == 0) return;
        _batch.AddRange(list);
        list.Clear();
        foreach (var co in _batch)
        {
            co.queued = false;
            if (co.finished) continue;
            if (!IsOwnerAlive(co)) { Stop(co); continue; }
            Step(co);
        }
        _batch.Clear();
    }

    public void Stop(Coroutine co)
    {
        if (co.finished) return;
        co.finished = true;
        _holes = true;
        if (co.child is not null) Stop(co.child);
        var waiter = co.waiter;
        co.waiter = null;
        if (waiter is not null && !waiter.finished && waiter.child == co)
        {
            // A stopped nested routine lets the one waiting for it go on.
            waiter.child = null;
            if (IsOwnerAlive(waiter)) Step(waiter);
        }
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var c in _active) if (!c.finished && c.owner == owner && c.routine == routine) { Stop(c); return; }
        foreach (var c in _added) if (!c.finished && c.owner == owner && c.routine == routine) { Stop(c); return; }
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _active.Count; i++) if (!_active[i].finished && _active[i].owner == owner) Kill(_active[i]);
        for (int i = 0; i < _added.Count; i++) if (!_added[i].finished && _added[i].owner == owner) Kill(_added[i]);
    }

    // Ends a routine of a dying owner without resuming anything of the same owner.
    private void Kill(Coroutine co)
    {
        co.finished = true;
        _holes = true;
        var waiter = co.waiter;
        co.waiter = null;
        if (waiter is not null && !waiter.finished && waiter.owner != co.owner && waiter.child == co)
        {
            waiter.child = null;
            if (IsOwnerAlive(waiter)) Step(waiter);
        }
    }

    private void Compact()
    {
        _active.RemoveAll(c => c.finished);
        _holes = false;
    }
}
