using System.Numerics;

namespace Engine;

/// <summary>
/// A window onto a larger content rect: the element this sits on is the viewport, and everything under it
/// is clipped to it. Dragging (anywhere in the viewport, even on buttons, once past the drag threshold) and
/// the mouse wheel move the content along the allowed axes, and the content is held so that it always
/// covers the viewport (a content smaller than the viewport stays at its top or left edge). The content's
/// anchored position is what moves; give the viewport a graphic (even a clear one) so it catches the
/// pointer between items.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    // The content may be off by this much before it is moved back (float noise from the layout maths).
    private const float Slack = 0.01f;

    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical = true;

    /// <summary>Canvas units one wheel notch moves the content.</summary>
    public float scrollSensitivity = 60f;

    private bool _dragging;
    private Vector2 _dragStart;
    private Vector2 _contentStart;

    /// <summary>True while the player drags the content.</summary>
    public bool isDragging => _dragging;

    /// <summary>0 shows the content's bottom edge, 1 its top (1 when the content fits).</summary>
    public float verticalNormalizedPosition
    {
        get => Normalized(1, out float p) ? p : 1f;
        set => SetNormalized(1, value);
    }

    /// <summary>0 shows the content's left edge, 1 its right (0 when the content fits).</summary>
    public float horizontalNormalizedPosition
    {
        get => Normalized(0, out float p) ? p : 0f;
        set => SetNormalized(0, value);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content?.parent is not { } parent) return;
        // From where the finger went down, so the content stays under it once the drag threshold is passed.
        if (!RectLayout.ScreenPointToLocalPoint(parent, eventData.pressPosition, out _dragStart)) return;
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content?.parent is not { } parent) return;
        if (!RectLayout.ScreenPointToLocalPoint(parent, eventData.position, out var now)) return;
        var moved = now - _dragStart;
        if (!horizontal) moved.X = 0;
        if (!vertical) moved.Y = 0;
        content.anchoredPosition = _contentStart + moved;
        ClampContent();
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        // Turning the wheel away from the player shows what is above (or, scrolling sideways, to the left).
        var delta = new Vector2(eventData.scrollDelta.X, -eventData.scrollDelta.Y);
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        content.anchoredPosition += delta * scrollSensitivity;
        ClampContent();
    }

    protected override void OnDisable() => _dragging = false;

    /// <summary>Moves the content back so it covers the viewport along the allowed axes.</summary>
    internal void ClampContent()
    {
        if (content is null || !Bounds(out var view, out var box, out var viewToParent)) return;
        var offset = Vector2.Zero;
        if (horizontal) offset.X = AxisOffset(view.xMin, view.xMax, box.xMin, box.xMax, towardsMax: false);
        if (vertical) offset.Y = AxisOffset(view.yMin, view.yMax, box.yMin, box.yMax, towardsMax: true);
        if (MathF.Abs(offset.X) <= Slack && MathF.Abs(offset.Y) <= Slack) return;
        content.anchoredPosition += Vector2.TransformNormal(offset, viewToParent);
    }

    // How far to move content [cMin, cMax] so it covers view [vMin, vMax]; a short content sits at the
    // top (max) edge vertically and the left (min) edge horizontally.
    private static float AxisOffset(float vMin, float vMax, float cMin, float cMax, bool towardsMax)
    {
        if (cMax - cMin <= vMax - vMin) return towardsMax ? vMax - cMax : vMin - cMin;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    // The viewport's and the content's rectangles in the viewport's space, and the mapping from the
    // viewport's space to the space the content's anchored position lives in (its parent's).
    private bool Bounds(out Rect view, out Rect box, out Matrix3x2 viewToParent)
    {
        view = box = default;
        viewToParent = Matrix3x2.Identity;
        if (content?.parent is not { } parent) return false;
        if (!UiLayout.TryResolve(transform, out var viewport) || !UiLayout.TryResolve(content, out var inner)
            || !UiLayout.TryResolve(parent, out var outer)) return false;
        if (!Matrix3x2.Invert(viewport.toScreen, out var screenToView) || !Matrix3x2.Invert(outer.toScreen, out var screenToParent)) return false;
        view = viewport.rect;
        var contentToView = inner.toScreen * screenToView;
        var r = inner.rect;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), contentToView);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), contentToView);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), contentToView);
        var d = Vector2.Transform(new Vector2(r.xMin, r.yMax), contentToView);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        box = Rect.MinMax(min.X, min.Y, max.X, max.Y);
        viewToParent = viewport.toScreen * screenToParent;
        return true;
    }

    private bool Normalized(int axis, out float position)
    {
        position = 0;
        if (!Bounds(out var view, out var box, out _)) return false;
        float range = axis == 0 ? box.width - view.width : box.height - view.height;
        if (range <= Slack) return false;
        position = axis == 0 ? (view.xMin - box.xMin) / range : (view.yMin - box.yMin) / range;
        position = System.Math.Clamp(position, 0f, 1f);
        return true;
    }

    private void SetNormalized(int axis, float position)
    {
        if (content is null || !Bounds(out var view, out var box, out var viewToParent)) return;
        float range = axis == 0 ? box.width - view.width : box.height - view.height;
        if (range <= Slack) return;
        float want = System.Math.Clamp(position, 0f, 1f) * range;
        float now = axis == 0 ? view.xMin - box.xMin : view.yMin - box.yMin;
        var offset = axis == 0 ? new Vector2(now - want, 0) : new Vector2(0, now - want);
        content.anchoredPosition += Vector2.TransformNormal(offset, viewToParent);
    }
}
