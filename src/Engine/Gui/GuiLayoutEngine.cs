using System.Numerics;

namespace Engine;

/// <summary>
/// The layout form of the GUI: open groups (innermost last) inside roots. A root is the screen (layout at
/// the top level flows down from the screen's top-left corner in drawing order), a window's content area,
/// or an area begun with GuiLayout.BeginArea. Groups are kept per place in the page and reused from frame to
/// frame (see GuiLayoutGroup), so a page of a steady shape lays out exactly and allocates nothing.
/// </summary>
internal sealed class GuiLayoutEngine
{
    private enum RootKind { Screen, Window, Area }

    private readonly GuiContext _gui;
    private readonly GuiLayoutPool _pool = new();
    private readonly GuiLayoutGroup _screen = new(GuiLayoutGroup.Kind.Vertical);
    private readonly Dictionary<int, GuiLayoutGroup> _windows = new();
    private readonly List<GuiLayoutGroup> _areas = new();
    private readonly List<GuiLayoutGroup> _open = new();
    private readonly List<(int index, RootKind kind)> _roots = new();
    private Rect _screenRect;
    private int _areaCount;
    private bool _unbalanced;

    public GuiLayoutEngine(GuiContext gui) => _gui = gui;

    /// <summary>The rectangle (screen pixels) of the last layout control, group or scroll view placed.</summary>
    public Rect lastRect;

    public int openCount => _open.Count;
    internal GuiLayoutPool pool => _pool;

    public void BeginFrame(Rect screen)
    {
        _screenRect = screen;
        _open.Clear();
        _roots.Clear();
        _areaCount = 0;
        _unbalanced = false;
        lastRect = default;
    }

    /// <summary>Closes what is still open; true when a group, area or scroll view was left without its End.</summary>
    public bool EndFrame()
    {
        while (_roots.Count > 0)
        {
            if (_roots[^1].kind != RootKind.Screen) _unbalanced = true;
            CloseRoot();
        }
        return _unbalanced;
    }

    private GuiLayoutGroup Current()
    {
        if (_open.Count > 0) return _open[^1];
        OpenRoot(_screen, _screenRect, RootKind.Screen);
        return _screen;
    }

    private void OpenRoot(GuiLayoutGroup root, Rect r, RootKind kind)
    {
        root.Begin(r, default);
        _roots.Add((_open.Count, kind));
        _open.Add(root);
    }

    private void CloseRoot()
    {
        int index = _roots[^1].index;
        while (_open.Count - 1 > index)
        {
            _unbalanced = true;
            CloseTop();
        }
        _roots.RemoveAt(_roots.Count - 1);
        _open[index].Finish();
        _open.RemoveAt(index);
    }

    // The innermost open group ends: a group takes its measured place in its parent; a scroll view closes its clip.
    private void CloseTop()
    {
        var node = _open[^1];
        _open.RemoveAt(_open.Count - 1);
        node.Finish();
        if (node.kind == GuiLayoutGroup.Kind.ScrollView)
        {
            node.content = new Vector2(node.naturalWidth, node.naturalHeight);
            _gui.EndScrollContent(node.view, node.scroll, node.content, node.port, node.scopeDepth);
            lastRect = node.view;
            return;
        }
        var e = node.entry;
        e.SetNatural(node.naturalWidth, node.naturalHeight);
        lastRect = _open[^1].Place(e, commit: true);
    }

    // The innermost open group is of this kind and is not a root.
    private bool TopIs(GuiLayoutGroup.Kind kind) =>
        _open.Count > 0 && (_roots.Count == 0 || _open.Count - 1 > _roots[^1].index) && _open[^1].kind == kind;

    // ---------- roots ----------

    public void BeginWindow(int id, Rect content)
    {
        if (!_windows.TryGetValue(id, out var root)) _windows[id] = root = new GuiLayoutGroup(GuiLayoutGroup.Kind.Vertical);
        OpenRoot(root, content, RootKind.Window);
    }

    public void EndWindow()
    {
        while (_roots.Count > 0)
        {
            var kind = _roots[^1].kind;
            CloseRoot();
            if (kind == RootKind.Window) return;
            _unbalanced = true; // an area begun inside the window and not ended
        }
    }

    public void BeginArea(Rect screen)
    {
        if (_areaCount == _areas.Count) _areas.Add(new GuiLayoutGroup(GuiLayoutGroup.Kind.Vertical));
        OpenRoot(_areas[_areaCount++], screen, RootKind.Area);
    }

