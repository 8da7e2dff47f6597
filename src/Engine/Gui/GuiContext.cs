using System.Numerics;

namespace Engine;

/// <summary>
/// The immediate-mode GUI of one engine. Controls decide and draw in the same call: each reads this frame's
/// pointer, registers the area it takes (GuiHitZones), and draws through the painter.
///
/// Who gets a press: the control that was on top under the press point in the last frame (windows cover
/// what was drawn before them, controls in a window cover its drag area) or one at exactly its place (a
/// page swapped for another), else the first control drawn under it. A press followed by a release inside
/// the same control clicks it. Ids are given in drawing
/// order inside each window and scroll view, so they stay the same from frame to frame while a page keeps
/// its shape.
///
/// Gui.color, backgroundColor, contentColor, enabled and tooltip start afresh each frame. The frame's work
/// ends in the AfterDraw phase: zones are kept for the next frame and a finished press lets go.
/// </summary>
internal sealed class GuiContext : IFrameSystem
{

    /// <summary>Pixels the pointer moves after a press in a scroll view before it drags the content.</summary>
    internal const float DragThreshold = 8f;

    private const int WindowSalt = 0x3C6EF372;
    private const int ScrollSalt = 0x1B873593;

    public readonly EngineHost host;
    public readonly GuiZoneSet zones = new();
    public readonly GuiPointer pointer = new();
    public readonly GuiPainter painter;
    public readonly GuiLayoutEngine layout;
    private readonly GuiTextEditor _editor = new();

    /// <summary>Contents the string overloads and text fields lend their text to for the length of one call (one per engine: engines may run side by side).</summary>
    internal readonly GuiContent scratchContent = new(), fieldContent = new();
    private GuiSkin? _skin;
    private int _frame = -1;

    public Color color = Color.white, backgroundColor = Color.white, contentColor = Color.white;
    public bool enabled = true;
    public string tooltip = "";

    // Ids, drawing order, coordinates and clip of the scope being drawn (top level, a window, a scroll view).
    private int _scope, _ordinal, _order, _scrollParent;
    private Vector2 _origin;
    private readonly Stack<SavedScope> _scopes = new();

    private struct SavedScope
    {
        public int scope, ordinal, scrollParent;
        public Vector2 origin;
        public Rect? clip;
    }

    private struct OpenWindow
    {
        public int scope, order;
        public Rect rect;
        public Vector2 moved;
    }

    private OpenWindow[] _windows = new OpenWindow[4];
    private int _windowDepth;

    private struct OpenScroll
    {
        public Rect view;
        public Vector2 scroll, content, port;
        public int scopeDepth;
    }

    private readonly Stack<OpenScroll> _scrolls = new();

    // The pointer: which control holds it since its press, and which field has the keyboard.
    public int activeId;
    public int focusId;
    private Vector2 _activePointer;
    private bool _pressTaken, _focusClaimed, _pressOwnerDrawn;
    private int _fallbackId;
    private bool _fallbackFocus;
    private bool _hasPressOwner, _hasHoverOwner;
    private GuiZone _pressOwner, _hoverOwner;
    private int _wheelOwner;
    private bool _wheelTaken;

    // A press inside a scroll view, which turns into a drag of its content once the pointer moves far enough.
    private int _scrollDragId;
    private Vector2 _scrollDragFrom, _scrollDragStart;
    private bool _scrollDragging;

    private bool _warnedDrag, _warnedUnbalanced;

    private GuiContext(EngineHost host)
    {
        this.host = host;
        painter = new GuiPainter(this);
        layout = new GuiLayoutEngine(this);
        host.AddFrameSystem(FramePhase.AfterDraw, this);
    }

    public static GuiContext For(EngineHost host) => host.systems.gui ??= new GuiContext(host);

    public static GuiContext? Find(EngineHost? host) => host?.systems.gui;

    /// <summary>The GUI of the running engine, ready for this frame's controls.</summary>
    public static GuiContext Current
    {
        get
        {
            var gui = For(EngineHost.Require());
            gui.EnsureFrame();
            return gui;
        }
    }

    public GuiSkin skin
    {
        get => _skin ??= GuiSkin.CreateDefault();
        set => _skin = value;
    }

