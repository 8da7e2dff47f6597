using System.Reflection;

namespace Engine;

/// <summary>Common part of interface events: the designer's persistent listeners.</summary>
public abstract class UiEventBase
{
    private readonly List<PersistentListener> _persistent = new();

    internal abstract Type? valueType { get; }

    public int GetPersistentEventCount() => _persistent.Count;
    public string GetPersistentMethodName(int index) => _persistent[index].methodName;
    public SceneObject? GetPersistentTarget(int index) => _persistent[index].target;
    public PersistentListener GetPersistentListener(int index) => _persistent[index];

    /// <summary>Adds a designer listener; false with the reason when its method cannot be found.</summary>
    public bool AddPersistentListener(PersistentListener listener, out string? problem)
    {
        if (!listener.TryBind(valueType, out problem)) return false;
        _persistent.Add(listener);
        return true;
    }

    protected void InvokePersistent(object? value)
    {
        foreach (var p in _persistent)
        {
            try { p.invoker?.Invoke(value); }
            catch (TargetInvocationException e) { PlatformLog.LogException(e.InnerException ?? e, $"listener {p.methodName} on '{p.target?.name}'"); }
            catch (Exception e) { PlatformLog.LogException(e, $"listener {p.methodName} on '{p.target?.name}'"); }
        }
    }

    internal IReadOnlyList<PersistentListener> persistentListeners => _persistent;
    internal void CopyPersistentFrom(UiEventBase other, Func<SceneObject?, SceneObject?> remap)
    {
        foreach (var p in other._persistent)
        {
            var copy = new PersistentListener(remap(p.target), p.componentType, p.methodName, p.argument, p.passEventValue);
            if (copy.TryBind(valueType, out _)) _persistent.Add(copy);
        }
    }
}

/// <summary>An interface event without a value (a button's click): designer listeners first, then runtime ones.</summary>
public sealed class UiEvent : UiEventBase
{
    private Action[] _runtime = Array.Empty<Action>();

    internal override Type? valueType => null;

    public void AddListener(Action listener) => _runtime = [.. _runtime, listener];
    public void RemoveListener(Action listener) => _runtime = ListOps.RemoveLast(_runtime, listener);

    /// <summary>Drops the runtime listeners; the designer's stay.</summary>
    public void RemoveAllListeners() => _runtime = Array.Empty<Action>();

    public int runtimeListenerCount => _runtime.Length;

    public void Invoke()
    {
        InvokePersistent(null);
        foreach (var l in _runtime)
        {
            try { l(); }
            catch (Exception e) { PlatformLog.LogException(e, "event listener"); }
        }
    }
}

/// <summary>An interface event with a value (a toggle's state, a slider's value).</summary>
public sealed class UiEvent<T> : UiEventBase
{
    private Action<T>[] _runtime = Array.Empty<Action<T>>();

    internal override Type? valueType => typeof(T);

    public void AddListener(Action<T> listener) => _runtime = [.. _runtime, listener];
    public void RemoveListener(Action<T> listener) => _runtime = ListOps.RemoveLast(_runtime, listener);
    public void RemoveAllListeners() => _runtime = Array.Empty<Action<T>>();
    public int runtimeListenerCount => _runtime.Length;

    public void Invoke(T value)
    {
        // The value is boxed only for designer listeners, so an event nobody set up in a document costs nothing.
        if (GetPersistentEventCount() > 0) InvokePersistent(value);
        foreach (var l in _runtime)
        {
            try { l(value); }
            catch (Exception e) { PlatformLog.LogException(e, "event listener"); }
        }
    }
}
