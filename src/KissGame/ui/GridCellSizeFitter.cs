using System.Numerics;
using Engine;

namespace KissGame.UI;

/// <summary>
/// Sizes the cells of the grid layout beside it from the grid's parent each time it is enabled: with
/// resizeX a cell is as wide as the parent plus margins.x, with resizeY as high as the parent plus
/// margins.y (negative margins leave room around the cell). A list with one item per row or a page of
/// one panel then fits any screen.
/// </summary>
public sealed class GridCellSizeFitter : Behaviour
{
    public bool resizeX;
    public bool resizeY;

    /// <summary>Added to the parent's width and height.</summary>
    public Vector2 margins;

    public GridLayout? grid;
    public RectTransform? parentRect;

    /// <summary>The cell size being worked out.</summary>
    public Vector2 tempSize;

    protected override void Awake()
    {
        grid = GetComponent<GridLayout>();
        parentRect = transform.parent as RectTransform;
    }

    protected override void OnEnable() => ResizeCellSize();

    public void ResizeCellSize()
    {
        if (grid is null)
        {
            PlatformLog.LogWarning($"GridCellSizeFitter on '{sceneObject.path}' has no GridLayout beside it; add one or remove the fitter.");
            return;
        }
        tempSize = grid.cellSize;
        if (resizeX || resizeY)
        {
            if (parentRect is null)
            {
                PlatformLog.LogWarning($"GridCellSizeFitter on '{sceneObject.path}' has no interface parent to take the cell size from; place the grid under a rect.");
                return;
            }
            var parentSize = RectLayout.GetLocalRect(parentRect).size;
            if (resizeX) tempSize.X = parentSize.X + margins.X;
            if (resizeY) tempSize.Y = parentSize.Y + margins.Y;
        }
        grid.cellSize = tempSize;
    }
}
