namespace Engine;

/// <summary>
/// Base of the controls (Button, Toggle, Slider): whether it reacts, and how its target graphic shows
/// its state. A control reacts only while it is interactable and every CanvasGroup above it (up to one
/// that ignores its parents) is interactable too. Colour fades run on real time, so they play while the
/// game is paused.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    // Only the engine's controls exist, so their reactions stay consistent with the router.
    private protected Selectable() { }

    private bool _interactable = true;
    private SelectionState _shown;
    private bool _shownOnce;
    private Color _fadeFrom = Color.white, _fadeTo = Color.white;
    private float _fadeElapsed, _fadeLength;
    private protected bool isPointerInside;
    private protected bool isPointerDown;

    /// <summary>Set by the keyboard focus: the control looks as it does under the pointer.</summary>
    internal bool hasFocusLook;

    /// <summary>False: the control ignores the pointer and shows as disabled.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (awoken) ShowState(instant: false);
        }
    }

    public SelectableTransition transition = SelectableTransition.ColorTint;

    /// <summary>The graphic that shows the state; the Graphic on the same object when not set.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Real seconds a colour tint takes to reach a new state's colour; 0 changes at once.</summary>
    public float fadeDuration = 0.1f;

    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;

    /// <summary>The state the control is in now.</summary>
    public SelectionState currentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (isPointerInside || hasFocusLook) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>True when the control itself and the groups above it let it react.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var components = t.sceneObject.components;
            bool stop = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.enabled || g.isDestroyed) continue;
                if (!g.interactable) return false;
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
        return true;
    }

    protected override void Awake()
    {
        targetGraphic ??= sceneObject.GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        isPointerInside = false;
        isPointerDown = false;
        ShowState(instant: true);
    }

    protected override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        _shownOnce = false;
        // A hidden control comes back looking normal, not stuck in the state it was left in.
        if (targetGraphic is { } g)
        {
            g.transitionTint = Color.white;
            if (g is Image image) image.overrideSprite = null;
        }
    }

    protected override void Update()
    {
        if (!_shownOnce || currentState != _shown) ShowState(instant: false);
        if (_fadeElapsed < _fadeLength && targetGraphic is { } g)
        {
            _fadeElapsed = MathF.Min(_fadeElapsed + Time.unscaledDeltaTime, _fadeLength);
            g.transitionTint = Color.Lerp(_fadeFrom, _fadeTo, _fadeElapsed / _fadeLength);
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        ShowState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ShowState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ShowState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ShowState(instant: false);
    }

    private protected void ShowState(bool instant)
    {
        var state = currentState;
        if (_shownOnce && state == _shown && !instant) return;
        _shown = state;
        _shownOnce = true;
        var g = targetGraphic;
        if (g is null) return;
        switch (transition)
        {
            case SelectableTransition.ColorTint:
                var to = state switch
                {
                    SelectionState.Highlighted => highlightedColor,
                    SelectionState.Pressed => pressedColor,
                    SelectionState.Disabled => disabledColor,
                    _ => normalColor,
                };
                if (instant || !(fadeDuration > 0))
                {
                    g.transitionTint = to;
                    _fadeLength = 0;
                    _fadeElapsed = 0;
                }
                else
                {
                    _fadeFrom = g.transitionTint;
                    _fadeTo = to;
                    _fadeElapsed = 0;
                    _fadeLength = fadeDuration;
                }
                break;
            case SelectableTransition.SpriteSwap:
                if (g is Image image)
                    image.overrideSprite = state switch
                    {
                        SelectionState.Highlighted => highlightedSprite,
                        SelectionState.Pressed => pressedSprite,
                        SelectionState.Disabled => disabledSprite,
                        _ => null,
                    };
                break;
        }
    }
}
