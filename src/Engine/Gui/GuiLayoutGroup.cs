using System.Numerics;

namespace Engine;

/// <summary>
/// A vertical or horizontal run of layout children (or the content of a layout scroll view), kept from frame
/// to frame. Children are placed one after the other as they are drawn; the spare room along the run is
/// shared by the children that expand, using what the group held last frame (a row that just appeared or
/// changed its shape settles in the next frame). Between two neighbours the gap is the larger of their
/// facing margins.
/// </summary>
internal sealed class GuiLayoutGroup
{
    public enum Kind { Vertical, Horizontal, ScrollView }

    public GuiLayoutGroup(Kind kind) => this.kind = kind;

    public Kind kind { get; private set; }
    public bool vertical => kind != Kind.Horizontal;

    /// <summary>This frame's rectangle in screen pixels (for a scroll view, its content's).</summary>
    public Rect rect;
    public GuiOffsets padding;

    /// <summary>How this group sits in its parent.</summary>
    public GuiLayoutEntry entry;

    /// <summary>The natural size found when the group was last finished.</summary>
    public bool measured;
    public float naturalWidth, naturalHeight;

    // Scroll views: the visible rectangle, the part of it the content shows in, the position, the content size.
    public Rect view;
    public Vector2 port, scroll, content;
    public int scopeDepth;

    private GuiLayoutEntry[] _entries = new GuiLayoutEntry[8];
    private GuiLayoutEntry[] _last = new GuiLayoutEntry[8];
    private int _count, _lastCount;
    private GuiLayoutGroup?[] _children = new GuiLayoutGroup?[4];
    private float _extra, _cursor, _naturalMain, _naturalCross;
    private int _marginEnd;

    public int childCount => _count;

    public void Reset(Kind newKind)
    {
        kind = newKind;
        _count = _lastCount = 0;
        measured = false;
        naturalWidth = naturalHeight = 0;
        entry = default;
        port = scroll = content = default;
    }

    public void Begin(Rect r, GuiOffsets pad)
    {
        rect = r;
        padding = pad;
        _count = 0;
        _marginEnd = -1;
        _naturalMain = _naturalCross = 0;
        _cursor = vertical ? r.y + pad.top : r.x + pad.left;

        // The spare room each expanding child gets, from last frame's children.
        float room = vertical ? r.height - pad.vertical : r.width - pad.horizontal;
        float need = 0;
        int expanders = 0, end = -1;
        for (int i = 0; i < _lastCount; i++)
        {
            ref readonly var e = ref _last[i];
            need += Gap(end, e) + Main(e);
            end = MarginEnd(e);
            if (ExpandsMain(e)) expanders++;
        }
        if (end > 0) need += end;
        _extra = expanders > 0 && room > need ? (room - need) / expanders : 0;
    }

    /// <summary>The width a child will get, known before its height (wrapped text needs it).</summary>
    public float WidthFor(in GuiLayoutEntry e) => vertical ? CrossSize(e) : MainSize(e);

    /// <summary>Where the next child goes; commit records it and moves on (a group begun is committed when it ends).</summary>
    public Rect Place(in GuiLayoutEntry e, bool commit)
    {
        float gap = Gap(_marginEnd, e);
        float main = MainSize(e), cross = CrossSize(e);
        var r = vertical
            ? new Rect(rect.x + padding.left + e.margin.left, _cursor + gap, cross, main)
            : new Rect(_cursor + gap, rect.y + padding.top + e.margin.top, main, cross);
        if (commit)
        {
            if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            _entries[_count++] = e;
            _naturalMain += gap + Main(e);
            _naturalCross = MathF.Max(_naturalCross, Cross(e) + (vertical ? e.margin.horizontal : e.margin.vertical));
            _cursor += gap + main;
            _marginEnd = MarginEnd(e);
        }
        return r;
    }

    /// <summary>Ends the frame's run: its natural size is known and becomes what next frame shares room by.</summary>
    public void Finish()
    {
        float main = _naturalMain + System.Math.Max(0, _marginEnd) + (vertical ? padding.vertical : padding.horizontal);
        float cross = _naturalCross + (vertical ? padding.horizontal : padding.vertical);
        naturalWidth = vertical ? cross : main;
        naturalHeight = vertical ? main : cross;
        (_entries, _last) = (_last, _entries);
        _lastCount = _count;
        if (_entries.Length < _last.Length) Array.Resize(ref _entries, _last.Length);
        measured = true;
    }

    /// <summary>The group kept at the next child's place from last frame, or a fresh one when the shape changed.</summary>
    public GuiLayoutGroup Child(Kind childKind, GuiLayoutPool pool)
    {
        if (_count >= _children.Length) Array.Resize(ref _children, System.Math.Max(_children.Length * 2, _count + 1));
        var c = _children[_count];
        if (c is null || c.kind != childKind)
        {
            if (c is not null) pool.Release(c);
            c = pool.Take(childKind);
            _children[_count] = c;
        }
        return c;
    }

    public void ReleaseChildren(GuiLayoutPool pool)
    {
        for (int i = 0; i < _children.Length; i++)
        {
            if (_children[i] is { } c) pool.Release(c);
            _children[i] = null;
        }
    }

    private float Main(in GuiLayoutEntry e) => vertical ? e.height : e.width;
    private float Cross(in GuiLayoutEntry e) => vertical ? e.width : e.height;
    private bool ExpandsMain(in GuiLayoutEntry e) => vertical ? e.expandHeight : e.expandWidth;
    private bool ExpandsCross(in GuiLayoutEntry e) => vertical ? e.expandWidth : e.expandHeight;
    private int MarginStart(in GuiLayoutEntry e) => vertical ? e.margin.top : e.margin.left;
    private int MarginEnd(in GuiLayoutEntry e) => vertical ? e.margin.bottom : e.margin.right;
    private int Gap(int previousEnd, in GuiLayoutEntry e) => previousEnd < 0 ? MarginStart(e) : System.Math.Max(previousEnd, MarginStart(e));

    private float MainSize(in GuiLayoutEntry e)
    {
        if (!ExpandsMain(e)) return Main(e);
        return vertical
            ? GuiLayoutEntry.Clamp(e.height + _extra, e.minHeight, e.maxHeight)
            : GuiLayoutEntry.Clamp(e.width + _extra, e.minWidth, e.maxWidth);
    }

    private float CrossSize(in GuiLayoutEntry e)
    {
        if (!ExpandsCross(e)) return Cross(e);
        float room = vertical ? rect.width - padding.horizontal - e.margin.horizontal : rect.height - padding.vertical - e.margin.vertical;
        if (!(room > 0)) return Cross(e);
        return vertical ? GuiLayoutEntry.Clamp(room, e.minWidth, e.maxWidth) : GuiLayoutEntry.Clamp(room, e.minHeight, e.maxHeight);
    }
}
