using Engine;

namespace Studio.DebugMenu;

/// <summary>
/// The grid the debug pages are laid out on, in whole pixels of the screen they were made for: cells of
/// width / (2 × gridX) by height / (gridY + 2), 0 where the divisor is 0; the page over the right half of
/// the screen, gridX cells wide and five high; buttons gridX to a row from its second row down.
/// </summary>
internal readonly struct DebugMenuGrid
{
    private readonly int _gridX, _left;

    public DebugMenuGrid(int gridX, int gridY, int screenWidth, int screenHeight)
    {
        _gridX = gridX;
        _left = screenWidth / 2;
        dx = gridX == 0 ? 0 : screenWidth / (2 * gridX);
        dy = gridY + 2 == 0 ? 0 : screenHeight / (gridY + 2);
        page = new Rect(_left, 0, gridX * dx, 5 * dy);
    }

    public int dx { get; }
    public int dy { get; }
    public Rect page { get; }

    /// <summary>The button of the child at index i (0-based).</summary>
    public Rect Cell(int i) => new(dx * (i % _gridX) + _left, dy * (i / _gridX + 1), dx, dy);
}
