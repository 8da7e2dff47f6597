namespace Engine;

/// <summary>
/// The root of an interface drawn over the world, covering the whole screen. Its own rect is ignored:
/// its children are laid out in the screen divided by the scale factor (from a CanvasScaler on the same
/// object, else 1: one unit per pixel). Canvases are drawn after the world, lower sortingOrder first,
/// then in the order they were first enabled; the pointer meets them in the opposite order. A canvas
/// under another canvas is drawn as part of that one.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Higher orders are drawn later, over lower ones, and take the pointer first.</summary>
    public int sortingOrder;

    internal int registration = -1;

    /// <summary>Screen pixels per canvas unit now.</summary>
    public float scaleFactor
    {
        get
        {
            var backend = EngineHost.Require().backend;
            var scaler = sceneObject.GetComponent<CanvasScaler>();
            return scaler is not null && scaler.enabled ? scaler.ScaleFactorFor(backend.screenWidth, backend.screenHeight) : 1f;
        }
    }

    /// <summary>The canvas's rectangle in canvas units: (0, 0) to the screen size divided by the scale factor.</summary>
    public Rect rootRect
    {
        get
        {
            var backend = EngineHost.Require().backend;
            float s = scaleFactor;
            return new Rect(0, 0, backend.screenWidth / s, backend.screenHeight / s);
        }
    }

    /// <summary>True when no enabled canvas above this one draws it.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var p = transform.parent; p is not null; p = p.parent)
            {
                var c = p.sceneObject.GetComponent<Canvas>();
                if (c is not null && c.isActiveAndEnabled) return false;
            }
            return true;
        }
    }

    // A scene of only an interface still needs its screen cleared and its textures looked after each frame.
    protected override void Awake() => RenderingContext.For(EngineHost.Require()).EnsureDrawing();
    protected override void OnEnable() => UiSystem.For(EngineHost.Require()).CanvasEnabled(this);
    protected override void OnDisable() => UiSystem.Find(EngineHost.Current)?.CanvasDisabled(this);
}
