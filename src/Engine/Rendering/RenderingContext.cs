namespace Engine;

/// <summary>
/// The drawing state of one engine: its enabled cameras, its enabled renderers, the world drawing system
/// and the texture cache. Made on first use (a camera or renderer waking, or a sprite loading).
/// </summary>
internal sealed class RenderingContext
{

    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly HashSet<string> _warnedLayers = new(StringComparer.Ordinal);
    private WorldRenderer? _system;
    private int _nextRegistration;
    private volatile int _screenHeight;

    private RenderingContext(EngineHost host)
    {
        this.host = host;
        textures = new TextureCache(this);
        if (host.isMainThread) _screenHeight = host.backend.screenHeight;
    }

    public static RenderingContext For(EngineHost host) => host.systems.rendering ??= new RenderingContext(host);

    public static RenderingContext? Find(EngineHost? host) => host?.systems.rendering;

    public EngineHost host { get; }
    public TextureCache textures { get; }
    public IReadOnlyList<Camera> cameras => _cameras;
    public List<Renderer> renderers => _renderers;

    /// <summary>
    /// The screen height the last frame was drawn at, for worker threads predicting the scale images will
    /// be shown at (they must not ask the backend). Before the first frame, the reference height.
    /// </summary>
    public int predictedScreenHeight => _screenHeight > 0 ? _screenHeight : 1080;

    internal void NoteScreenHeight(int height) => _screenHeight = height;

    /// <summary>Adds the world drawing to the frame the first time a camera or renderer wakes.</summary>
    public void EnsureDrawing()
    {
        if (_system is not null) return;
        _system = new WorldRenderer(this);
        host.AddFrameSystem(FramePhase.DrawWorld, _system);
    }

    public void CameraEnabled(Camera camera) => _cameras.Add(camera);
    public void CameraDisabled(Camera camera) => _cameras.Remove(camera);

    /// <summary>The first enabled camera tagged MainCamera, else the first enabled camera.</summary>
    public Camera? mainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].sceneObject.tag == Camera.MainCameraTag) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    public void RendererEnabled(Renderer r)
    {
        // The registration number is given once, so a renderer switched off and on keeps its place
        // among renderers of the same layer and order.
        if (r.registration < 0) r.registration = _nextRegistration++;
        r.liveSlot = _renderers.Count;
        _renderers.Add(r);
    }

    public void RendererDisabled(Renderer r)
    {
        int i = r.liveSlot;
        if (i < 0 || i >= _renderers.Count || !ReferenceEquals(_renderers[i], r)) return;
        int last = _renderers.Count - 1;
        if (i != last)
        {
            _renderers[i] = _renderers[last];
            _renderers[i].liveSlot = i;
        }
        _renderers.RemoveAt(last);
        r.liveSlot = -1;
    }

    /// <summary>The index of a sorting layer in build.json's list; an unknown name warns once and draws on the first layer.</summary>
    public int LayerIndex(string layerName)
    {
        var layers = host.buildSettings.sortingLayers;
        for (int i = 0; i < layers.Count; i++)
            if (layers[i] == layerName) return i;
        if (layerName is "" or Renderer.DefaultLayerName) return 0;
        if (_warnedLayers.Add(layerName))
            PlatformLog.LogWarning($"Sorting layer \"{layerName}\" is not in build.json's \"sortingLayers\" ({string.Join(", ", layers)}); renderers on it are drawn on \"{(layers.Count > 0 ? layers[0] : Renderer.DefaultLayerName)}\". Add the layer or fix the name.");
        return 0;
    }
}
