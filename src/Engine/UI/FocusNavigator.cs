using System.Numerics;

namespace Engine;

/// <summary>
/// Keyboard focus over the interface: the arrow keys move a focus between the controls a player could tap
/// now (interactable, shown, and not covered by something above them, so an open popup keeps the focus
/// inside it), Tab and Shift+Tab walk them in reading order, Enter or Space presses the focused one
/// (a button clicks, a toggle flips), and Left/Right move a focused slider. Once a navigation key is
/// used the focused control shows its highlighted state and a ring that follows its picture (round for a
/// round button, a pill for a pill); moving or pressing the pointer hides the ring again, and the pointer
/// over a control moves the focus there without showing it, so the keys go on from where the pointer was.
/// Lists are kept and reused: a frame allocates nothing (a picture's outline is measured once, on its first focus).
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
    private Rect _ringBounds;
    private float _ringRadius;
    private bool _keyboardShown;
    private SceneObject? _lastHovered;

    internal FocusNavigator(UiSystem ui) => _ui = ui;

    /// <summary>The navigator of the running engine, or null before the first canvas.</summary>
    public static FocusNavigator? current => UiSystem.Find(EngineHost.Current)?.focus;

    /// <summary>The focused control, or null.</summary>
    public Selectable? focused => _focused is { } f && IsLive(f) ? f : null;

    /// <summary>True while the focus shows: after a navigation key, until the pointer is used.</summary>
    public bool isShown => focused is not null && _keyboardShown;

    /// <summary>The screen rectangle (top-left origin) the ring goes round: the focused control's picture without its empty margins.</summary>
    public Rect ringBounds => _ringBounds;

    /// <summary>The radius, in screen pixels, of the corners of the shape the ring goes round (half the shorter side for a round picture).</summary>
    public float ringCornerRadius => _ringRadius;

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

        // The pointer in use hides the focus; the keys show it again.
        if (input.pointerDelta != Vector2.Zero || input.Down(KeyCode.Mouse0) || input.Down(KeyCode.Mouse1) || input.Down(KeyCode.Mouse2))
            _keyboardShown = false;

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

        if (focused is { } f)
        {
            _focusedBounds = BoundsOf(f);
            FitRing(f);
        }
        ShowLook();
    }

    // Drawn over every canvas: a plum band with a white one inside, round the picture's shape.
    internal void Draw(IBackend backend)
    {
        if (!isShown || !showRing) return;
        float g = ringGap, t = ringThickness, inner = MathF.Max(2f, t * 0.5f);
        Band(backend, _ringBounds, _ringRadius, g, g + t, ringColor);
        Band(backend, _ringBounds, _ringRadius, MathF.Max(0f, g - inner), g, ringInnerColor);
    }

    // The band between `from` and `to` pixels outside the rounded rectangle r (corner radius `radius`).
    private static void Band(IBackend backend, in Rect r, float radius, float from, float to, Color color)
    {
        if (radius < 0.5f)
        {
            Frame(backend, Rect.MinMax(r.xMin - to, r.yMin - to, r.xMax + to, r.yMax + to), to - from, color);
            return;
        }
        float x0 = r.xMin + radius, x1 = r.xMax - radius, y0 = r.yMin + radius, y1 = r.yMax - radius;
        float inner = radius + from, outer = radius + to;
        if (x1 - x0 > 0.5f)
        {
            Bar(backend, Rect.MinMax(x0, y0 - outer, x1, y0 - inner), color);
            Bar(backend, Rect.MinMax(x0, y1 + inner, x1, y1 + outer), color);
        }
        if (y1 - y0 > 0.5f)
        {
            Bar(backend, Rect.MinMax(x0 - outer, y0, x0 - inner, y1), color);
            Bar(backend, Rect.MinMax(x1 + inner, y0, x1 + outer, y1), color);
        }
        // Screen angles run clockwise from the right (y points down).
        Arc(backend, new Vector2(x1, y0), -MathF.PI / 2, inner, outer, color);
        Arc(backend, new Vector2(x1, y1), 0f, inner, outer, color);
        Arc(backend, new Vector2(x0, y1), MathF.PI / 2, inner, outer, color);
        Arc(backend, new Vector2(x0, y0), MathF.PI, inner, outer, color);
    }

    // A quarter of a ring from angle `start`, in segments short enough to look round.
    private static void Arc(IBackend backend, Vector2 centre, float start, float inner, float outer, Color color)
    {
        int segments = System.Math.Clamp((int)MathF.Ceiling(outer / 3f), 3, 16);
        float step = MathF.PI / 2 / segments;
        var (sinA, cosA) = MathF.SinCos(start);
        for (int i = 1; i <= segments; i++)
        {
            var (sinB, cosB) = MathF.SinCos(start + step * i);
            var a = new Vector2(cosA, sinA);
            var b = new Vector2(cosB, sinB);
            // Outer edge from a to b, then the inner edge back: clockwise on the screen, as a bar's corners are.
            var quad = new QuadCommand
            {
                texture = TextureHandle.none,
                topLeft = centre + a * outer,
                topRight = centre + b * outer,
                bottomRight = centre + b * inner,
                bottomLeft = centre + a * inner,
                tint = color,
            };
            backend.renderer.DrawQuad(quad);
            (sinA, cosA) = (sinB, cosB);
        }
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

    // ---------- the ring's shape ----------

    // The ring goes round the control's own picture, less the picture's empty margins, with its corners'
    // roundness; a control without a picture of its own gets a square ring round all it shows.
    private void FitRing(Selectable control)
    {
        _ringBounds = _focusedBounds;
        _ringRadius = 0f;
        for (int i = 0; i < _ui.hits.Length; i++)
        {
            ref readonly var hit = ref _ui.hits[i];
            if (hit.graphic.sceneObject != control.sceneObject) continue;
            if (hit.graphic is not Image { activeSprite: { } sprite } image) return;
            var shown = hit.ScreenBounds(image.ShownRect(hit.rect));
            var outline = sprite.outline ??= MeasureOutline(sprite);
            float left, top, right, bottom;
            if (image.imageType == ImageType.Sliced)
            {
                // Sliced corners keep their size in sprite pixels, whatever the rectangle's.
                float k = (image.borderScale > 0 ? image.borderScale : 1f) * shown.width / MathF.Max(1e-3f, MathF.Abs(hit.rect.width));
                left = outline.left * sprite.width * k;
                right = outline.right * sprite.width * k;
                top = outline.top * sprite.height * k;
                bottom = outline.bottom * sprite.height * k;
            }
            else
            {
                left = outline.left * shown.width;
                right = outline.right * shown.width;
                top = outline.top * shown.height;
                bottom = outline.bottom * shown.height;
            }
            var visible = Rect.MinMax(shown.xMin + left, shown.yMin + top, shown.xMax - right, shown.yMax - bottom);
            if (visible.width <= 1f || visible.height <= 1f) return;
            _ringBounds = visible;
            _ringRadius = outline.cornerRadius * MathF.Min(visible.width, visible.height);
            return;
        }
    }

    private PictureOutline MeasureOutline(Sprite sprite)
    {
        float k = PictureOutline.MeasureSize / MathF.Max(sprite.width, sprite.height);
        int w = System.Math.Max(1, (int)MathF.Round(sprite.width * k)), h = System.Math.Max(1, (int)MathF.Round(sprite.height * k));
        try
        {
            using var pixels = _ui.host.backend.images.Rasterize(sprite.data, sprite.extension, w, h);
            return PictureOutline.Measure(pixels.premultipliedRgba, pixels.width, pixels.height);
        }
        catch (InvalidDataException)
        {
            // A picture that cannot be drawn is not drawn either: a square ring round its rectangle.
            return PictureOutline.Full;
        }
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
        if (_focused is null || !wasShown)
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
