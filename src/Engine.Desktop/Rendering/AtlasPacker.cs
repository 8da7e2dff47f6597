namespace Engine.Desktop;

/// <summary>
/// Places rectangles on one square atlas page, on shelves (rows of similar height, filled left to right).
/// A removed rectangle leaves its slot for a later one of about its size; once the page holds nothing it
/// starts over empty. Sizes given here already include any border the caller wants around its pixels.
/// </summary>
internal sealed class AtlasPacker
{
    private readonly List<Shelf> _shelves = new();
    private readonly List<Slot> _free = new();
    private int _nextShelfY;

    private sealed class Shelf
    {
        public int y, height, x;
    }

    /// <summary>A place on the page: where it is and how much room it takes (at least what was asked).</summary>
    public readonly record struct Slot(int x, int y, int width, int height);

    public AtlasPacker(int size)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size), "An atlas page needs at least one pixel a side.");
        this.size = size;
    }

    public int size { get; }

    /// <summary>Rectangles placed and not yet removed.</summary>
    public int count { get; private set; }

    /// <summary>Finds room for a w × h rectangle; false when the page has none (or it is larger than the page).</summary>
    public bool TryAdd(int w, int h, out Slot slot)
    {
        slot = default;
        if (w < 1 || h < 1 || w > size || h > size) return false;
        if (TryReuse(w, h, out slot) || TryShelf(w, h, out slot))
        {
            count++;
            return true;
        }
        return false;
    }

    /// <summary>Gives a slot TryAdd returned back to the page.</summary>
    public void Remove(Slot slot)
    {
        if (count == 0) throw new InvalidOperationException("The atlas page holds nothing to remove.");
        count--;
        if (count == 0)
        {
            _shelves.Clear();
            _free.Clear();
            _nextShelfY = 0;
            return;
        }
        _free.Add(slot);
    }

    // A freed slot that fits without wasting more than half of it; the smallest such.
    private bool TryReuse(int w, int h, out Slot slot)
    {
        int best = -1;
        long bestArea = long.MaxValue;
        for (int i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.width < w || f.height < h || f.height > 2 * h || f.width > 2 * w) continue;
            long area = (long)f.width * f.height;
            if (area < bestArea)
            {
                best = i;
                bestArea = area;
            }
        }
        if (best < 0)
        {
            slot = default;
            return false;
        }
        slot = _free[best];
        _free.RemoveAt(best);
        return true;
    }

    private bool TryShelf(int w, int h, out Slot slot)
    {
        // Prefer a shelf that fits snugly, so small pictures do not waste tall rows.
        Shelf? snug = null, loose = null;
        foreach (var shelf in _shelves)
        {
            if (shelf.height < h || shelf.x + w > size) continue;
            if (shelf.height <= h + h / 4 + 2) { if (snug is null || shelf.height < snug.height) snug = shelf; }
            else if (loose is null || shelf.height < loose.height) loose = shelf;
        }
        if (snug is null && _nextShelfY + h <= size)
        {
            snug = new Shelf { y = _nextShelfY, height = h };
            _shelves.Add(snug);
            _nextShelfY += h;
        }
        var chosen = snug ?? loose;
        if (chosen is null)
        {
            slot = default;
            return false;
        }
        slot = new Slot(chosen.x, chosen.y, w, chosen.height);
        chosen.x += w;
        return true;
    }
}