    /// <summary>The clip drawing is limited to now (a window's or scroll view's visible area), screen pixels.</summary>
    public Rect? clip { get; private set; }

    // ---------- the frame ----------

    public void EnsureFrame()
    {
        int frame = host.frameCount;
        if (frame == _frame) return;
        _frame = frame;
        BeginFrame();
    }

    private void BeginFrame()
    {
        pointer.Read(host.input);
        color = backgroundColor = contentColor = Color.white;
        enabled = true;
        tooltip = "";
        _scope = _ordinal = _order = _scrollParent = 0;
        _origin = default;
        clip = null;
        _scopes.Clear();
        _scrolls.Clear();
        _windowDepth = 0;
        _pressTaken = _focusClaimed = _fallbackFocus = _wheelTaken = _pressOwnerDrawn = false;
        _fallbackId = 0;
        _hasPressOwner = pointer.pressed && zones.TryTopmost(pointer.pressPosition, out _pressOwner);
        _hasHoverOwner = zones.TryTopmost(pointer.position, out _hoverOwner);
        // The wheel goes to the scroll view under the pointer; -1: nothing of the GUI was there last frame.
        _wheelOwner = !_hasHoverOwner ? -1 : _hoverOwner.isScrollView ? _hoverOwner.id : _hoverOwner.scrollParent;
        layout.BeginFrame(new Rect(0, 0, host.backend.screenWidth, host.backend.screenHeight));
    }

    /// <summary>After the GUI passes: settles the frame's press and keeps its zones for the next frame.</summary>
    public void RunFrame(FramePhase phase)
    {
        EnsureFrame();
        bool unbalanced = layout.EndFrame() | _scopes.Count > 0;
        if (unbalanced && !_warnedUnbalanced)
        {
            _warnedUnbalanced = true;
            PlatformLog.LogWarning("A GUI group or scroll view was begun and not ended in this frame's OnGui; it was closed at the end of the frame. Pair every Begin… with its End… in the same OnGui.");
        }
        _scopes.Clear();
        _scrolls.Clear();
        SetClip(null);

        // The control on top last frame was not drawn this frame: the first control under the press takes it.
        if (pointer.pressed && !_pressTaken && !_pressOwnerDrawn && _fallbackId != 0)
        {
            activeId = _fallbackId;
            _activePointer = pointer.pressPosition;
            if (_fallbackFocus)
            {
                focusId = _fallbackId;
                _focusClaimed = true;
            }
        }
        if (pointer.pressed && !_focusClaimed) focusId = 0; // a press elsewhere takes the keyboard from the field
        if (!pointer.held)
        {
            activeId = 0;
            _scrollDragId = 0;
            _scrollDragging = false;
        }
        zones.EndFrame();
    }

    // ---------- ids, coordinates, clip ----------

    public int NextId() => Mix(_scope, ++_ordinal);

    private int NextOrder() => ++_order;

    private static int Mix(int a, int b)
    {
        unchecked
        {
            uint h = (uint)a * 0x9E3779B1u + (uint)b * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0xC2B2AE3Du;
            h ^= h >> 13;
            return (int)(h | 1u); // never 0, which means "no control"
        }
    }

    /// <summary>A rectangle of the current scope (window or scroll view content) in screen pixels.</summary>
    public Rect ToScreen(Rect local) => new(local.x + _origin.X, local.y + _origin.Y, local.width, local.height);

    public Rect VisiblePart(Rect screen) => clip is Rect c ? Intersect(screen, c) : screen;

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void SetClip(Rect? r)
    {
        if (r == clip) return;
        clip = r;
        host.backend.renderer.SetClip(r);
    }

    private void PushScope(int scope, Vector2 origin, Rect? newClip, int scrollParent)
    {
        _scopes.Push(new SavedScope { scope = _scope, ordinal = _ordinal, scrollParent = _scrollParent, origin = _origin, clip = clip });
        _scope = scope;
        _ordinal = 0;
        _origin = origin;
        _scrollParent = scrollParent;
        SetClip(newClip);
    }

