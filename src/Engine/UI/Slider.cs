using System.Numerics;

namespace Engine;

/// <summary>
/// A control for a value between minValue and maxValue (whole numbers only, if asked). Pressing sets the
/// value at the pointer and dragging follows it (no drag threshold); pressing on the handle keeps the
/// handle where it was grabbed. The fill rect is stretched from the start to the value and the handle rect
/// is anchored at the value, inside their parents (the slide areas). Setting value raises onValueChanged
/// when it changes; SetValueWithoutNotify does not. Values a document gives are kept as given until the
/// slider wakes, then clamped, so the order of the fields does not matter.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private Vector2 _grabOffset;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public UiEvent<float> onValueChanged = new();

    public float minValue
    {
        get => _min;
        set
        {
            _min = value;
            Reclamp();
        }
    }

    public float maxValue
    {
        get => _max;
        set
        {
            _max = value;
            Reclamp();
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Reclamp();
        }
    }

    public SliderDirection direction
    {
        get => _direction;
        set
        {
            _direction = value;
            if (awoken) UpdateVisuals();
        }
    }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the way from minValue to maxValue.</summary>
    public float normalizedValue
    {
        get => _max == _min ? 0f : System.Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * System.Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    protected override void Awake()
    {
        base.Awake();
        _value = Clamp(_value);
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        var area = SlideArea();
        if (handleRect is not null && RectLayout.ContainsScreenPoint(handleRect, eventData.position)
            && RectLayout.ScreenPointToLocalPoint(area, eventData.position, out var pointer))
        {
            // Grabbing the handle off-centre must not make it jump to the pointer.
            var handleCentre = RectLayout.GetLocalRect(handleRect).center;
            var centreOnScreen = RectLayout.LocalPointToScreenPoint(handleRect, handleCentre);
            if (RectLayout.ScreenPointToLocalPoint(area, centreOnScreen, out var centre)) _grabOffset = pointer - centre;
        }
        FollowPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        FollowPointer(eventData.position);
    }

    private Transform SlideArea() => handleRect?.parent ?? fillRect?.parent ?? transform;

    private void FollowPointer(Vector2 screenPoint)
    {
        var area = SlideArea();
        if (!RectLayout.ScreenPointToLocalPoint(area, screenPoint, out var local)) return;
        var r = RectLayout.GetLocalRect(area);
        local -= _grabOffset;
        bool horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float span = horizontal ? r.width : r.height;
        if (!(span > 0)) return;
        float t = horizontal ? (local.X - r.xMin) / span : (local.Y - r.yMin) / span;
        if (_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        normalizedValue = t;
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = System.Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Reclamp()
    {
        if (!awoken) return;
        Set(_value, notify: true);
        UpdateVisuals();
    }

    private void Set(float newValue, bool notify)
    {
        if (!awoken)
        {
            _value = newValue;
            return;
        }
        newValue = Clamp(newValue);
        if (newValue == _value) return;
        _value = newValue;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(newValue);
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        bool reverse = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (fillRect is not null)
        {
            fillRect.anchorMin = With(fillRect.anchorMin, axis, reverse ? 1f - n : 0f);
            fillRect.anchorMax = With(fillRect.anchorMax, axis, reverse ? 1f : n);
        }
        if (handleRect is not null)
        {
            float at = reverse ? 1f - n : n;
            handleRect.anchorMin = With(handleRect.anchorMin, axis, at);
            handleRect.anchorMax = With(handleRect.anchorMax, axis, at);
        }
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
