namespace KissGame.UI;

/// <summary>The list the popups' "is any showing" search fills again on each ask, kept for the run.</summary>
public sealed class PopupSearchRunState
{
    public readonly List<PopupPanel> found = new();
}
