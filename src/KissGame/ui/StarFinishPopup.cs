namespace KissGame.UI;

/// <summary>A finish popup with a star board that lights its stars one by one once the popup has opened.</summary>
public class StarFinishPopup : FinishPopup
{
    public StarBoard? starBoard;

    private Action? _showStars;

    /// <summary>The finish configuration, then `stars` stars to light after the popup has finished opening.</summary>
    public void Configure(bool success, int stars)
    {
        Configure(success);
        if (!IsAlive(starBoard)) return;
        starBoard.starsForShow = stars;
        if (panel is not { } popup) return;
        // Configured again before showing, the board still lights once per opening.
        _showStars ??= ShowStars;
        popup.onPanelOpened.RemoveListener(_showStars);
        popup.onPanelOpened.AddListener(_showStars);
    }

    private void ShowStars()
    {
        if (IsAlive(starBoard)) starBoard.ShowStars();
    }
}
