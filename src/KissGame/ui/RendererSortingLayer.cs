using Engine;

namespace KissGame.UI;

/// <summary>
/// Puts the renderer on its own object on a named sorting layer (build.json's "sortingLayers") at an
/// order, once, when first enabled; for renderers whose layer a scene sets apart from their template.
/// </summary>
public sealed class RendererSortingLayer : Behaviour
{
    public int sortingOrder;
    public string sortingLayerName = Engine.Renderer.DefaultLayerName;

    private Engine.Renderer? _renderer;
    private bool _applied;

    /// <summary>The renderer on the same object, found on first use; null when there is none.</summary>
    public Engine.Renderer? renderer => _renderer ??= GetComponent<Engine.Renderer>();

    protected override void OnEnable()
    {
        if (_applied) return;
        _applied = true;
        SetSortingLayerOrder();
    }

    public void SetSortingLayerOrder()
    {
        var r = renderer;
        if (r is null)
        {
            PlatformLog.LogWarning($"RendererSortingLayer on '{sceneObject.path}' finds no renderer on its object; add a SpriteRenderer or remove the component.");
            return;
        }
        r.sortingLayerName = sortingLayerName;
        r.sortingOrder = sortingOrder;
    }
}
