using System.Numerics;

namespace Engine;

/// <summary>
/// The interface of one engine: its enabled canvases, laid out each frame from the canvas down. In the
/// pointer phase the layout is brought up to date (grids arranged, scroll views clamped), the graphics the
/// pointer can stop at are listed, and the pointer router runs; in the canvas phase the canvases are laid
/// out again (handlers may have moved things) and drawn, lower sort order first, each depth first in
/// hierarchy order, after a walk that readies what they need (new glyphs). Everything is kept in lists that
/// grow and are reused: a frame allocates nothing.
/// </summary>
internal sealed class UiSystem : IFrameSystem
{

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private HitCandidate[] _hits = new HitCandidate[64];
    private int _hitCount;
    private int _nextRegistration;
    private bool _drawing;
    private bool _preparing;
    private bool _clipSet;
    private Rect _clip;
    private bool _drewImages;

    private UiSystem(EngineHost host)
    {
        this.host = host;
        router = new PointerRouter(this);
        focus = new FocusNavigator(this);
        host.AddFrameSystem(FramePhase.Pointer, this);
        host.AddFrameSystem(FramePhase.DrawCanvases, this);
    }

    public static UiSystem For(EngineHost host) => host.systems.ui ??= new UiSystem(host);

    public static UiSystem? Find(EngineHost? host) => host?.systems.ui;

    public EngineHost host { get; }
    public PointerRouter router { get; }
    public FocusNavigator focus { get; }

    /// <summary>The graphics the pointer can stop at this frame, bottom first.</summary>
    internal ReadOnlySpan<HitCandidate> hits => _hits.AsSpan(0, _hitCount);

    public void CanvasEnabled(Canvas canvas)
    {
        if (canvas.registration < 0) canvas.registration = _nextRegistration++;
        _canvases.Add(canvas);
    }

    public void CanvasDisabled(Canvas canvas) => _canvases.Remove(canvas);

    public void RunFrame(FramePhase phase)
    {
        if (phase == FramePhase.Pointer)
        {
            CollectRoots();
            _drawing = false;
            _hitCount = 0;
            VisitRoots();
            router.Route();
            focus.Run();
        }
        else if (phase == FramePhase.DrawCanvases)
        {
            CollectRoots();
            if (_roots.Count == 0) return;
            // A first walk readies what the graphics need (new glyphs), so the drawing walk uploads once.
            _drawing = true;
            _preparing = true;
            VisitRoots();
            _preparing = false;
            _drewImages = false;
            VisitRoots();
            if (_clipSet) host.backend.renderer.SetClip(null);
            _clipSet = false;
            focus.Draw(host.backend);
            // The world pass ended the texture frame before the canvases drew; end it again so textures the
            // canvases replaced this frame are let go.
            if (_drewImages) RenderingContext.For(host).textures.EndFrame();
        }
    }

    // ---------- the pointer's view ----------

    /// <summary>The topmost graphic under the screen point among those listed this frame, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = _hitCount - 1; i >= 0; i--)
        {
            ref readonly var h = ref _hits[i];
            if (h.Contains(screenPoint) && h.graphic.isActiveAndEnabled) return h.graphic;
        }
        return null;
    }

    // ---------- layout walk ----------

    private void CollectRoots()
    {
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].isRootCanvas) _roots.Add(_canvases[i]);
        // Insertion sort: stable, allocation-free, one pass when nothing changed.
        for (int i = 1; i < _roots.Count; i++)
        {
            var c = _roots[i];
            int j = i - 1;
            while (j >= 0 && DrawnAfter(_roots[j], c))
            {
                _roots[j + 1] = _roots[j];
                j--;
            }
            _roots[j + 1] = c;
        }
    }

    private static bool DrawnAfter(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder > b.sortingOrder : a.registration > b.registration;

    private void VisitRoots()
    {
        int width = host.backend.screenWidth, height = host.backend.screenHeight;
        if (width <= 0 || height <= 0) return;
        for (int i = 0; i < _roots.Count; i++)
        {
            var canvas = _roots[i];
            var root = UiLayout.Root(canvas.scaleFactor, width, height);
            Visit(canvas.transform, root, isRoot: true);
        }
    }

    private void Visit(Transform t, in UiFrame parent, bool isRoot)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy) return;

        var components = so.components;
        GridLayout? grid = null;
        CanvasGroup? group = null;
        ScrollView? scroll = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.enabled || c.isDestroyed) continue;
            switch (c)
            {
                case GridLayout g: grid ??= g; break;
                case CanvasGroup cg: group ??= cg; break;
                case ScrollView sv: scroll ??= sv; break;
            }
        }

        if (!isRoot && grid is not null && grid.fitContent && t is RectTransform fitted) grid.FitSize(fitted, parent.rect);
        var frame = isRoot ? parent : UiLayout.Child(t, parent);

        if (group is not null)
        {
            if (group.ignoreParentGroups)
            {
                frame.alpha = group.alpha;
                frame.blocksRaycasts = group.blocksRaycasts;
            }
            else
            {
                frame.alpha *= group.alpha;
                frame.blocksRaycasts &= group.blocksRaycasts;
            }
        }
        if (scroll is not null)
        {
            if (!_drawing) scroll.ClampContent();
            var bounds = frame.ScreenBounds(frame.rect);
            frame.clip = frame.hasClip ? Intersect(frame.clip, bounds) : bounds;
            frame.hasClip = true;
        }
        grid?.Arrange(t, frame.rect);

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.enabled || g.isDestroyed) continue;
            if (_preparing) Prepare(g, frame);
            else if (_drawing) Draw(g, frame);
            else if (g.raycastTarget && frame.blocksRaycasts) AddHit(g, frame);
        }

        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), frame, isRoot: false);
    }

    private void AddHit(Graphic g, in UiFrame frame)
    {
        if (!Matrix3x2.Invert(frame.toScreen, out var inverse)) return;
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = new HitCandidate { graphic = g, screenToLocal = inverse, toScreen = frame.toScreen, rect = frame.rect, hasClip = frame.hasClip, clip = frame.clip };
    }

    private void Draw(Graphic g, in UiFrame frame)
    {
        if (frame.alpha <= 0) return;
        if (frame.hasClip)
        {
            var bounds = frame.ScreenBounds(frame.rect);
            if (!bounds.Overlaps(frame.clip)) return; // scrolled out of sight
        }
        UseClip(frame);
        if (g is Image) _drewImages = true;
        try { g.Draw(host.backend, frame); }
        catch (Exception e) { host.lifecycle.ReportException(e, g, "Draw"); }
    }

    private void Prepare(Graphic g, in UiFrame frame)
    {
        if (frame.alpha <= 0) return;
        if (frame.hasClip && !frame.ScreenBounds(frame.rect).Overlaps(frame.clip)) return;
        try { g.Prepare(host.backend, frame); }
        catch (Exception) { } // drawing it fails the same way and reports it, once
    }

    private void UseClip(in UiFrame frame)
    {
        if (frame.hasClip == _clipSet && (!frame.hasClip || frame.clip == _clip)) return;
        _clipSet = frame.hasClip;
        _clip = frame.clip;
        host.backend.renderer.SetClip(frame.hasClip ? frame.clip : null);
    }

    private static Rect Intersect(in Rect a, in Rect b)
    {
        float xMin = MathF.Max(a.xMin, b.xMin), yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMax(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }
}
