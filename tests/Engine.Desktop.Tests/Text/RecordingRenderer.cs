using System.Numerics;

namespace Engine.Desktop.Tests;

/// <summary>A renderer without a GPU: keeps every texture's pixels as uploaded, records each upload's rectangle and the quads drawn.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    private readonly Dictionary<int, (int width, int height, byte[] rgba)> _textures = new();
    private readonly List<QuadCommand> _quads = new(4096);
    private int _next = 1;

    public IReadOnlyList<QuadCommand> quads => _quads;
    public int texturesCreated { get; private set; }
    /// <summary>Uploads into existing textures, whole or in part.</summary>
    public int uploads { get; private set; }

    /// <summary>Every upload into an existing texture: which, and the rectangle replaced (the whole texture for a full update).</summary>
    public List<(int texture, int x, int y, int width, int height)> uploadedRects { get; } = new();
    public int liveTextures => _textures.Count;

    public void BeginFrame() => _quads.Clear();

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> premultipliedRgba)
    {
        Assert.Equal(width * height * 4, premultipliedRgba.Length);
        int id = _next++;
        _textures[id] = (width, height, premultipliedRgba.ToArray());
        texturesCreated++;
        return new TextureHandle(id, width, height);
    }

    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> premultipliedRgba)
    {
        Assert.True(_textures.TryGetValue(texture.id, out var t), $"texture {texture.id} was updated after it was destroyed");
        Assert.Equal(t.rgba.Length, premultipliedRgba.Length);
        premultipliedRgba.CopyTo(t.rgba);
        uploads++;
        uploadedRects.Add((texture.id, 0, 0, t.width, t.height));
    }

    public void UpdateTextureRegion(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> premultipliedRgba)
    {
        Assert.True(_textures.TryGetValue(texture.id, out var t), $"texture {texture.id} was updated after it was destroyed");
        TextureRegion.Validate(t.width, t.height, x, y, width, height, premultipliedRgba.Length);
        for (int row = 0; row < height; row++)
            premultipliedRgba.Slice(row * width * 4, width * 4).CopyTo(t.rgba.AsSpan(((y + row) * t.width + x) * 4));
        uploads++;
        uploadedRects.Add((texture.id, x, y, width, height));
    }

    public void DestroyTexture(TextureHandle texture) => _textures.Remove(texture.id);
    public void Clear(Color color) { }
    public void DrawQuad(in QuadCommand quad) => _quads.Add(quad);
    public void SetClip(Rect? screenRect) { }

    /// <summary>The alpha of the quad's source rectangle as uploaded (rows top to bottom).</summary>
    public byte[,] AlphaOf(in QuadCommand quad)
    {
        Assert.True(_textures.TryGetValue(quad.texture.id, out var t), $"quad drawn with texture {quad.texture.id}, which does not exist");
        int x0 = (int)quad.source.x, y0 = (int)quad.source.y, w = (int)quad.source.width, h = (int)quad.source.height;
        Assert.True(x0 >= 0 && y0 >= 0 && x0 + w <= t.width && y0 + h <= t.height, $"source {quad.source} lies outside the {t.width}x{t.height} texture");
        var alpha = new byte[h, w];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = ((y0 + y) * t.width + x0 + x) * 4;
                // Premultiplied white: every channel equals the alpha.
                Assert.True(t.rgba[i] == t.rgba[i + 3] && t.rgba[i + 1] == t.rgba[i + 3] && t.rgba[i + 2] == t.rgba[i + 3],
                    $"texel ({x0 + x},{y0 + y}) is not premultiplied white");
                alpha[y, x] = t.rgba[i + 3];
            }
        }
        return alpha;
    }

    /// <summary>The screen rectangle a quad covers (it is always axis-aligned for text).</summary>
    public static Rect Bounds(in QuadCommand quad) => Rect.MinMax(quad.topLeft.X, quad.topLeft.Y, quad.bottomRight.X, quad.bottomRight.Y);

    /// <summary>The union of the quads' rectangles.</summary>
    public Rect BoundsOfAll()
    {
        Assert.NotEmpty(_quads);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var q in _quads)
        {
            min = Vector2.Min(min, q.topLeft);
            max = Vector2.Max(max, q.bottomRight);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }
}
