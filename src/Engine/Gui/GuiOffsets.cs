namespace Engine;

/// <summary>Space on the four sides of a rectangle in pixels: a style's padding (inside) or margin (outside).</summary>
public struct GuiOffsets
{
    public int left, right, top, bottom;

    public GuiOffsets(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>The same space on every side.</summary>
    public GuiOffsets(int all) : this(all, all, all, all) { }

    public readonly int horizontal => left + right;
    public readonly int vertical => top + bottom;

    /// <summary>The rectangle with this space taken off its sides (never narrower than 0).</summary>
    public readonly Rect Remove(Rect r) =>
        new(r.x + left, r.y + top, System.Math.Max(0, r.width - horizontal), System.Math.Max(0, r.height - vertical));

    /// <summary>The rectangle grown by this space on its sides.</summary>
    public readonly Rect Add(Rect r) => new(r.x - left, r.y - top, r.width + horizontal, r.height + vertical);

    public override readonly string ToString() => $"(left:{left}, right:{right}, top:{top}, bottom:{bottom})";
}
