namespace Engine;

/// <summary>
/// Keeps at most one of its toggles on. Without allowSwitchOff it also keeps one on: the one that is on
/// cannot be clicked off, and when the group starts with none on, its first toggle comes on.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>True lets the player switch the last toggle off, leaving none on.</summary>
    public bool allowSwitchOff;

    /// <summary>The enabled toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
            if (t.isOn) return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in _toggles)
            if (t.isOn) return t;
        return null;
    }

    /// <summary>Switches every toggle off, even when the group does not allow it otherwise.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        // Listeners may change the group while it is walked, so it is walked by index.
        for (int i = 0; i < _toggles.Count; i++) _toggles[i].TurnOffFromGroup(notify);
    }

    protected override void Start() => EnsureValidState();

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle)
    {
        foreach (var t in _toggles)
            if (t != toggle && t.isOn) return true;
        return false;
    }

    internal void ToggledOn(Toggle on, bool notify)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != on) _toggles[i].TurnOffFromGroup(notify);
    }

    // A document may start with two on, or (when one must be) none.
    private void EnsureValidState()
    {
        var first = GetFirstActiveToggle();
        if (first is not null) ToggledOn(first, notify: true);
        else if (!allowSwitchOff && _toggles.Count > 0) _toggles[0].isOn = true;
    }
}
