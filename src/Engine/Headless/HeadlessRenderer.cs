/*
 * Takes the place of a drawing device by storing what it is told. HeadlessBackend.BeginFrame calls
 * BeginFrame here, which empties the quad list, while textures, the clear colour and the clip
 * carry over between frames. Textures are looked up by the handle id that CreateTexture gave out.
 */
namespace Engine;

/// <summary>Records the quads of the last frame and keeps textures as sizes only.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly List<QuadCommand> _quads = new();
    private readonly Dictionary<int, (int w, int h)> _textures = new();
    private int _nextTexture = 1;

    public IReadOnlyList<QuadCommand> quads => _quads;
    public Color lastClear { get; private set; }
    public int textureCount => _textures.Count;
    public Rect? clip { get; private set; }

    internal void BeginFrame() => _quads.Clear();

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> premultipliedRgba)
    {
        if (premultipliedRgba.Length != width * height * 4)
            throw new ArgumentException($"Texture data is {premultipliedRgba.Length} bytes; {width}x{height} RGBA needs {width * height * 4}.");
        // Ids start at 1 and are not reused after DestroyTexture, so an old handle does not match
        // a newer texture.
        int id = _nextTexture++;
        _textures[id] = (width, height);
        return new TextureHandle(id, width, height);
    }

    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> premultipliedRgba) { }

    public void UpdateTextureRegion(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> premultipliedRgba)
    {
        // An unknown or destroyed id is ignored; otherwise the region is checked against the size
        // stored at creation.
        if (!_textures.TryGetValue(texture.id, out var t)) return;
        TextureRegion.Validate(t.w, t.h, x, y, width, height, premultipliedRgba.Length);
    }
    public void DestroyTexture(TextureHandle texture) => _textures.Remove(texture.id);
    public void Clear(Color color) => lastClear = color;
    public void DrawQuad(in QuadCommand quad) => _quads.Add(quad);
    public void SetClip(Rect? screenRect) => clip = screenRect;
}
