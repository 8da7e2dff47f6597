/*
 * Checks where GridLayout puts its children and how it sizes its own box. The constructor makes a
 * box with cell size, gaps and padding; a test then sets the constraint, adds children with Cells,
 * runs a frame so the layout takes place, and compares screen rectangles with positions worked out
 * by At or by hand.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class GridLayoutTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly RectTransform _box;
    private readonly GridLayout _grid;

    // A 400 × 300 box with its top-left corner at (760, 390) on screen, cells of 100 × 50 with gaps of 10.
    public GridLayoutTests()
    {
        var canvas = _ui.AddCanvas();
        _box = _ui.Element("Grid", canvas.transform, Vector2.Zero, new Vector2(400, 300));
        _grid = _box.sceneObject.AddComponent<GridLayout>();
        _grid.cellSize = new Vector2(100, 50);
        _grid.spacing = new Vector2(10, 10);
        // Different left and top values reveal a mix-up of the two. The room left for cells is 395
        // × 292.
        _grid.padding = new RectPadding(left: 5, right: 0, top: 8, bottom: 0);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Children are added in index order, and the grid fills its places in that order, so cells[i]
    /// matches the i-th expected place.
    /// </summary>
    private List<RectTransform> Cells(int n)
    {
        var cells = new List<RectTransform>();
        for (int i = 0; i < n; i++)
        {
            // Placed anywhere first: the grid decides where they go.
            var cell = _ui.Element($"Cell{i}", _box, new Vector2(i * 37, -i * 11), new Vector2(10, 10));
            cell.pivot = new Vector2(0.2f, 0.9f); // the grid keeps each child's pivot
            cells.Add(cell);
        }
        return cells;
    }

    /// <summary>
    /// Top-left corner of a place on screen: the box corner, the padding, then steps of cell plus
    /// gap, 110 across and 60 down. Column 1, row 2 is at (875, 518).
    /// </summary>
    private static (float x, float y) At(int column, int row) => (760 + 5 + 110 * column, 390 + 8 + 60 * row);

    /// <summary>
    /// Expected places are columns and rows counted from the upper left, whichever corner the
    /// filling starts from. Flexible fits (395 + 10) / 110 = 3 cells across or (292 + 10) / 60 = 5
    /// down, rounded down. Two fixed rows with 7 cells need 4 columns. From the lower right, 5
    /// cells in two columns make 3 rows, so the first lands at (1, 2) and the unfilled place is (0,
    /// 0).
    /// </summary>
    public static TheoryData<string, GridConstraint, int, GridCorner, GridAxis, int, (int col, int row)[]> Cases => new()
    {
        { "flexible: three fit a row", GridConstraint.Flexible, 0, GridCorner.UpperLeft, GridAxis.Horizontal, 7,
            new[] { (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1), (0, 2) } },
        { "flexible down columns: five fit a column", GridConstraint.Flexible, 0, GridCorner.UpperLeft, GridAxis.Vertical, 7,
            new[] { (0, 0), (0, 1), (0, 2), (0, 3), (0, 4), (1, 0), (1, 1) } },
        { "two columns", GridConstraint.FixedColumnCount, 2, GridCorner.UpperLeft, GridAxis.Horizontal, 5,
            new[] { (0, 0), (1, 0), (0, 1), (1, 1), (0, 2) } },
        { "two rows", GridConstraint.FixedRowCount, 2, GridCorner.UpperLeft, GridAxis.Horizontal, 7,
            new[] { (0, 0), (1, 0), (2, 0), (3, 0), (0, 1), (1, 1), (2, 1) } },
        { "two columns filled downwards", GridConstraint.FixedColumnCount, 2, GridCorner.UpperLeft, GridAxis.Vertical, 5,
            new[] { (0, 0), (0, 1), (0, 2), (1, 0), (1, 1) } },
        { "two columns from the lower right", GridConstraint.FixedColumnCount, 2, GridCorner.LowerRight, GridAxis.Horizontal, 5,
            new[] { (1, 2), (0, 2), (1, 1), (0, 1), (1, 0) } },
        { "three rows from the upper right", GridConstraint.FixedRowCount, 3, GridCorner.UpperRight, GridAxis.Vertical, 4,
            new[] { (1, 0), (1, 1), (1, 2), (0, 0) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Cells_go_where_the_constraint_corner_and_axis_say(string name, GridConstraint constraint, int count, GridCorner corner, GridAxis axis, int n, (int col, int row)[] expected)
    {
        _grid.constraint = constraint;
        _grid.constraintCount = count;
        _grid.startCorner = corner;
        _grid.startAxis = axis;
        var cells = Cells(n);
        _ui.Frame();
        for (int i = 0; i < n; i++)
        {
            var (x, y) = At(expected[i].col, expected[i].row);
            var r = RectLayout.GetScreenRect(cells[i]);
            Assert.True(MathF.Abs(r.x - x) < 0.01f && MathF.Abs(r.y - y) < 0.01f && MathF.Abs(r.width - 100) < 0.01f && MathF.Abs(r.height - 50) < 0.01f,
                $"{name}: cell {i} expected at ({x}, {y}), got {r}");
            // The pivot is off centre, so a grid that ignored it in placing a cell would miss the
            // rectangle above, and one that reset it would fail here.
            Assert.Equal(new Vector2(0.2f, 0.9f), cells[i].pivot);
        }
    }

    [Fact]
    public void Inactive_children_are_left_out_and_their_place_is_taken()
    {
        _grid.constraint = GridConstraint.FixedColumnCount;
        _grid.constraintCount = 2;
        var cells = Cells(3);
        cells[0].sceneObject.SetActive(false);
        _ui.Frame();
        // Cell 1 moves up into the first place and cell 2 into the second.
        LayoutTests.AssertRect(new Rect(765, 398, 100, 50), RectLayout.GetScreenRect(cells[1]));
        LayoutTests.AssertRect(new Rect(875, 398, 100, 50), RectLayout.GetScreenRect(cells[2]));
        // Two active cells fill a single row of two; counting the inactive one would give two
        // rows.
        Assert.Equal((2, 1), (_grid.columns, _grid.rows));
    }

    [Fact]
    public void Child_alignment_places_the_block_of_cells_in_the_padded_box()
    {
        _grid.constraint = GridConstraint.FixedColumnCount;
        _grid.constraintCount = 2;
        _grid.childAlignment = TextAnchor.MiddleCenter;
        var cells = Cells(2); // one row of 210 × 50 in 395 × 292
        _ui.Frame();
        // Half the spare room goes before the block: 765 + 92.5 = 857.5 across and 398 + 121 = 519
        // down.
        float left = 760 + 5 + (395 - 210) / 2f, top = 390 + 8 + (292 - 50) / 2f;
        LayoutTests.AssertRect(new Rect(left, top, 100, 50), RectLayout.GetScreenRect(cells[0]));
        LayoutTests.AssertRect(new Rect(left + 110, top, 100, 50), RectLayout.GetScreenRect(cells[1]));
    }

    [Fact]
    public void Fit_content_sizes_the_box_to_its_rows_or_columns()
    {
        _grid.constraint = GridConstraint.FixedColumnCount;
        _grid.constraintCount = 3;
        _grid.fitContent = true;
        Cells(7);
        _ui.Frame();
        // Seven cells in three columns take 3 rows: 8 + 150 + 20 = 178. The width stays as set,
        // since a fixed column count fits only the height.
        Assert.Equal(8 + 3 * 50 + 2 * 10, RectLayout.GetLocalRect(_box).height, 3);
        Assert.Equal(400f, RectLayout.GetLocalRect(_box).width, 3);

        _grid.constraint = GridConstraint.FixedRowCount;
        _grid.constraintCount = 2;
        _ui.Frame();
        // The same seven cells in two rows take 4 columns: 5 + 400 + 30 = 435.
        Assert.Equal(5 + 4 * 100 + 3 * 10, RectLayout.GetLocalRect(_box).width, 3);
    }
}
