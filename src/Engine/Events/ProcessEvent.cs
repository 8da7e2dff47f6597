namespace Engine;

/// <summary>
/// A process-wide list of callbacks. Raising calls them in order of subscription; with none it does nothing.
/// A callback that throws is logged and the others still run. Raising allocates nothing.
/// </summary>
public sealed class ProcessEvent
{
    private Action[] _callbacks = Array.Empty<Action>();

    public int count => _callbacks.Length;

    public void Add(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callbacks = [.. _callbacks, callback];
    }

    /// <summary>Removes the last subscription of this callback, if any.</summary>
    public void Remove(Action callback) => _callbacks = ListOps.RemoveLast(_callbacks, callback);

    public void Clear() => _callbacks = Array.Empty<Action>();

    public void Raise()
    {
        foreach (var c in _callbacks) // a snapshot: changes during the raise apply to the next one
        {
            try { c(); }
            catch (Exception e) { PlatformLog.LogException(e, "event callback"); }
        }
    }
}

/// <summary>A process-wide list of callbacks with one argument.</summary>
public sealed class ProcessEvent<T>
{
    private Action<T>[] _callbacks = Array.Empty<Action<T>>();

    public int count => _callbacks.Length;

    public void Add(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callbacks = [.. _callbacks, callback];
    }

    public void Remove(Action<T> callback) => _callbacks = ListOps.RemoveLast(_callbacks, callback);

    public void Clear() => _callbacks = Array.Empty<Action<T>>();

    public void Raise(T value)
    {
        foreach (var c in _callbacks)
        {
            try { c(value); }
            catch (Exception e) { PlatformLog.LogException(e, "event callback"); }
        }
    }
}

internal static class ListOps
{
    public static TDelegate[] RemoveLast<TDelegate>(TDelegate[] items, TDelegate item) where TDelegate : Delegate
    {
        for (int i = items.Length - 1; i >= 0; i--)
        {
            if (!items[i].Equals(item)) continue;
            var result = new TDelegate[items.Length - 1];
            Array.Copy(items, 0, result, 0, i);
            Array.Copy(items, i + 1, result, i, items.Length - i - 1);
            return result;
        }
        return items;
    }
}
