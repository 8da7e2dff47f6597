using System.Numerics;

namespace Engine;

/// <summary>
/// Keyboard focus over the interface: the arrow keys move a focus between the controls a player could tap
/// now (interactable, shown, and not covered by something above them, so an open popup keeps the focus
/// inside it), Tab and Shift+Tab walk them in reading order, Enter or Space presses the focused one
/// (a button clicks, a toggle flips), and Left/Right move a focused slider. The focused control shows
/// its highlighted state and a ring around it; the pointer over a control moves the focus there and
/// looks the same. Lists are kept and reused: a frame allocates nothing.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>Ring colour, thickness and gap around the focused control, in screen pixels.</summary>
    public Color ringColor { get; set; } = new(0.227f, 0.145f, 0.251f, 1f);
    public Color ringInnerColor { get; set; } = Color.white;
    public float ringThickness { get; set; } = 5f;
    public float ringGap { get; set; } = 6f;

    /// <summary>
    /// Whether the ring is drawn (for the whole run; off until a game turns it on, so the controls keep only
    /// their highlighted look).
    /// </summary>
    public static bool showRing
    {
        get => RunContext.Peek<FocusRunState>()?.showRing ?? false;
        set => RunContext.Get<FocusRunState>().showRing = value;
    }

    /// <summary>The share of a slider's range one key press moves it.</summary>
    public float sliderStep { get; set; } = 0.1f;

    private readonly UiSystem _ui;
    private readonly List<(Selectable control, Rect bounds)> _candidates = new();
    private Selectable? _focused;
    private Rect _focusedBounds;
    private bool _keyboardShown;
    private SceneObject? _lastHovered;

    internal FocusNavigator(UiSystem ui) => _ui = ui;

    /// <summary>The navigator of the running engine, or null before the first canvas.</summary>
    public static FocusNavigator? current => UiSystem.Find(EngineHost.Current)?.focus;

    /// <summary>The focused control, or null.</summary>
    public Selectable? focused => _focused is { } f && IsLive(f) ? f : null;

    /// <summary>True while the ring shows (after a navigation key, or while the pointer is on the focused control).</summary>
    public bool isShown => focused is not null && (_keyboardShown || IsHovered(_focused!));

    /// <summary>Puts the focus on a control, shown as after a navigation key.</summary>
    public void Focus(Selectable? control)
    {
        SetFocus(control);
        _keyboardShown = control is not null;
        ShowLook();
    }

    /// <summary>The controls the focus can reach now, with their screen rectangles (top-left origin).</summary>
    public IReadOnlyList<(Selectable control, Rect bounds)> Candidates()
    {
        Collect();
        return _candidates;
    }

    // Runs after the pointer was routed, so the hits of this frame are listed.
    internal void Run()
    {
        var input = _ui.host.input;
        Collect();
        if (_focused is not null && !IsCandidate(_focused)) SetFocus(null);

        var hovered = _ui.router.hoveredObject;
        if (hovered != _lastHovered)
        {
            _lastHovered = hovered;
            if (hovered is not null && SelectableOf(hovered) is { } under && IsCandidate(under))
            {
                SetFocus(under);
                _keyboardShown = false;
            }
        }

        bool shift = input.Held(KeyCode.LeftShift) || input.Held(KeyCode.RightShift);
        if (input.Down(KeyCode.Tab)) Step(shift ? -1 : 1);
        if (input.Down(KeyCode.UpArrow)) Move(new Vector2(0, -1));
        if (input.Down(KeyCode.DownArrow)) Move(new Vector2(0, 1));
        if (input.Down(KeyCode.LeftArrow) && !NudgeSlider(-1)) Move(new Vector2(-1, 0));
        if (input.Down(KeyCode.RightArrow) && !NudgeSlider(1)) Move(new Vector2(1, 0));
        if (input.Down(KeyCode.Return) || input.Down(KeyCode.KeypadEnter) || input.Down(KeyCode.Space)) Press();

        if (focused is { } f) _focusedBounds = BoundsOf(f);
        ShowLook();
    }

    // Drawn over every canvas: four plum bars with white ones inside.
    internal void Draw(IBackend backend)
    {
        if (!isShown || !showRing) return;
        var r = _focusedBounds;
        float g = ringGap, t = ringThickness;
        Frame(backend, Rect.MinMax(r.xMin - g - t, r.yMin - g - t, r.xMax + g + t, r.yMax + g + t), t, ringColor);
        Frame(backend, Rect.MinMax(r.xMin - g, r.yMin - g, r.xMax + g, r.yMax + g), MathF.Max(2f, t * 0.5f), ringInnerColor);
    }

    private static void Frame(IBackend backend, Rect outer, float t, Color color)
    {
        Bar(backend, Rect.MinMax(outer.xMin, outer.yMin, outer.xMax, outer.yMin + t), color);
        Bar(backend, Rect.MinMax(outer.xMin, outer.yMax - t, outer.xMax, outer.yMax), color);
        Bar(backend, Rect.MinMax(outer.xMin, outer.yMin + t, outer.xMin + t, outer.yMax - t), color);
        Bar(backend, Rect.MinMax(outer.xMax - t, outer.yMin + t, outer.xMax, outer.yMax - t), color);
    }

    private static void Bar(IBackend backend, Rect r, Color color)
    {
        var quad = new QuadCommand
        {
            texture = TextureHandle.none,
            topLeft = new Vector2(r.xMin, r.yMin),
            topRight = new Vector2(r.xMax, r.yMin),
            bottomRight = new Vector2(r.xMax, r.yMax),
            bottomLeft = new Vector2(r.xMin, r.yMax),
            tint = color,
        };
        backend.renderer.DrawQuad(quad);
    }

    // ---------- moving ----------

    private void Step(int direction)
    {
        if (_candidates.Count == 0) return;
        _keyboardShown = true;
        SortReadingOrder();
        int at = _focused is null ? -1 : IndexOf(_focused);
        int next = at < 0 ? (direction > 0 ? 0 : _candidates.Count - 1) : (at + direction + _candidates.Count) % _candidates.Count;
        SetFocus(_candidates[next].control);
    }

    private void Move(Vector2 direction)
    {
        if (_candidates.Count == 0) return;
        bool wasShown = _keyboardShown;
        _keyboardShown = true;
        if (_focused is null || !wasShown && !IsHovered(_focused))
        {
            // The first key only shows where the focus is (or puts it on the first control).
            if (_focused is null)
            {
                SortReadingOrder();
                SetFocus(_candidates[0].control);
            }
            return;
        }
        var from = Center(BoundsOf(_focused));
        // Prefer what lies within 45 degrees of the key's direction; else anything on that side.
        var best = Nearest(from, direction, cone: true) ?? Nearest(from, direction, cone: false);
        if (best is not null) SetFocus(best);
    }

    private Selectable? Nearest(Vector2 from, Vector2 direction, bool cone)
    {
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (control, bounds) in _candidates)
        {
            if (control == _focused) continue;
            var d = Center(bounds) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(direction.X != 0 ? d.Y : d.X);
            if (cone && across > along) continue;
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = control;
            }
        }
        return best;
    }

    private bool NudgeSlider(int sign)
    {
        if (focused is not Slider slider || !_keyboardShown) return false;
        float step = (slider.maxValue - slider.minValue) * sliderStep;
        slider.value = System.Math.Clamp(slider.value + sign * step, slider.minValue, slider.maxValue);
        return true;
    }

    private void Press()
    {
        if (!_keyboardShown || focused is not { } f || !f.IsInteractable()) return;
        switch (f)
        {
            case Button button: button.onClick.Invoke(); break;
            case Toggle toggle: toggle.isOn = !toggle.isOn; break;
        }
    }

    // ---------- the reachable controls ----------

    private void Collect()
    {
        _candidates.Clear();
        for (int i = 0; i < _ui.hits.Length; i++)
        {
            var graphic = _ui.hits[i].graphic;
            if (!graphic.isActiveAndEnabled) continue;
            var control = SelectableOf(graphic.sceneObject);
            if (control is null || !control.isActiveAndEnabled || !control.IsInteractable()) continue;
            var bounds = _ui.hits[i].ScreenBounds();
            // Covered controls (under a popup's overlay, say) cannot be tapped, so they cannot be focused.
            var top = _ui.Raycast(Center(bounds));
            if (top is null || SelectableOf(top.sceneObject) != control) continue;
            int at = IndexOf(control);
            if (at < 0) _candidates.Add((control, bounds));
            else _candidates[at] = (control, Union(_candidates[at].bounds, bounds));
        }
    }

    private bool IsCandidate(Selectable control) => IndexOf(control) >= 0;

    private int IndexOf(Selectable control)
    {
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i].control == control) return i;
        return -1;
    }

    private Rect BoundsOf(Selectable control)
    {
        int at = IndexOf(control);
        return at >= 0 ? _candidates[at].bounds : _focusedBounds;
    }

    private void SortReadingOrder()
    {
        // Rows first (controls whose centres are within a third of a control's height share a row), then left to right.
        for (int i = 1; i < _candidates.Count; i++)
        {
            var item = _candidates[i];
            int j = i - 1;
            while (j >= 0 && ReadsAfter(_candidates[j].bounds, item.bounds))
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }
            _candidates[j + 1] = item;
        }
    }

    private static bool ReadsAfter(Rect a, Rect b)
    {
        var ca = Center(a);
        var cb = Center(b);
        float rowTolerance = MathF.Min(a.height, b.height) / 3f;
        if (MathF.Abs(ca.Y - cb.Y) > rowTolerance) return ca.Y > cb.Y;
        return ca.X > cb.X;
    }

    private void SetFocus(Selectable? control)
    {
        if (_focused == control) return;
        if (_focused is not null) _focused.hasFocusLook = false;
        _focused = control;
        if (control is not null) _focusedBounds = BoundsOf(control);
    }

    // The pointer gives its own highlighted look; the keys give the same one.
    private void ShowLook()
    {
        if (_focused is { } f) f.hasFocusLook = _keyboardShown;
    }

    private bool IsHovered(Selectable control) => _ui.router.hoveredObject is { } h && SelectableOf(h) == control;

    private static bool IsLive(Selectable s) => !s.isDestroyed && s.isActiveAndEnabled;

    private static Selectable? SelectableOf(SceneObject? so)
    {
        for (var t = so?.transform; t is not null; t = t.parent)
        {
            var components = t.sceneObject.components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Selectable s && !s.isDestroyed) return s;
        }
        return null;
    }

    private static Vector2 Center(in Rect r) => new(r.x + r.width * 0.5f, r.y + r.height * 0.5f);

    private static Rect Union(in Rect a, in Rect b) =>
        Rect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));
}

/// <summary>The keyboard focus's process-wide settings.</summary>
public sealed class FocusRunState
{
    public bool showRing;
}
