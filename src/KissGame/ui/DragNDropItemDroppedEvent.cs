using Engine;

namespace KissGame.UI;

/// <summary>The event a slot raises when an object settles in it: the object, and whether the slot lists it as allowed.</summary>
public sealed class DragNDropItemDroppedEvent
{
    private Action<SceneObject, bool>[] _listeners = Array.Empty<Action<SceneObject, bool>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<SceneObject, bool> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<SceneObject, bool> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var rest = new List<Action<SceneObject, bool>>(_listeners);
        rest.RemoveAt(i);
        _listeners = rest.ToArray();
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<SceneObject, bool>>();

    /// <summary>Calls the listeners in the order they were added; one that throws is logged and the others still run.</summary>
    public void Invoke(SceneObject item, bool allowed)
    {
        foreach (var listener in _listeners)
        {
            try { listener(item, allowed); }
            catch (Exception e) { PlatformLog.LogException(e, "slot onItemDropped listener"); }
        }
    }
}
