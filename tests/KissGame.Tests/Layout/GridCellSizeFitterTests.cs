/*
 * Checks that GridCellSizeFitter writes the parent's size plus its margins into the cell size of
 * the GridLayout beside it. Page makes the scene text, LayoutWorld.Build creates the objects, and
 * the fit is already done when Build returns; running a frame then lets the grid place its items
 * at that size. The fit is made when the component is enabled, so a later change of the parent
 * shows only after it is disabled and enabled again.
 */
using System.Numerics;
using Engine;
using KissGame.UI;

namespace KissGame.Tests.Layout;

public sealed class GridCellSizeFitterTests : IDisposable
{
    private readonly LayoutWorld _world = new();

    public void Dispose() => _world.Dispose();

    // An 800 × 300 page holding a grid of three items; the grid's own rectangle fills the page.
    private static string Page(string constraint, bool resizeX, bool resizeY, float marginX, float marginY, bool withGrid = true) => $$"""
        {
          "name": "Canvas",
          "rect": {},
          "components": [{"type": "Canvas"}],
          "children": [
            {
              "name": "Page",
              "rect": {"anchors": [0.5, 0.5], "size": [800, 300]},
              "children": [
                {
                  "name": "Grid",
                  "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
                  "components": [
                    {{(withGrid ? $$"""{"type": "GridLayout", "cellSize": [100, 50], "spacing": [10, 10], "constraint": "{{constraint}}", "constraintCount": 1},""" : "")}}
                    {"type": "GridCellSizeFitter", "resizeX": {{(resizeX ? "true" : "false")}}, "resizeY": {{(resizeY ? "true" : "false")}}, "margins": [{{marginX}}, {{marginY}}]}
                  ],
                  "children": [
                    {"name": "A", "rect": {}, "components": [{"type": "Image"}]},
                    {"name": "B", "rect": {}, "components": [{"type": "Image"}]},
                    {"name": "C", "rect": {}, "components": [{"type": "Image"}]}
                  ]
                }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// Margins are added, so negative ones shrink the cell: 800 - 40 = 760 wide and 300 - 20 = 280
    /// high. An axis that is not resized keeps its value from the document's 100 × 50. The four
    /// cases repeat for each GridConstraint name, so a new constraint is covered without a change
    /// here.
    /// </summary>
    public static TheoryData<string, bool, bool, float, float, Vector2> Cases()
    {
        var data = new TheoryData<string, bool, bool, float, float, Vector2>();
        foreach (var constraint in Enum.GetNames<GridConstraint>())
        {
            data.Add(constraint, true, false, -40, 0, new Vector2(760, 50));
            data.Add(constraint, false, true, 0, -20, new Vector2(100, 280));
            data.Add(constraint, true, true, 0, 0, new Vector2(800, 300));
            // With both axes off the margins have no effect, and the cell stays 100 × 50.
            data.Add(constraint, false, false, -40, -20, new Vector2(100, 50));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Cells_take_the_parent_size_plus_margins_on_the_chosen_axes(string constraint, bool resizeX, bool resizeY, float marginX, float marginY, Vector2 cell)
    {
        var canvas = LayoutWorld.Build(Page(constraint, resizeX, resizeY, marginX, marginY));
        var grid = canvas.transform.Find("Page/Grid")!;
        var layout = grid.sceneObject.GetComponent<GridLayout>()!;
        var fitter = grid.sceneObject.GetComponent<GridCellSizeFitter>()!;

        Assert.Same(layout, fitter.grid);
        Assert.Same(canvas.transform.Find("Page"), fitter.parentRect);
        // Read before a frame has run: the fitter must not wait for the first update.
        Assert.Equal(cell, layout.cellSize);

        // The grid lays its items out at the fitted size, whatever decides its columns and rows.
        _world.Frame();
        foreach (var name in new[] { "A", "B", "C" })
            Assert.Equal(cell, RectLayout.GetLocalRect(grid.Find(name)!).size);
        // The split into columns and rows depends on the constraint, so only their product is
        // checked: it must hold the three items.
        int cells = layout.columns * layout.rows;
        Assert.True(cells >= 3, $"{layout.columns} × {layout.rows} cells for three items");
        Assert.Empty(_world.Messages(LogType.Warning));
    }

    [Fact]
    public void Enabling_again_fits_the_cells_to_the_parent_as_it_is_now()
    {
        var canvas = LayoutWorld.Build(Page("FixedColumnCount", true, false, -40, 0));
        var page = (RectTransform)canvas.transform.Find("Page")!;
        var grid = canvas.transform.Find("Page/Grid")!.sceneObject;
        Assert.Equal(760f, grid.GetComponent<GridLayout>()!.cellSize.X);

        // The page's anchors meet in one point, so sizeDelta is its real size, and the grid
        // stretches with it to 1200. Disabling leaves the old 760 in place; enabling measures
        // again and gives 1200 - 40 = 1160.
        page.sizeDelta = new Vector2(1200, 300);
        var fitter = grid.GetComponent<GridCellSizeFitter>()!;
        fitter.enabled = false;
        Assert.Equal(760f, grid.GetComponent<GridLayout>()!.cellSize.X);
        fitter.enabled = true;
        Assert.Equal(1160f, grid.GetComponent<GridLayout>()!.cellSize.X);
        Assert.Equal(1160f, fitter.tempSize.X);
    }

    [Fact]
    public void A_fitter_without_a_grid_says_what_to_do_and_does_nothing_else()
    {
        // Without the grid component the constraint text is not used in the document. The fitter
        // is then alone on "Grid", and its one warning must give the object's full path.
        LayoutWorld.Build(Page("Flexible", true, true, 0, 0, withGrid: false));

        var warning = Assert.Single(_world.Messages(LogType.Warning));
        Assert.Contains("Canvas/Page/Grid", warning, StringComparison.Ordinal);
        Assert.Contains("no GridLayout", warning, StringComparison.Ordinal);
    }
}
