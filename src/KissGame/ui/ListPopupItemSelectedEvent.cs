using Engine;

namespace KissGame.UI;

/// <summary>The event a list popup raises when a row is tapped: the row's index and its text.</summary>
public sealed class ListPopupItemSelectedEvent
{
    private Action<int, string>[] _listeners = Array.Empty<Action<int, string>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<int, string> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<int, string> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var rest = new List<Action<int, string>>(_listeners);
        rest.RemoveAt(i);
        _listeners = rest.ToArray();
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<int, string>>();

    /// <summary>Calls the listeners in the order they were added; one that throws is logged and the others still run.</summary>
    public void Invoke(int index, string text)
    {
        foreach (var listener in _listeners)
        {
            try { listener(index, text); }
            catch (Exception e) { PlatformLog.LogException(e, "list popup onItemSelected listener"); }
        }
    }
}
