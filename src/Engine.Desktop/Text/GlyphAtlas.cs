namespace Engine.Desktop;

/// <summary>
/// Square texture pages that glyph images are packed into, on shelves (rows of similar height). Pixels are
/// kept on the CPU as premultiplied white RGBA (a, a, a, a), so tinting the quad colours the text. Before text
/// is drawn, each page sends the renderer only the rectangle around the glyphs added since its last upload: a
/// whole page is megabytes, and a software driver stalls on every upload into a texture already drawn with.
/// A full page opens another. Every typeface and size shares the pages, so a line mixing scripts stays on one texture. A page's
/// texture is made at its first upload, with the glyphs already in it (one transfer instead of two).
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    private readonly IRenderer _renderer;
    private readonly List<Page> _pages = new();
    private bool _dirty;

    private sealed class Page
    {
        public TextureHandle texture;
        public required byte[] rgba;
        public readonly List<Shelf> shelves = new();
        public int nextShelfY;
        public bool dirty;
        // The rectangle written since the last upload (exclusive right and bottom).
        public int dirtyLeft, dirtyTop, dirtyRight, dirtyBottom;
    }

    private sealed class Shelf
    {
        public int y, height, x;
    }

    public GlyphAtlas(IRenderer renderer, int pageSize)
    {
        if (pageSize < 16) throw new ArgumentOutOfRangeException(nameof(pageSize), "An atlas page needs at least 16 pixels a side.");
        _renderer = renderer;
        this.pageSize = pageSize;
    }

    public int pageSize { get; }
    public int pageCount => _pages.Count;

    /// <summary>The page's texture; none until the page has been uploaded once.</summary>
    public TextureHandle Texture(int page) => _pages[page].texture;

    /// <summary>Finds room for a w × h image (at most a page); a new page when no page has room.</summary>
    public (int page, int x, int y) Reserve(int w, int h)
    {
        w = System.Math.Clamp(w, 1, pageSize);
        h = System.Math.Clamp(h, 1, pageSize);
        for (int p = 0; p < _pages.Count; p++)
        {
            if (TryReserve(_pages[p], w, h, out int x, out int y)) return (p, x, y);
        }
        // A page without a texture yet is uploaded whole, whatever its rectangle says.
        var page = new Page { rgba = new byte[pageSize * pageSize * 4], dirty = true };
        _dirty = true;
        _pages.Add(page);
        TryReserve(page, w, h, out int nx, out int ny);
        return (_pages.Count - 1, nx, ny);
    }

    private bool TryReserve(Page page, int w, int h, out int x, out int y)
    {
        // Prefer a shelf that fits snugly, so small glyphs do not waste tall rows.
        Shelf? best = null, loose = null;
        foreach (var shelf in page.shelves)
        {
            if (shelf.height < h || shelf.x + w > pageSize) continue;
            if (shelf.height <= h + h / 4 + 2) { if (best is null || shelf.height < best.height) best = shelf; }
            else if (loose is null || shelf.height < loose.height) loose = shelf;
        }
        if (best is null && page.nextShelfY + h <= pageSize)
        {
            best = new Shelf { y = page.nextShelfY, height = h };
            page.shelves.Add(best);
            page.nextShelfY += h;
        }
        best ??= loose;
        if (best is null)
        {
            x = y = 0;
            return false;
        }
        x = best.x;
        y = best.y;
        best.x += w;
        return true;
    }

    /// <summary>Copies an alpha image into a page as premultiplied white; it reaches the texture at the next Upload.</summary>
    public void Write(int page, int x, int y, int w, int h, ReadOnlySpan<byte> alpha, int rowBytes)
    {
        var p = _pages[page];
        w = System.Math.Min(w, pageSize - x);
        h = System.Math.Min(h, pageSize - y);
        for (int row = 0; row < h; row++)
        {
            var src = alpha.Slice(row * rowBytes, w);
            var dst = p.rgba.AsSpan(((y + row) * pageSize + x) * 4, w * 4);
            for (int i = 0; i < w; i++)
            {
                byte a = src[i];
                dst[i * 4] = a;
                dst[i * 4 + 1] = a;
                dst[i * 4 + 2] = a;
                dst[i * 4 + 3] = a;
            }
        }
        if (w <= 0 || h <= 0) return;
        if (!p.dirty)
        {
            p.dirty = true;
            (p.dirtyLeft, p.dirtyTop, p.dirtyRight, p.dirtyBottom) = (x, y, x + w, y + h);
        }
        else
        {
            p.dirtyLeft = System.Math.Min(p.dirtyLeft, x);
            p.dirtyTop = System.Math.Min(p.dirtyTop, y);
            p.dirtyRight = System.Math.Max(p.dirtyRight, x + w);
            p.dirtyBottom = System.Math.Max(p.dirtyBottom, y + h);
        }
        _dirty = true;
    }

    /// <summary>Sends the glyphs added since the last upload to the renderer: a new page whole, else the rectangle they cover.</summary>
    public void Upload()
    {
        if (!_dirty) return;
        _dirty = false;
        foreach (var page in _pages)
        {
            if (!page.dirty) continue;
            page.dirty = false;
            if (!page.texture.isValid)
            {
                page.texture = _renderer.CreateTexture(pageSize, pageSize, page.rgba);
                continue;
            }
            int x = page.dirtyLeft, y = page.dirtyTop, w = page.dirtyRight - x, h = page.dirtyBottom - y;
            if (w == pageSize)
            {
                // Whole rows are already contiguous in the page.
                _renderer.UpdateTextureRegion(page.texture, 0, y, w, h, page.rgba.AsSpan(y * pageSize * 4, h * pageSize * 4));
                continue;
            }
            var band = System.Buffers.ArrayPool<byte>.Shared.Rent(w * h * 4);
            try
            {
                for (int row = 0; row < h; row++)
                    page.rgba.AsSpan(((y + row) * pageSize + x) * 4, w * 4).CopyTo(band.AsSpan(row * w * 4, w * 4));
                _renderer.UpdateTextureRegion(page.texture, x, y, w, h, band.AsSpan(0, w * h * 4));
            }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(band); }
        }
    }

    public void Dispose()
    {
        foreach (var page in _pages)
            if (page.texture.isValid) _renderer.DestroyTexture(page.texture);
        _pages.Clear();
    }
}