    private void PopScopesTo(int depth)
    {
        while (_scopes.Count > depth)
        {
            var s = _scopes.Pop();
            _scope = s.scope;
            _ordinal = s.ordinal;
            _scrollParent = s.scrollParent;
            _origin = s.origin;
            SetClip(s.clip);
        }
    }

    // ---------- the pointer ----------

    internal struct Interaction
    {
        public Rect visible;
        public bool hover, held, clicked;
    }

    /// <summary>Registers a control's area and works out what the pointer does to it this frame.</summary>
    private Interaction Interact(int id, Rect screen, bool takesFocus, int order = 0, bool isScrollView = false, bool takesPress = true)
    {
        var it = new Interaction { visible = VisiblePart(screen) };
        if (it.visible.width <= 0 || it.visible.height <= 0) return it;
        zones.Add(new GuiZone { rect = it.visible, id = id, order = order > 0 ? order : NextOrder(), scrollParent = _scrollParent, isScrollView = isScrollView });
        if (_hasPressOwner && _pressOwner.id == id) _pressOwnerDrawn = true;
        if (!enabled) return it;

        // A press held since an earlier frame ends (a release then a new press in one frame ends it too).
        if (activeId == id && pointer.released && !(pointer.pressed && pointer.releasedAfterPress))
        {
            it.clicked = it.visible.Contains(pointer.releasePosition);
            activeId = 0;
        }
        if (takesPress && pointer.pressed && TakePress(id, it.visible, takesFocus))
        {
            activeId = id;
            _activePointer = pointer.pressPosition;
            if (pointer.releasedAfterPress)
            {
                it.clicked = it.visible.Contains(pointer.releasePosition);
                activeId = 0;
            }
        }
        it.held = activeId == id;
        it.hover = Hovered(id, it.visible);
        return it;
    }

    private bool TakePress(int id, Rect visible, bool takesFocus)
    {
        if (_pressTaken || !visible.Contains(pointer.pressPosition)) return false;
        if (_hasPressOwner && !IsOwner(_pressOwner, id, visible))
        {
            if (_fallbackId == 0)
            {
                _fallbackId = id;
                _fallbackFocus = takesFocus;
            }
            return false;
        }
        _pressTaken = true;
        if (takesFocus)
        {
            focusId = id;
            _focusClaimed = true;
        }
        return true;
    }

    private bool Hovered(int id, Rect visible)
    {
        if (!visible.Contains(pointer.position)) return false;
        if (activeId != 0 && activeId != id) return false;
        return !_hasHoverOwner || IsOwner(_hoverOwner, id, visible);
    }

    // The zone on top last frame is this control's: the same id, or (a page replaced by another in one
    // frame, ids counted afresh) a control at exactly the same place.
    private static bool IsOwner(in GuiZone zone, int id, Rect visible) => zone.id == 0 || zone.id == id || zone.rect == visible;

    private static GuiStyleState StateOf(GuiStyle s, in Interaction it, bool on)
    {
        bool pressed = it.held && it.hover;
        if (on) return pressed ? s.onActive : it.hover ? s.onHover : s.onNormal;
        return pressed ? s.active : it.hover ? s.hover : s.normal;
    }

    private void NoteTooltip(GuiContent content)
    {
        if (content.tooltip.Length > 0) tooltip = content.tooltip;
    }

    // ---------- controls (rectangles in screen pixels) ----------

    /// <summary>A box or a label: background and content, no input.</summary>
    public void Static(Rect r, GuiContent content, GuiStyle style)
    {
        painter.Background(r, style, style.normal);
        painter.Content(style.padding.Remove(r), content, style, style.normal);
        if (content.tooltip.Length > 0 && VisiblePart(r).Contains(pointer.position)) tooltip = content.tooltip;
    }

    public bool Button(Rect r, GuiContent content, GuiStyle style)
    {
        var it = Interact(NextId(), r, takesFocus: false);
        var state = StateOf(style, it, on: false);
        painter.Background(r, style, state);
        painter.Content(style.padding.Remove(r), content, style, state);
        if (it.hover) NoteTooltip(content);
        return it.clicked;
    }

