using System.Numerics;
using Engine;

namespace KissGame.UI;

/// <summary>
/// Keeps a backdrop sprite covering everything the main camera shows. The camera's view keeps its height
/// and follows the window's shape, so a very wide window sees past the picture's sides; the backdrop then
/// grows (keeping its shape, from its own position) until it reaches both edges, and the player sees the
/// scene's scenery instead of bars of the camera's colour. In a window the picture already covers, it
/// keeps the size the designer gave it.
/// </summary>
public sealed class BackdropCover : Behaviour
{
    private SpriteRenderer? _renderer;
    private Vector3 _designScale;
    private int _fittedWidth = -1, _fittedHeight = -1;
    private Sprite? _fittedSprite;

    protected override void Awake()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _designScale = transform.localScale;
    }

    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera is null || _renderer?.sprite is not { } sprite) return;
        int width = camera.pixelWidth, height = camera.pixelHeight;
        // Another picture (a part's own backdrop) or another window shape: fit again.
        if (width == _fittedWidth && height == _fittedHeight && ReferenceEquals(sprite, _fittedSprite)) return;
        _fittedWidth = width;
        _fittedHeight = height;
        _fittedSprite = sprite;

        var view = camera.visibleWorldRect;
        var size = sprite.size * new Vector2(MathF.Abs(_designScale.X), MathF.Abs(_designScale.Y));
        if (size.X <= 0 || size.Y <= 0) return;
        // The picture must reach every edge of the view from where it stands (its pivot need not be centred).
        var centre = new Vector2(transform.position.X, transform.position.Y);
        var pivot = sprite.pivot;
        float grow = 1f;
        grow = MathF.Max(grow, Reach(centre.X - view.xMin, pivot.X * size.X));
        grow = MathF.Max(grow, Reach(view.xMax - centre.X, (1 - pivot.X) * size.X));
        grow = MathF.Max(grow, Reach(centre.Y - view.yMin, pivot.Y * size.Y));
        grow = MathF.Max(grow, Reach(view.yMax - centre.Y, (1 - pivot.Y) * size.Y));
        transform.localScale = _designScale * grow;
    }

    // How much a side of the picture must grow to reach a view edge that far away; a side with no
    // picture beyond the pivot cannot reach it by growing, so it asks nothing.
    private static float Reach(float distance, float extent) => extent > 1e-4f && distance > 0 ? distance / extent : 1f;
}
