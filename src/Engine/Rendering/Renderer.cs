namespace Engine;

/// <summary>
/// Something drawn in the world, on a sorting layer (build.json's "sortingLayers", back to front) and at
/// an order within that layer (higher is in front). Renderers of the same layer and order are drawn in
/// the order they first woke.
/// </summary>
public abstract class Renderer : Behaviour
{
    public const string DefaultLayerName = "Default";

    private string _sortingLayerName = DefaultLayerName;

    // Only the engine's own renderers exist, because the world drawing knows how to draw each of them.
    private protected Renderer() { }

    internal int layerIndex = -1;     // resolved against build.json on first draw, -1 until then
    internal int registration = -1;   // order of first waking, the last sort key
    internal int liveSlot = -1;       // place in the context's list of enabled renderers

    /// <summary>The name of the sorting layer; an unknown name draws on the first layer (with one warning).</summary>
    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value ?? DefaultLayerName;
            layerIndex = -1;
        }
    }

    /// <summary>Order within the sorting layer: higher is drawn later, in front.</summary>
    public int sortingOrder { get; set; }

    /// <summary>The index of the sorting layer in build.json's list (0 for an unknown name).</summary>
    public int sortingLayerIndex
    {
        get
        {
            if (layerIndex < 0) layerIndex = RenderingContext.For(EngineHost.Require()).LayerIndex(_sortingLayerName);
            return layerIndex;
        }
    }

    /// <summary>The world-space rectangle the renderer covers.</summary>
    public abstract Rect bounds { get; }

    protected sealed override void Awake() => RenderingContext.For(EngineHost.Require()).EnsureDrawing();
    protected sealed override void OnEnable() => RenderingContext.For(EngineHost.Require()).RendererEnabled(this);
    protected sealed override void OnDisable() => RenderingContext.Find(EngineHost.Current)?.RendererDisabled(this);
}
