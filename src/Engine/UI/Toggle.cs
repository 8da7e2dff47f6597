namespace Engine;

/// <summary>
/// A control that switches on and off when clicked. Its `graphic` (a check mark, a lit star) is shown only
/// while it is on. In a ToggleGroup, switching one on switches the others off, and the one that is on
/// cannot be switched off unless the group allows it. Setting isOn raises onValueChanged when the state
/// changes; SetIsOnWithoutNotify does not. A document's isOn is the starting state and raises nothing.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private ToggleGroup? _registeredWith;

    private Graphic? _graphic;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            if (awoken) ShowGraphic();
        }
    }

    public UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group = value;
            if (!awoken) return;
            Register();
            if (_isOn && _registeredWith is not null) _registeredWith.ToggledOn(this, notify: true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !_isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Register();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _registeredWith?.Unregister(this);
        _registeredWith = null;
    }

    private void Register()
    {
        var wanted = isActiveAndEnabled ? _group : null;
        if (_registeredWith == wanted) return;
        _registeredWith?.Unregister(this);
        _registeredWith = wanted;
        wanted?.Register(this);
    }

    private void Set(bool value, bool notify)
    {
        if (!awoken)
        {
            _isOn = value; // the designer's starting state
            return;
        }
        if (_isOn == value) return;
        var g = _registeredWith;
        if (!value && g is not null && !g.allowSwitchOff && !g.AnyOtherOn(this)) return; // a group keeps one on
        _isOn = value;
        if (value && g is not null) g.ToggledOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    /// <summary>Switched off by its group because another one came on.</summary>
    internal void TurnOffFromGroup(bool notify)
    {
        if (!_isOn) return;
        _isOn = false;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(false);
    }

    private void ShowGraphic()
    {
        if (_graphic is not null && _graphic.enabled != _isOn) _graphic.enabled = _isOn;
    }
}