    public bool Toggle(Rect r, bool value, GuiContent content, GuiStyle style)
    {
        var it = Interact(NextId(), r, takesFocus: false);
        if (it.clicked) value = !value;
        var state = StateOf(style, it, value);
        painter.Background(r, style, state);
        var inner = style.padding.Remove(r);
        if (style.showCheckBox && content.image is null)
        {
            float used = painter.CheckBox(inner, style, value, it.hover, it.held && it.hover);
            inner = new Rect(inner.x + used, inner.y, MathF.Max(0, inner.width - used), inner.height);
        }
        painter.Content(inner, content, style, state);
        if (it.hover) NoteTooltip(content);
        return value;
    }

    /// <summary>A one-line text field; with a mask character every character is drawn as the mask.</summary>
    public string TextField(Rect r, string? text, int maxLength, char mask, GuiStyle style)
    {
        int id = NextId();
        var it = Interact(id, r, takesFocus: true);
        text = GuiTextEditor.Limit(text ?? "", maxLength);
        bool focused = focusId == id && enabled && it.visible.width > 0;
        if (focused)
        {
            text = _editor.Apply(text, host.input.events, maxLength, out bool finished);
            if (finished)
            {
                focusId = 0;
                focused = false;
            }
        }
        var state = it.held && it.hover ? style.active : focused ? style.focused : it.hover ? style.hover : style.normal;
        painter.Background(r, style, state);

        string shown = Shown(text, mask);
        var inner = style.padding.Remove(r);
        int px = painter.FontPixels(style);
        float width = shown.Length > 0 ? host.backend.text.Measure(shown, px).X : 0;
        float caretX;
        if (width > inner.width)
        {
            // Too long for the field: its end stays in view, cut at the field's edges.
            var outer = clip;
            SetClip(VisiblePart(inner));
            painter.StateText(shown, new Rect(inner.xMax - width, inner.y, width, inner.height), style, state, GuiPainter.LeftOf(style.alignment));
            SetClip(outer);
            caretX = inner.xMax - 1;
        }
        else
        {
            painter.StateText(shown, inner, style, state, style.alignment);
            caretX = inner.x + (inner.width - width) * GuiPainter.Horizontal(style.alignment) + width;
        }
        if (focused && ((long)(host.time.realtime * 2) & 1) == 0)
        {
            float line = MathF.Min(inner.height, painter.LineHeight(px));
            float top = inner.y + (inner.height - line) * GuiPainter.Vertical(style.alignment);
            painter.Fill(new Rect(MathF.Round(caretX), top, MathF.Max(1, MathF.Round(px / 12f)), line), painter.TextColor(state));
        }
        return text;
    }

    /// <summary>What a text field shows for its text: the text, or one mask character per character.</summary>
    public string Shown(string text, char mask) => mask != '\0' ? _editor.Mask(mask, GuiTextEditor.CharacterCount(text)) : text;

    // ---------- windows ----------

    /// <summary>The height of a window's title band in the skin.</summary>
    public float TitleBarHeight()
    {
        var title = skin.windowTitle;
        return MathF.Ceiling(painter.LineHeight(painter.FontPixels(title)) + title.padding.vertical);
    }

    public Rect Window(int id, Rect local, Action<int>? contents, GuiContent title, GuiStyle style)
    {
        var r = ToScreen(local);
        int scope = Mix(id, WindowSalt);
        int order = NextOrder();
        // The window's area covers what was drawn before it; a press on its bare body does nothing.
        Interact(Mix(scope, 0), r, takesFocus: false, order, takesPress: false);
        painter.Background(r, style, style.normal);

        var titleStyle = skin.windowTitle;
        float band = MathF.Min(TitleBarHeight(), r.height);
        float edge = style.borderWidth;
        var bandRect = new Rect(r.x + edge, r.y + edge, MathF.Max(0, r.width - 2 * edge), MathF.Max(0, band - edge));
        painter.Background(bandRect, titleStyle, titleStyle.normal);
        painter.Content(titleStyle.padding.Remove(bandRect), title, titleStyle, titleStyle.normal);

        if (_windowDepth == _windows.Length) Array.Resize(ref _windows, _windows.Length * 2);
        int slot = _windowDepth++;
        _windows[slot] = new OpenWindow { scope = scope, order = order, rect = r };

        var contentRect = new Rect(r.x + style.padding.left, r.y + band + style.padding.top,
            MathF.Max(0, r.width - style.padding.horizontal), MathF.Max(0, r.height - band - style.padding.vertical));
        int depth = _scopes.Count;
        int scrolls = _scrolls.Count;
        PushScope(scope, r.position, VisiblePart(r), 0);
        layout.BeginWindow(id, contentRect);
        try
        {
            contents?.Invoke(id);
        }
        finally
        {
            layout.EndWindow();
            while (_scrolls.Count > scrolls) _scrolls.Pop();
            PopScopesTo(depth);
            _windowDepth = slot;
        }
        var moved = _windows[slot].moved;
        return moved == Vector2.Zero ? local : KeepReachable(local, r, moved, band);
    }

