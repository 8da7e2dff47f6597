namespace Engine;

/// <summary>
/// Something an interface element shows: an Image or a Label. Its colour (straight alpha) multiplies
/// what it draws, together with the opacity of the groups above it and the tint of the control it belongs
/// to. A graphic with raycastTarget stops the pointer, so the element it sits on (or the first one above
/// it with a handler) takes the press. Tween.Alpha fades it.
/// </summary>
public abstract class Graphic : Behaviour, IAlphaTarget
{
    // Only the engine's own graphics exist, because the canvas drawing knows how to draw each of them.
    private protected Graphic() { }

    public Color color = Color.white;

    /// <summary>True stops the pointer at this graphic's rectangle.</summary>
    public bool raycastTarget = true;

    /// <summary>The colour's alpha: 0 invisible, 1 opaque.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The colour a button's colour tint lays over this graphic, apart from its own colour.</summary>
    internal Color transitionTint = Color.white;

    /// <summary>What the graphic is drawn with: its colour, the control's tint and the groups' opacity.</summary>
    internal Color DrawnColor(float groupAlpha)
    {
        var c = color * transitionTint;
        return c.WithAlpha(c.a * groupAlpha);
    }

    internal abstract void Draw(IBackend backend, in UiFrame frame);

    /// <summary>Readies what Draw will need (a label's glyphs) before anything on the canvases is drawn.</summary>
    internal virtual void Prepare(IBackend backend, in UiFrame frame) { }

    protected override void Start()
    {
        if (UiLayout.RootCanvas(transform) is null)
            PlatformLog.LogWarning($"{GetType().Name} on '{sceneObject.path}' is not under an object with a Canvas, so it is not drawn; move it under the interface's canvas.");
    }
}
