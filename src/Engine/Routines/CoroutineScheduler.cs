using System.Collections;

namespace Engine;

/// <summary>
/// Resumes stepped routines when what they wait for has come: a frame, game or real seconds, a condition, a
/// nested routine. Routine records are pooled, so starting one allocates nothing once the pool has grown;
/// each component links its own running routines, so stopping them visits those and no others.
/// </summary>
internal sealed class CoroutineScheduler
{
    private readonly EngineHost _host;
    private readonly List<RoutineRecord> _active = new();
    private readonly List<RoutineRecord> _added = new();
    private readonly List<RoutineRecord> _endOfFrame = new();
    private readonly List<RoutineRecord> _afterFixed = new();
    private readonly List<RoutineRecord> _batch = new();
    private readonly List<RoutineRecord> _stopping = new();
    private readonly Stack<RoutineRecord> _free = new();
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

    /// <summary>Records kept for reuse (for tests and benchmarks).</summary>
    public int pooledCount => _free.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine) => new(StartRecord(owner, routine, null));

    private RoutineRecord StartRecord(Behaviour owner, IEnumerator routine, RoutineRecord? waiter)
    {
        var co = Rent(owner, routine);
        co.waiter = waiter;
        if (owner.isDestroyed || !owner.sceneObject.activeInHierarchy)
        {
            PlatformLog.LogError($"Routine couldn't be started on '{owner.name}' ({owner.GetType().Name}) because the object is inactive or destroyed; start it from OnEnable or Start.");
            co.finished = true;
            co.waiter = null;
            Release(co);
            return co;
        }
        LinkToOwner(co);
        co.listed = true;
        _added.Add(co);
        Step(co);
        return co;
    }

    private RoutineRecord Rent(Behaviour owner, IEnumerator routine)
    {
        var co = _free.Count > 0 ? _free.Pop() : new RoutineRecord();
        co.generation++;
        co.owner = owner;
        co.routine = routine;
        co.finished = false;
        co.wait = WaitKind.NextFrame;
        return co;
    }

    // Back to the pool once nothing of the scheduler refers to it; references to user objects are dropped.
    private void Release(RoutineRecord co)
    {
        if (!co.finished || co.listed || co.queued) return;
        co.owner = null!;
        co.routine = null!;
        co.condition = null;
        co.child = null;
        co.waiter = null;
        _free.Push(co);
    }

    private static void LinkToOwner(RoutineRecord co)
    {
        var owner = co.owner;
        co.ownerPrevious = null;
        co.ownerNext = owner.firstRoutine;
        if (owner.firstRoutine is not null) owner.firstRoutine.ownerPrevious = co;
        owner.firstRoutine = co;
        co.inOwnerChain = true;
    }

    private static void UnlinkFromOwner(RoutineRecord co)
    {
        if (!co.inOwnerChain) return;
        if (co.ownerPrevious is not null) co.ownerPrevious.ownerNext = co.ownerNext;
        else co.owner.firstRoutine = co.ownerNext;
        if (co.ownerNext is not null) co.ownerNext.ownerPrevious = co.ownerPrevious;
        co.ownerPrevious = null;
        co.ownerNext = null;
        co.inOwnerChain = false;
    }

    // Marks the routine ended; it leaves its owner's chain and lets go of the routine it waited for.
    private void End(RoutineRecord co)
    {
        co.finished = true;
        _holes = true;
        UnlinkFromOwner(co);
        if (co.child is { } child && child.waiter == co) child.waiter = null;
        co.child = null;
        co.condition = null;
    }

    // Runs the routine until its next yield and records what it waits for.
    private void Step(RoutineRecord co)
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
    private bool Interpret(RoutineRecord co, object? yielded)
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
            case Coroutine handle:
                if (handle.running is not { } other) return false;
                co.wait = WaitKind.Child;
                co.child = other;
                other.waiter = co;
                return true;
            case IEnumerator nested:
                co.wait = WaitKind.Child;
                var child = StartRecord(co.owner, nested, co);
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

    private void Finish(RoutineRecord co)
    {
        End(co);
        var waiter = co.waiter;
        co.waiter = null;
        if (waiter is not null && !waiter.finished && waiter.child == co)
        {
            waiter.child = null;
            if (IsOwnerAlive(waiter)) Step(waiter);
            else Stop(waiter);
        }
    }

    private static bool IsOwnerAlive(RoutineRecord co) => !co.owner.isDestroyed && co.owner.sceneObject.activeInHierarchy;

    /// <summary>The routines pass of a frame, after the physics ticks.</summary>
    public void RunFramePass()
    {
        if (_added.Count > 0)
        {
            foreach (var c in _added)
            {
                if (!c.finished) _active.Add(c);
                else
                {
                    c.listed = false;
                    Release(c);
                }
            }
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

    private bool ConditionWaits(RoutineRecord co)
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

    private void RunQueued(List<RoutineRecord> list)
    {
        if (list.Count == 0) return;
        _batch.AddRange(list);
        list.Clear();
        foreach (var co in _batch)
        {
            co.queued = false;
            if (co.finished) { Release(co); continue; }
            if (!IsOwnerAlive(co)) { Stop(co); continue; }
            Step(co);
        }
        _batch.Clear();
    }

    public void Stop(RoutineRecord co)
    {
        if (co.finished) return;
        var child = co.child;
        End(co);
        if (child is not null) Stop(child);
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
        for (var c = owner.firstRoutine; c is not null; c = c.ownerNext)
            if (c.routine == routine) { Stop(c); return; }
    }

    /// <summary>Ends every routine of the component; visits only its own routines.</summary>
    public void StopAll(Behaviour owner)
    {
        if (owner.firstRoutine is null) return;
        // Taken first: ending one may resume another component's routine that starts or stops routines.
        int from = _stopping.Count;
        for (var c = owner.firstRoutine; c is not null; c = c.ownerNext) _stopping.Add(c);
        int to = _stopping.Count;
        for (int i = from; i < to; i++)
            if (!_stopping[i].finished && _stopping[i].owner == owner) Kill(_stopping[i]);
        _stopping.RemoveRange(from, to - from);
    }

    // Ends a routine of a dying owner without resuming anything of the same owner.
    private void Kill(RoutineRecord co)
    {
        End(co);
        var waiter = co.waiter;
        co.waiter = null;
        if (waiter is not null && !waiter.finished && waiter.owner != co.owner && waiter.child == co)
        {
            waiter.child = null;
            if (IsOwnerAlive(waiter)) Step(waiter);
        }
    }

    // Drops ended routines from the active list, keeping the order of the others, and pools their records.
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (!c.finished)
            {
                _active[kept++] = c;
                continue;
            }
            c.listed = false;
            Release(c);
        }
        _active.RemoveRange(kept, _active.Count - kept);
        _holes = false;
    }
}
