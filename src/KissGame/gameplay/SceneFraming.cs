using System.Numerics;
using Engine;

namespace KissGame.Gameplay;

/// <summary>
/// Frames the kissing scene for any window shape. At 16:9 the backdrop fills the screen exactly. A wider
/// screen zooms in until the backdrop covers its width, keeping the couple and the watchers in view; a
/// narrower one (4:3) zooms out until the watchers at both sides are in view, and an enlarged, dimmed copy
/// of the backdrop fills what lies above and below it.
/// </summary>
public sealed class SceneFraming : Behaviour
{
    public Camera? view;
    public SpriteRenderer? backdrop;

    /// <summary>The enlarged copy of the backdrop behind it; it follows the backdrop's picture.</summary>
    public SpriteRenderer? echo;

    /// <summary>The backdrop's size in world units.</summary>
    public Vector2 backdropSize = new(19.2f, 10.8f);

    /// <summary>The width that must stay in view (both watchers), and the band of heights (heads to feet).</summary>
    public float keepWidth = 16.8f;
    public float keepBottom = -4.7f;
    public float keepTop = 3.4f;

    private int _width, _height;

    protected override void LateUpdate()
    {
        if (IsAlive(echo) && IsAlive(backdrop) && !ReferenceEquals(echo.sprite, backdrop.sprite)) echo.sprite = backdrop.sprite;
        if (view is null) return;
        int w = view.pixelWidth, h = view.pixelHeight;
        if (w == _width && h == _height) return;
        _width = w;
        _height = h;
        if (w <= 0 || h <= 0) return;
        float aspect = (float)w / h;
        float half = backdropSize.Y / 2f;
        float y = 0f;
        if (2f * half * aspect < keepWidth) half = keepWidth / (2f * aspect);
        else if (2f * half * aspect > backdropSize.X)
        {
            half = System.Math.Max(backdropSize.X / (2f * aspect), (keepTop - keepBottom) / 2f);
            float limit = System.Math.Max(0f, backdropSize.Y / 2f - half);
            y = System.Math.Clamp((keepTop + keepBottom) / 2f, -limit, limit);
        }
        view.orthographicSize = half;
        var p = view.transform.position;
        view.transform.position = new Vector3(p.X, y, p.Z);
    }
}
