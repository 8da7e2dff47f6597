/*
 * Moves components between dormant and live and runs their callbacks on the way. Creation,
 * hierarchy changes and enabling lead to GoLive, which runs OnEnable and queues a first Start;
 * RunPendingStarts then runs Start and registers the component in the per-frame lists that
 * EngineHost ticks. GoDormant undoes the registration, and destruction passes through it before
 * OnDestroy. The flags on each component (awoken, live, started, registered) record how far it has
 * come, and they are set before the matching callback because callbacks can re-enter this class.
 */
namespace Engine;

/// <summary>
/// Drives every component through its lifecycle: awakening when its object becomes active, enabling and
/// disabling, the queue of first Starts, the per-frame lists, and destruction (deferred or at once).
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Each list stores a component's position in listSlots at its own index, so no two lists may
    /// share a slot number.
    /// </summary>
    private const int UpdateSlot = 0, LateSlot = 1, FixedSlot = 2, GuiSlot = 3;

    private readonly EngineHost _host;
    internal readonly BehaviourList updates = new(UpdateSlot);
    internal readonly BehaviourList lateUpdates = new(LateSlot);
    internal readonly BehaviourList fixedUpdates = new(FixedSlot);
    internal readonly BehaviourList guis = new(GuiSlot);
    private readonly List<Behaviour> _startQueue = new();
    /// <summary>
    /// Start can make more components go live, which grows _startQueue; iterating over this
    /// separate batch keeps the foreach valid.
    /// </summary>
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroyBatch = new();
    private readonly List<(EngineObject obj, double due)> _timedDestroys = new();
    private readonly Stack<List<SceneObject>> _listPool = new();
    /// <summary>
    /// Above zero while a batch is being built; ComponentAdded then leaves awakening to Activate.
    /// </summary>
    private int _batchDepth;

    public Lifecycle(EngineHost host) => _host = host;

    // ---------- creation and activation ----------

    public void ComponentAdded(Behaviour b)
    {
        // Set even when awakening is put off, since Register and Unregister rely on it later.
        b.typeInfo = BehaviourTypeInfo.For(b.GetType());
        if (_batchDepth > 0 || !b.sceneObject.activeInHierarchyFlag) return;
        b.awoken = true;
        Safe(b, Callback.Awake);
        // Awake may have destroyed, disabled or already enabled the component, so the state is
        // read afresh.
        if (!b.isDestroyed && b.enabled && b.sceneObject.activeInHierarchyFlag && !b.live) GoLive(b);
    }

    /// <summary>Creation of many objects at once (a scene or a template): callbacks wait until EndBatch.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch(IReadOnlyList<SceneObject> roots)
    {
        // Lowered before the callbacks run, so that once the outermost batch ends, a component
        // added from an Awake is awoken at once.
        _batchDepth--;
        var changed = RentList();
        foreach (var r in roots) RecomputeActive(r, changed);
        Activate(changed);
        ReturnList(changed);
    }

    /// <summary>An object's active flag or parent changed: recompute the hierarchy and run the callbacks.</summary>
    public void HierarchyChanged(SceneObject so)
    {
        var changed = RentList();
        RecomputeActive(so, changed);
        if (changed.Count > 0)
        {
            // One test covers the whole list: a change at this object can only flip its
            // descendants the same way it flipped itself.
            if (so.activeInHierarchyFlag) Activate(changed);
            else Deactivate(changed);
        }
        ReturnList(changed);
    }

    // Sets activeInHierarchy below `so` and lists the objects whose state flipped.
    private void RecomputeActive(SceneObject so, List<SceneObject> changed)
    {
        var parent = so.transform.parent;
        // A root counts as active only in a loaded scene; without a scene it is inactive.
        bool parentActive = parent is null ? so.ownerScene?.isLoaded ?? false : parent.sceneObject.activeInHierarchyFlag;
        Recompute(so, parentActive, changed);
    }

    private static void Recompute(SceneObject so, bool parentActive, List<SceneObject> changed)
    {
        bool now = parentActive && so.activeSelfFlag && !so.isDestroyed;
        if (now != so.activeInHierarchyFlag)
        {
            so.activeInHierarchyFlag = now;
            // Parents are listed before their children, so Activate awakens from the top down.
            changed.Add(so);
        }
        var t = so.transform;
        for (int i = 0; i < t.childCount; i++) Recompute(t.GetChild(i).sceneObject, now, changed);
    }

    // Two phases, so that in OnEnable every component of the batch has been awoken.
    private void Activate(List<SceneObject> objects)
    {
        foreach (var so in objects)
        {
            // Indexed with the count read each time, because an Awake may add components to the
            // object being walked.
            for (int i = 0; i < so.components.Count; i++)
            {
                var b = so.components[i];
                // The active flag is checked again since an earlier callback in this batch may
                // have switched the object off.
                if (b.awoken || b.isDestroyed || !so.activeInHierarchyFlag) continue;
                b.awoken = true;
                Safe(b, Callback.Awake);
            }
        }
        foreach (var so in objects)
        {
            for (int i = 0; i < so.components.Count; i++)
            {
                var b = so.components[i];
                if (b.awoken && !b.live && b.enabled && !b.isDestroyed && so.activeInHierarchyFlag) GoLive(b);
            }
        }
    }

    private void Deactivate(List<SceneObject> objects)
    {
        foreach (var so in objects)
        {
            for (int i = 0; i < so.components.Count; i++)
            {
                var b = so.components[i];
                if (!b.live) continue;
                GoDormant(b);
                // Routines stop when the object goes inactive; EnabledChanged does not stop them
                // when only the component is disabled.
                _host.routines.StopAll(b);
            }
        }
    }

    public void EnabledChanged(Behaviour b)
    {
        // Nothing is lost by returning here: Activate reads enabled when the object becomes
        // active.
        if (!b.awoken || !b.sceneObject.activeInHierarchyFlag) return;
        if (b.enabled && !b.live) GoLive(b);
        else if (!b.enabled && b.live) GoDormant(b);
    }

    private void GoLive(Behaviour b)
    {
        // Set before OnEnable, so a component that disables itself inside it goes through
        // GoDormant, which the check below detects.
        b.live = true;
        Safe(b, Callback.OnEnable);
        if (!b.live) return; // disabled again inside OnEnable
        // A component that has had its Start rejoins the lists directly; a new one waits, so no
        // Update comes before Start.
        if (b.started) Register(b);
        else if (!b.startQueued)
        {
            b.startQueued = true;
            _startQueue.Add(b);
        }
    }

    private void GoDormant(Behaviour b)
    {
        b.live = false;
        Unregister(b);
        Safe(b, Callback.OnDisable);
    }

    private void Register(Behaviour b)
    {
        // Start may turn its component off and on, and GoLive then registers it; the call after
        // Start must not add it a second time.
        if (b.registered) return;
        b.registered = true;
        var info = b.typeInfo!;
        if (info.hasUpdate) updates.Add(b);
        if (info.hasLateUpdate) lateUpdates.Add(b);
        if (info.hasFixedUpdate) fixedUpdates.Add(b);
        if (info.hasOnGui) guis.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        if (!b.registered) return;
        b.registered = false;
        var info = b.typeInfo!;
        if (info.hasUpdate) updates.Remove(b);
        if (info.hasLateUpdate) lateUpdates.Remove(b);
        if (info.hasFixedUpdate) fixedUpdates.Remove(b);
        if (info.hasOnGui) guis.Remove(b);
    }

    /// <summary>Runs Start for the components that went live since the last call.</summary>
    public void RunPendingStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var b in _startBatch)
        {
            // Cleared even if Start is skipped, so a component disabled before its Start can queue
            // again when enabled.
            b.startQueued = false;
            if (!b.live || b.started || b.isDestroyed) continue;
            // Set before the call, so a Start that throws is not run again; the component is still
            // registered afterwards.
            b.started = true;
            Safe(b, Callback.Start);
            if (b.live && !b.isDestroyed) Register(b);
        }
        _startBatch.Clear();
    }

    // ---------- destruction ----------

    public void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0)
        {
            // Due in game time: at time 10 with a delay of 0.5, the object goes in the first flush
            // at about 10.5 or later.
            _timedDestroys.Add((obj, _host.time.time + delay));
            return;
        }
        switch (obj)
        {
            // The queued flag keeps repeated requests from adding the same object twice.
            case SceneObject so when !so.destroyQueued:
                so.destroyQueued = true;
                _destroyQueue.Add(so);
                break;
            case Behaviour b when !b.destroyQueued:
                b.destroyQueued = true;
                _destroyQueue.Add(b);
                break;
        }
    }

    /// <summary>End of frame: destroys what was asked for during the frame and what came due.</summary>
    public void FlushDestroys()
    {
        // Walked backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _timedDestroys[i];
            if (obj.isDestroyed) _timedDestroys.RemoveAt(i);
            else if (due <= _host.time.time + TimeState.Epsilon)
            {
                _timedDestroys.RemoveAt(i);
                ScheduleDestroy(obj, 0);
            }
        }
        // OnDestroy may ask for more destroys; they are handled in the same flush.
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroyBatch) DestroyNow(obj);
            _destroyBatch.Clear();
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        // An object may be reached twice, as when a component and its owner are both queued; the
        // second visit does nothing.
        if (obj.isDestroyed) return;
        if (obj is Behaviour b)
        {
            DestroyComponent(b);
            b.sceneObject.components.Remove(b);
            return;
        }
        var root = (SceneObject)obj;
        var all = RentList();
        CollectAll(root, all);
        // The whole tree is disabled before the first OnDestroy, so no OnDestroy runs while a
        // sibling or child is still live.
        foreach (var so in all)
            for (int i = 0; i < so.components.Count; i++)
            {
                var c = so.components[i];
                if (c.live) GoDormant(c);
            }
        foreach (var so in all)
        {
            for (int i = 0; i < so.components.Count; i++) DestroyComponent(so.components[i]);
        }
        // Detached only after the callbacks, so OnDestroy still finds the object under its parent.
        root.transform.DetachFromOwner();
        foreach (var so in all)
        {
            so.isDestroyed = true;
            so.activeInHierarchyFlag = false;
            so.ownerScene = null;
        }
        ReturnList(all);
    }

    private void DestroyComponent(Behaviour c)
    {
        if (c.isDestroyed) return;
        if (c.live) GoDormant(c);
        _host.routines.StopAll(c);
        _host.invokes.Cancel(c, null);
        // A component that was never awoken, such as one on an object that was never active, gets
        // no OnDestroy.
        if (c.awoken) Safe(c, Callback.OnDestroy);
        c.isDestroyed = true;
        c.live = false;
        // Does nothing if GoDormant already unregistered it; it matters when OnDestroy switched
        // the component back on.
        Unregister(c);
    }

    private static void CollectAll(SceneObject so, List<SceneObject> list)
    {
        list.Add(so);
        var t = so.transform;
        for (int i = 0; i < t.childCount; i++) CollectAll(t.GetChild(i).sceneObject, list);
    }

    // ---------- application-wide callbacks ----------

    /// <summary>Sends focus, pause or quit to every live component of the open scenes.</summary>
    public void Broadcast(AppCallback kind, bool value)
    {
        // The objects are gathered up front, so callbacks can create or destroy objects without
        // disturbing the loop.
        var all = RentList();
        _host.scenes.CollectAllObjects(all);
        foreach (var so in all)
        {
            for (int i = 0; i < so.components.Count; i++)
            {
                var b = so.components[i];
                if (!b.live || b.isDestroyed) continue;
                try
                {
                    switch (kind)
                    {
                        case AppCallback.Focus: b.CallOnApplicationFocus(value); break;
                        case AppCallback.Pause: b.CallOnApplicationPause(value); break;
                        case AppCallback.Quit: b.CallOnApplicationQuit(); break;
                    }
                }
                catch (Exception e) { ReportException(e, b, kind.ToString()); }
            }
        }
        ReturnList(all);
    }

    // ---------- helpers ----------

    private void Safe(Behaviour b, Callback callback)
    {
        // Exceptions are logged and end here, so one failing component does not stop the rest of
        // its batch or leave the flags half changed.
        try
        {
            switch (callback)
            {
                case Callback.Awake: b.CallAwake(); break;
                case Callback.OnEnable: b.CallOnEnable(); break;
                case Callback.Start: b.CallStart(); break;
                case Callback.OnDisable: b.CallOnDisable(); break;
                case Callback.OnDestroy: b.CallOnDestroy(); break;
            }
        }
        catch (Exception e) { ReportException(e, b, callback.ToString()); }
    }

    private enum Callback { Awake, OnEnable, Start, OnDisable, OnDestroy }

    /// <summary>
    /// Also called by EngineHost for the per-frame passes, with the pass name in place of a
    /// callback name.
    /// </summary>
    public void ReportException(Exception e, Behaviour b, string callback)
    {
        string where = b.sceneObject is null ? b.GetType().Name : $"{b.GetType().Name}.{callback} on '{b.sceneObject.name}'";
        PlatformLog.LogException(e, where);
    }

    /// <summary>
    /// A pool rather than one shared list, because calls nest: an Awake that activates another
    /// object needs a second list while the first is still being walked.
    /// </summary>
    internal List<SceneObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<SceneObject>();

    internal void ReturnList(List<SceneObject> list)
    {
        // Cleared so the pool does not keep destroyed objects reachable; the caller must not use
        // the list after this.
        list.Clear();
        _listPool.Push(list);
    }
}

/// <summary>
/// Focus and Pause carry the new state as the broadcast's value; Quit ignores it.
/// </summary>
internal enum AppCallback { Focus, Pause, Quit }
