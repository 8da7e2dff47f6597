using System.Numerics;

namespace Engine;

/// <summary>
/// Places its active child elements in a grid of equal cells, every frame before they are drawn: from
/// startCorner, filling along startAxis first, with the block of cells aligned in the padded rectangle
/// by childAlignment. Each child is anchored at the top-left corner and sized to the cell (its own pivot
/// kept). With fitContent the element grows or shrinks along the axis the grid grows in (the height,
/// except for a fixed row count or a vertical flexible grid), so a scroll view's content fits its items.
/// </summary>
public sealed class GridLayout : Behaviour
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public RectPadding padding;
    public GridCorner startCorner = GridCorner.UpperLeft;
    public GridAxis startAxis = GridAxis.Horizontal;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public GridConstraint constraint = GridConstraint.Flexible;

    /// <summary>The number of columns or rows of a fixed constraint (at least 1).</summary>
    public int constraintCount = 2;

    public bool fitContent;

    /// <summary>Columns and rows the last arrangement used.</summary>
    public int columns { get; private set; }
    public int rows { get; private set; }

    /// <summary>Sizes the element along the growing axis to hold its cells (called before its rectangle is worked out).</summary>
    internal void FitSize(RectTransform self, in Rect parentRect)
    {
        int n = CountCells(self);
        var size = self.RectIn(parentRect).size;
        Grid(n, size, out int cols, out int rowCount, out _);
        bool growWidth = constraint == GridConstraint.FixedRowCount || (constraint == GridConstraint.Flexible && startAxis == GridAxis.Vertical);
        var delta = self.sizeDelta;
        if (growWidth)
        {
            float need = padding.horizontal + cols * cellSize.X + System.Math.Max(0, cols - 1) * spacing.X;
            delta.X = need - (self.anchorMax.X - self.anchorMin.X) * parentRect.width;
        }
        else
        {
            float need = padding.vertical + rowCount * cellSize.Y + System.Math.Max(0, rowCount - 1) * spacing.Y;
            delta.Y = need - (self.anchorMax.Y - self.anchorMin.Y) * parentRect.height;
        }
        if (delta != self.sizeDelta) self.sizeDelta = delta;
    }

    /// <summary>Places the active child elements in the element's rectangle.</summary>
    internal void Arrange(Transform self, in Rect rect)
    {
        int n = CountCells(self);
        Grid(n, rect.size, out int cols, out int rowCount, out int perMainAxis);
        columns = cols;
        rows = rowCount;
        if (n == 0) return;

        var required = new Vector2(cols * cellSize.X + (cols - 1) * spacing.X, rowCount * cellSize.Y + (rowCount - 1) * spacing.Y);
        var available = new Vector2(rect.width - padding.horizontal, rect.height - padding.vertical);
        Alignment(childAlignment, out float ax, out float ay);
        float startX = padding.left + (available.X - required.X) * ax;
        float startY = padding.top + (available.Y - required.Y) * ay; // from the top edge, downwards

        bool fromRight = startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        int index = 0;
        for (int i = 0; i < self.childCount; i++)
        {
            if (self.GetChild(i) is not RectTransform child || !child.sceneObject.activeSelf) continue;
            int x, y;
            if (startAxis == GridAxis.Horizontal)
            {
                x = index % perMainAxis;
                y = index / perMainAxis;
            }
            else
            {
                x = index / perMainAxis;
                y = index % perMainAxis;
            }
            index++;
            if (fromRight) x = cols - 1 - x;
            if (fromBottom) y = rowCount - 1 - y;
            float left = startX + (cellSize.X + spacing.X) * x;
            float top = startY + (cellSize.Y + spacing.Y) * y;
            var pivot = child.pivot;
            var anchor = new Vector2(0, 1);
            var position = new Vector2(left + cellSize.X * pivot.X, -(top + cellSize.Y * (1 - pivot.Y)));
            if (child.anchorMin != anchor) child.anchorMin = anchor;
            if (child.anchorMax != anchor) child.anchorMax = anchor;
            if (child.sizeDelta != cellSize) child.sizeDelta = cellSize;
            if (child.anchoredPosition != position) child.anchoredPosition = position;
        }
    }

    private static int CountCells(Transform self)
    {
        int n = 0;
        for (int i = 0; i < self.childCount; i++)
            if (self.GetChild(i) is RectTransform child && child.sceneObject.activeSelf) n++;
        return n;
    }

    // Columns and rows for n cells in a rectangle of this size, and how many cells go along the first axis.
    private void Grid(int n, Vector2 size, out int cols, out int rowCount, out int perMainAxis)
    {
        int count = System.Math.Max(1, constraintCount);
        bool rowsFirst = startAxis == GridAxis.Horizontal;
        perMainAxis = constraint switch
        {
            GridConstraint.FixedColumnCount => rowsFirst ? count : Ceil(n, count),
            GridConstraint.FixedRowCount => rowsFirst ? Ceil(n, count) : count,
            _ => rowsFirst ? Fit(size.X - padding.horizontal, cellSize.X, spacing.X) : Fit(size.Y - padding.vertical, cellSize.Y, spacing.Y),
        };
        perMainAxis = System.Math.Max(1, perMainAxis);
        if (n == 0)
        {
            cols = rowCount = 0;
            return;
        }
        int along = System.Math.Min(perMainAxis, n), across = Ceil(n, perMainAxis);
        cols = rowsFirst ? along : across;
        rowCount = rowsFirst ? across : along;
    }

    private static int Fit(float space, float cell, float gap)
    {
        if (!(cell + gap > 0)) return int.MaxValue / 4;
        return System.Math.Max(1, (int)MathF.Floor((space + gap + 0.001f) / (cell + gap)));
    }

    private static int Ceil(int n, int per) => per <= 0 ? n : (n + per - 1) / per;

    private static void Alignment(TextAnchor anchor, out float x, out float y)
    {
        int column = (int)anchor % 3, row = (int)anchor / 3;
        x = column * 0.5f;
        y = row * 0.5f;
    }
}
