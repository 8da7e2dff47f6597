using System.Numerics;

namespace Engine;

/// <summary>
/// Shows a sprite in its element's rectangle, tinted by its colour; without a sprite, a plain rectangle of
/// its colour. Sliced images keep their corners at `border` sprite pixels (times borderScale, one sprite
/// pixel per canvas unit) and stretch the rest, shrinking the corners when the rectangle is too small for
/// them; filled images show the part of the sprite from fillOrigin up to fillAmount of its width.
/// Textures come from the same cache as the world's sprites.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Named so because a document's "type" key names the component.</summary>
    public ImageType imageType = ImageType.Simple;

    /// <summary>Simple and filled images keep the sprite's proportions inside the rectangle, placed by the pivot.</summary>
    public bool preserveAspect;

    /// <summary>The corners of a sliced image in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 border;

    /// <summary>Canvas units per sprite pixel of the border (below 1 for thinner corners).</summary>
    public float borderScale = 1f;

    /// <summary>False leaves the centre of a sliced image out (a frame).</summary>
    public bool fillCenter = true;

    /// <summary>The shown part of a filled image, 0..1.</summary>
    public float fillAmount = 1f;

    public ImageFillOrigin fillOrigin = ImageFillOrigin.Left;

    /// <summary>A sprite a button's sprite swap shows instead of `sprite` for its state.</summary>
    internal Sprite? overrideSprite;

    /// <summary>The sprite drawn now: the control's state sprite, else `sprite`.</summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    /// <summary>Sizes the element to the sprite's own size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (activeSprite is { } s && transform is RectTransform rt)
        {
            rt.anchorMax = rt.anchorMin;
            rt.sizeDelta = new Vector2(s.width, s.height);
        }
    }

    internal override void Draw(IBackend backend, in UiFrame frame)
    {
        var tint = DrawnColor(frame.alpha);
        if (tint.a <= 0) return;
        var s = activeSprite;
        var r = frame.rect;
        if (s is null)
        {
            if (imageType == ImageType.Filled) r = FillPart(r, out _, out _);
            Emit(backend.renderer, frame, r, TextureHandle.none, default, tint);
            return;
        }
        switch (imageType)
        {
            case ImageType.Sliced:
                DrawSliced(backend.renderer, frame, s, tint);
                break;
            case ImageType.Filled:
            {
                if (preserveAspect) r = Fit(r, s);
                var part = FillPart(r, out float from, out float amount);
                if (amount <= 0) return;
                var texture = Texture(s, frame, r);
                if (!texture.isValid) return;
                var source = new Rect(texture.width * from, 0, texture.width * amount, texture.height);
                Emit(backend.renderer, frame, part, texture, source, tint);
                break;
            }
            default:
            {
                if (preserveAspect) r = Fit(r, s);
                var texture = Texture(s, frame, r);
                if (!texture.isValid) return;
                Emit(backend.renderer, frame, r, texture, new Rect(0, 0, texture.width, texture.height), tint);
                break;
            }
        }
    }

    /// <summary>Where in the element's rectangle `r` the sprite is drawn whole (inside it when the proportions are kept).</summary>
    internal Rect ShownRect(Rect r) =>
        activeSprite is { } s && preserveAspect && imageType != ImageType.Sliced ? Fit(r, s) : r;

    // The cut rectangle, and the fraction of the sprite's width it starts at and covers.
    private Rect FillPart(Rect r, out float from, out float amount)
    {
        amount = float.IsNaN(fillAmount) ? 0f : System.Math.Clamp(fillAmount, 0f, 1f);
        float w = r.width * amount;
        if (fillOrigin == ImageFillOrigin.Right)
        {
            from = 1f - amount;
            return new Rect(r.xMax - w, r.y, w, r.height);
        }
        from = 0f;
        return new Rect(r.x, r.y, w, r.height);
    }

    private Rect Fit(Rect r, Sprite s)
    {
        if (r.width <= 0 || r.height <= 0) return r;
        var pivot = transform is RectTransform rt ? rt.pivot : new Vector2(0.5f, 0.5f);
        float aspect = s.width / s.height;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
    }

    private static TextureHandle Texture(Sprite s, in UiFrame frame, in Rect shown)
    {
        float scale = MathF.Max(frame.scaleX * MathF.Abs(shown.width) / s.width, frame.scaleY * MathF.Abs(shown.height) / s.height);
        return Texture(s, scale);
    }

    private static TextureHandle Texture(Sprite s, float pixelScale)
    {
        if (!(pixelScale > 0) || float.IsInfinity(pixelScale)) return TextureHandle.none;
        return RenderingContext.For(EngineHost.Require()).textures.Acquire(s, pixelScale);
    }

    private void DrawSliced(IRenderer renderer, in UiFrame frame, Sprite s, Color tint)
    {
        var r = frame.rect;
        float k = borderScale > 0 ? borderScale : 1f;
        float left = MathF.Max(border.X, 0) * k, bottom = MathF.Max(border.Y, 0) * k;
        float right = MathF.Max(border.Z, 0) * k, top = MathF.Max(border.W, 0) * k;
        // Corners wider than the rectangle shrink together, keeping their proportions.
        float sx = left + right > r.width && left + right > 0 ? r.width / (left + right) : 1f;
        float sy = bottom + top > r.height && bottom + top > 0 ? r.height / (bottom + top) : 1f;
        left *= sx; right *= sx; bottom *= sy; top *= sy;

        var texture = Texture(s, k * MathF.Max(frame.scaleX * sx, frame.scaleY * sy));
        if (!texture.isValid) return;
        float kx = texture.width / s.width, ky = texture.height / s.height;

        Span<float> xs = stackalloc float[4] { r.xMin, r.xMin + left, r.xMax - right, r.xMax };
        Span<float> ys = stackalloc float[4] { r.yMin, r.yMin + bottom, r.yMax - top, r.yMax };
        Span<float> us = stackalloc float[4] { 0, border.X * kx, texture.width - border.Z * kx, texture.width };
        // Texture rows run top down, so the element's bottom edge is the texture's last row.
        Span<float> vs = stackalloc float[4] { texture.height, texture.height - border.Y * ky, border.W * ky, 0 };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                float x0 = xs[col], x1 = xs[col + 1], y0 = ys[row], y1 = ys[row + 1];
                if (x1 - x0 <= 0 || y1 - y0 <= 0) continue;
                var source = new Rect(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
                Emit(renderer, frame, Rect.MinMax(x0, y0, x1, y1), texture, source, tint);
            }
        }
    }

    private static void Emit(IRenderer renderer, in UiFrame frame, in Rect local, TextureHandle texture, Rect source, Color tint)
    {
        var quad = new QuadCommand
        {
            texture = texture,
            source = source,
            topLeft = frame.ToScreen(local.xMin, local.yMax),
            topRight = frame.ToScreen(local.xMax, local.yMax),
            bottomRight = frame.ToScreen(local.xMax, local.yMin),
            bottomLeft = frame.ToScreen(local.xMin, local.yMin),
            tint = tint,
        };
        renderer.DrawQuad(in quad);
    }
}
