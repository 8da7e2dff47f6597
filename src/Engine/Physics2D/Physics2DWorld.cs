namespace Engine;

/// <summary>The enabled 2D colliders of one engine, and which of them is on top at a point.</summary>
internal sealed class Physics2DWorld
{

    private readonly List<Collider2D> _colliders = new();

    private Physics2DWorld(EngineHost host) => this.host = host;

    public static Physics2DWorld For(EngineHost host) => host.systems.physics2D ??= new Physics2DWorld(host);

    public static Physics2DWorld? Find(EngineHost? host) => host?.systems.physics2D;

    public EngineHost host { get; }
    public IReadOnlyList<Collider2D> colliders => _colliders;

    public void Add(Collider2D collider)
    {
        collider.liveSlot = _colliders.Count;
        _colliders.Add(collider);
        // Colliders take presses through the pointer router, which joins the frame with the first of them.
        UiSystem.For(host);
    }

    public void Remove(Collider2D collider)
    {
        int i = collider.liveSlot;
        if (i < 0 || i >= _colliders.Count || !ReferenceEquals(_colliders[i], collider)) return;
        int last = _colliders.Count - 1;
        if (i != last)
        {
            _colliders[i] = _colliders[last];
            _colliders[i].liveSlot = i;
        }
        _colliders.RemoveAt(last);
        collider.liveSlot = -1;
    }

    /// <summary>The topmost enabled collider containing the world point, or null.</summary>
    public Collider2D? Topmost(System.Numerics.Vector2 worldPoint)
    {
        Collider2D? best = null;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.isActiveAndEnabled || !c.OverlapPoint(worldPoint)) continue;
            if (best is null || IsAbove(c, best)) best = c;
        }
        return best;
    }

    /// <summary>
    /// Whether a is drawn over b: by the sorting of their objects' sprite renderers when both have one
    /// (layer, order, then the later to wake), else the later in the hierarchy.
    /// </summary>
    public static bool IsAbove(Collider2D a, Collider2D b)
    {
        if (a.sceneObject == b.sceneObject) return a.liveSlot > b.liveSlot;
        var ra = LiveRenderer(a.sceneObject);
        var rb = LiveRenderer(b.sceneObject);
        if (ra is not null && rb is not null)
        {
            int layer = ra.sortingLayerIndex.CompareTo(rb.sortingLayerIndex);
            if (layer != 0) return layer > 0;
            int order = ra.sortingOrder.CompareTo(rb.sortingOrder);
            if (order != 0) return order > 0;
            if (ra.registration != rb.registration) return ra.registration > rb.registration;
        }
        return HierarchyOrder.Compare(a.transform, b.transform) > 0;
    }

    private static SpriteRenderer? LiveRenderer(SceneObject so)
    {
        var r = so.GetComponent<SpriteRenderer>();
        return r is not null && r.isActiveAndEnabled ? r : null;
    }
}