    public void EndArea()
    {
        if (_roots.Count == 0 || _roots[^1].kind != RootKind.Area)
        {
            _unbalanced = true;
            return;
        }
        CloseRoot();
    }

    // ---------- children ----------

    /// <summary>Places a control whose content and style give its natural size.</summary>
    public Rect ControlRect(GuiContent content, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options, bool checkBox)
    {
        var g = Current();
        var e = GuiLayoutEntry.Make(style, options, style.stretchWidth, style.stretchHeight);
        var size = _gui.painter.ContentSize(content, style, checkBox);
        e.SetNatural(size.X, size.Y);
        if (style.wordWrap && !e.fixedHeight && content.text.Length > 0)
        {
            float w = g.WidthFor(e);
            if (w < e.width)
            {
                // Wrapped into the width it gets: that is its natural width, and its height follows from it.
                float h = _gui.painter.ContentHeight(content, style, checkBox, w);
                e.width = GuiLayoutEntry.Clamp(w, e.minWidth, e.maxWidth);
                e.height = GuiLayoutEntry.Clamp(h, e.minHeight, e.maxHeight);
            }
        }
        return lastRect = g.Place(e, commit: true);
    }

    public void Space(float pixels)
    {
        var g = Current();
        var e = new GuiLayoutEntry { fixedWidth = true, fixedHeight = true };
        if (g.vertical) e.height = MathF.Max(0, pixels);
        else e.width = MathF.Max(0, pixels);
        lastRect = g.Place(e, commit: true);
    }

    public void FlexibleSpace()
    {
        var g = Current();
        var e = new GuiLayoutEntry { expandHeight = g.vertical, expandWidth = !g.vertical };
        lastRect = g.Place(e, commit: true);
    }

    public void BeginGroup(GuiLayoutGroup.Kind kind, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var parent = Current();
        var node = parent.Child(kind, _pool);
        var e = GuiLayoutEntry.Make(style, options, style?.stretchWidth ?? true, style?.stretchHeight ?? false);
        // Its size is known when it ends; until then it is taken as last frame's.
        e.SetNatural(node.naturalWidth, node.naturalHeight);
        node.entry = e;
        var r = parent.Place(e, commit: false);
        if (style is not null) _gui.painter.Background(r, style, style.normal);
        node.Begin(r, style?.padding ?? default);
        _open.Add(node);
    }

    /// <summary>Ends the innermost group; false when it is not of this kind (the call is then ignored).</summary>
    public bool EndGroup(GuiLayoutGroup.Kind kind)
    {
        if (!TopIs(kind))
        {
            _unbalanced = true;
            return false;
        }
        CloseTop();
        return true;
    }

    public Vector2 BeginScrollView(Vector2 scroll, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var parent = Current();
        var node = parent.Child(GuiLayoutGroup.Kind.ScrollView, _pool);
        // A scroll view takes the room its group leaves it (or the size its options give), whatever its content.
        var e = GuiLayoutEntry.Make(style, options, style.stretchWidth, style.stretchHeight);
        e.SetNatural(0, 0);
        var view = parent.Place(e, commit: true);
        lastRect = view;

        int id = _gui.NextId();
        bool known = node.measured;
        var content = node.content;
        float bar = _gui.BarThickness();
        var port = new Vector2(view.width, view.height);
        if (known && content.Y > port.Y) port.X -= bar;
        if (known && content.X > port.X)
        {
            port.Y -= bar;
            if (content.Y > port.Y && port.X == view.width) port.X -= bar;
        }
        port = Vector2.Max(port, Vector2.Zero);
        scroll = _gui.ScrollInput(id, view, scroll, content, port, known);
        _gui.painter.Background(view, style, style.normal);

        node.view = view;
        node.port = port;
        node.scroll = scroll;
        node.scopeDepth = _gui.scopeDepth;
        var contentRect = new Rect(view.x - scroll.X, view.y - scroll.Y, port.X, MathF.Max(port.Y, known ? node.naturalHeight : 0));
        _gui.BeginScrollContent(id, view, contentRect.position);
        node.Begin(contentRect, style.padding);
        _open.Add(node);
        return scroll;
    }

    public bool EndScrollView()
    {
        if (!TopIs(GuiLayoutGroup.Kind.ScrollView))
        {
            _unbalanced = true;
            return false;
        }
        CloseTop();
        return true;
    }
}