    // A dragged window keeps its title band on screen, so it can always be dragged back.
    private Rect KeepReachable(Rect local, Rect screen, Vector2 moved, float band)
    {
        float w = host.backend.screenWidth, h = host.backend.screenHeight;
        float keep = MathF.Min(48, screen.width);
        float x = System.Math.Clamp(screen.x + moved.X, keep - screen.width, MathF.Max(keep - screen.width, w - keep));
        float y = System.Math.Clamp(screen.y + moved.Y, 0, MathF.Max(0, h - MathF.Max(band, 1)));
        return new Rect(local.x + (x - screen.x), local.y + (y - screen.y), local.width, local.height);
    }

    /// <summary>Lets the window be moved by dragging the area (in the window's own coordinates).</summary>
    public void DragWindow(Rect area)
    {
        if (_windowDepth == 0)
        {
            if (!_warnedDrag)
            {
                _warnedDrag = true;
                PlatformLog.LogWarning("Gui.DragWindow was called outside the contents of a Gui.Window and does nothing there; call it from the window's drawing function.");
            }
            return;
        }
        ref var w = ref _windows[_windowDepth - 1];
        var screen = new Rect(w.rect.x + area.x, w.rect.y + area.y, area.width, area.height);
        int id = Mix(w.scope, -1);
        bool wasDragging = activeId == id;
        if (wasDragging) Follow(ref w);
        Interact(id, screen, takesFocus: false, w.order);
        if (!wasDragging && activeId == id) Follow(ref w); // pressed, and maybe moved, in this frame
    }

    private void Follow(ref OpenWindow w)
    {
        var p = pointer.position;
        w.moved += p - _activePointer;
        _activePointer = p;
    }

    // ---------- scroll views ----------

    public float BarThickness()
    {
        var bar = skin.scrollbar;
        return bar.fixedWidth > 0 ? bar.fixedWidth : MathF.Max(6, MathF.Round(painter.FontPixels(skin.label) * 0.4f));
    }

    /// <summary>
    /// Registers a scroll view and moves its position by this frame's wheel and content drag, kept inside
    /// the content when its size is known (port: the part of the view the content shows in).
    /// </summary>
    public Vector2 ScrollInput(int id, Rect view, Vector2 scroll, Vector2 content, Vector2 port, bool contentKnown)
    {
        var it = Interact(id, view, takesFocus: false, isScrollView: true);
        var visible = it.visible;
        if (enabled && visible.width > 0 && visible.height > 0)
        {
            if (pointer.wheel != 0 && !_wheelTaken && (_wheelOwner == id || (_wheelOwner == -1 && visible.Contains(pointer.position))))
            {
                scroll.Y -= pointer.wheel * 3 * painter.LineHeight(painter.FontPixels(skin.label));
                _wheelTaken = true;
            }
            if (pointer.pressed && visible.Contains(pointer.pressPosition) && PressIsIn(id))
            {
                _scrollDragId = id;
                _scrollDragFrom = pointer.pressPosition;
                _scrollDragStart = scroll;
                _scrollDragging = false;
            }
            if (_scrollDragId == id && (pointer.held || pointer.released))
            {
                var delta = pointer.position - _scrollDragFrom;
                if (!_scrollDragging && delta.Length() >= DragThreshold)
                {
                    _scrollDragging = true;
                    activeId = id; // the control under the press no longer gets a click
                }
                if (_scrollDragging) scroll = _scrollDragStart - delta;
            }
        }
        if (float.IsNaN(scroll.X) || float.IsInfinity(scroll.X)) scroll.X = 0;
        if (float.IsNaN(scroll.Y) || float.IsInfinity(scroll.Y)) scroll.Y = 0;
        if (contentKnown)
        {
            scroll.X = System.Math.Clamp(scroll.X, 0, MathF.Max(0, content.X - port.X));
            scroll.Y = System.Math.Clamp(scroll.Y, 0, MathF.Max(0, content.Y - port.Y));
        }
        return scroll;
    }

