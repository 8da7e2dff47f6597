using System.Collections;

namespace Engine;

/// <summary>
/// Base of every component. The engine calls, in order: Awake (when its object is first active) →
/// OnEnable (each time it becomes enabled and active) → Start (once, before its first frame) → each frame
/// Update → LateUpdate; each physics tick FixedUpdate; each GUI pass OnGui; OnDisable; OnDestroy.
/// Override only what you need: the engine ticks a component only for the callbacks its type overrides.
/// </summary>
public abstract class Behaviour : EngineObject
{
    private bool _enabled = true;

    // Lifecycle state, driven by the engine's lifecycle.
    internal bool awoken;
    internal bool started;
    internal bool live;           // OnEnable ran and OnDisable has not yet
    internal bool startQueued;
    internal bool destroyQueued;
    internal bool registered;     // in the per-frame lists
    internal readonly int[] listSlots = { -1, -1, -1, -1 };
    internal BehaviourTypeInfo? typeInfo;
    internal Dictionary<string, Action>? invokeCalls; // methods bound for delayed steps, made once per name
    internal RoutineRecord? firstRoutine; // this component's running routines, newest first

    public SceneObject sceneObject { get; internal set; } = null!;
    public Transform transform => sceneObject.transform;
    public override string name { get => sceneObject.name; set => sceneObject.name = value; }
    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }

    /// <summary>An enabled component on an active object is updated; a disabled one is not.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!isDestroyed) EngineHost.Require().lifecycle.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !isDestroyed && sceneObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnGui() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    // Pointer presses on this object's 2D collider, sent by the pointer router.
    protected virtual void OnMouseDown() { }
    protected virtual void OnMouseUp() { }
    protected virtual void OnMouseUpAsButton() { }
    protected virtual void OnMouseDrag() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnGui() => OnGui();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationFocus(bool focus) => OnApplicationFocus(focus);
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnMouseDown() => OnMouseDown();
    internal void CallOnMouseUp() => OnMouseUp();
    internal void CallOnMouseUpAsButton() => OnMouseUpAsButton();
    internal void CallOnMouseDrag() => OnMouseDrag();

    // ---- components of the same object ----
    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();
    public bool CompareTag(string value) => sceneObject.CompareTag(value);

    // ---- stepped routines ----
    /// <summary>Runs the routine at once up to its first yield, then resumes it as its yields ask. It ends with this component.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return EngineHost.Require().routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine?.running is { } record) EngineHost.Require().routines.Stop(record);
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null) EngineHost.Require().routines.Stop(this, routine);
    }

    public void StopAllCoroutines() => EngineHost.Current?.routines.StopAll(this);

    // ---- delayed steps by name, in game time ----
    /// <summary>Calls the parameterless method of this component named methodName after delay game seconds.</summary>
    public void Invoke(string methodName, float delay) => EngineHost.Require().invokes.Add(this, methodName, delay, -1f);

    /// <summary>Calls the method after the first delay, then every period game seconds.</summary>
    public void InvokeRepeating(string methodName, float firstDelay, float period) =>
        EngineHost.Require().invokes.Add(this, methodName, firstDelay, period);

    public void CancelInvoke(string methodName) => EngineHost.Current?.invokes.Cancel(this, methodName);
    public void CancelInvoke() => EngineHost.Current?.invokes.Cancel(this, null);
    public bool IsInvoking(string methodName) => EngineHost.Current?.invokes.IsInvoking(this, methodName) ?? false;
    public bool IsInvoking() => EngineHost.Current?.invokes.IsInvoking(this, null) ?? false;

    public override string ToString() => sceneObject is null ? GetType().Name : $"{sceneObject.name} ({GetType().Name})";
}