    // The press lies on this view's own area or on a control directly inside it.
    private bool PressIsIn(int id) =>
        !_hasPressOwner || _pressOwner.id == id || (_pressOwner.scrollParent == id && !_pressOwner.isScrollView);

    /// <summary>Starts drawing a scroll view's content: its own ids, coordinates from the content's corner, clipped to the view.</summary>
    public void BeginScrollContent(int id, Rect view, Vector2 contentOrigin) =>
        PushScope(Mix(id, ScrollSalt), contentOrigin, VisiblePart(view), id);

    public void EndScrollContent(Rect view, Vector2 scroll, Vector2 content, Vector2 port, int depth)
    {
        DrawBars(view, scroll, content, port);
        PopScopesTo(depth);
    }

    public int scopeDepth => _scopes.Count;

    private void DrawBars(Rect view, Vector2 scroll, Vector2 content, Vector2 port)
    {
        float t = BarThickness();
        bool dragging = _scrollDragging && activeId != 0;
        var track = skin.scrollbar;
        var thumb = skin.scrollbarThumb;
        var thumbState = dragging ? thumb.active : VisiblePart(view).Contains(pointer.position) ? thumb.hover : thumb.normal;
        if (content.Y > port.Y + 0.5f)
        {
            var bar = new Rect(view.xMax - t, view.y, t, port.Y);
            painter.Background(bar, track, track.normal);
            float length = MathF.Max(2 * t, bar.height * port.Y / content.Y);
            float at = (bar.height - length) * (scroll.Y / (content.Y - port.Y));
            painter.Background(new Rect(bar.x, bar.y + at, t, length), thumb, thumbState);
        }
        if (content.X > port.X + 0.5f)
        {
            var bar = new Rect(view.x, view.yMax - t, port.X, t);
            painter.Background(bar, track, track.normal);
            float length = MathF.Max(2 * t, bar.width * port.X / content.X);
            float at = (bar.width - length) * (scroll.X / (content.X - port.X));
            painter.Background(new Rect(bar.x + at, bar.y, length, t), thumb, thumbState);
        }
    }

    /// <summary>A scroll view at a rectangle showing content of a known size; its contents use coordinates from the content's corner.</summary>
    public Vector2 BeginScrollView(Rect r, Vector2 scroll, Vector2 contentSize)
    {
        int id = NextId();
        float t = BarThickness();
        var port = new Vector2(r.width, r.height);
        if (contentSize.Y > port.Y) port.X -= t;
        if (contentSize.X > port.X) port.Y -= t;
        if (contentSize.Y > port.Y && port.X == r.width) port.X -= t;
        scroll = ScrollInput(id, r, scroll, contentSize, port, contentKnown: true);
        painter.Background(r, skin.scrollView, skin.scrollView.normal);
        int depth = _scopes.Count;
        BeginScrollContent(id, r, new Vector2(r.x - scroll.X, r.y - scroll.Y));
        _scrolls.Push(new OpenScroll { view = r, scroll = scroll, content = contentSize, port = port, scopeDepth = depth });
        return scroll;
    }

    public void EndScrollView()
    {
        if (_scrolls.Count == 0 || _scrolls.Peek().scopeDepth >= _scopes.Count)
        {
            if (!_warnedUnbalanced)
            {
                _warnedUnbalanced = true;
                PlatformLog.LogWarning("Gui.EndScrollView was called without an open Gui.BeginScrollView; it was ignored. Pair them in the same OnGui.");
            }
            return;
        }
        var s = _scrolls.Pop();
        EndScrollContent(s.view, s.scroll, s.content, s.port, s.scopeDepth);
    }
}
