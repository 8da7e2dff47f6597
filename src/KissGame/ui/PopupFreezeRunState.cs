namespace KissGame.UI;

/// <summary>
/// The freezing popups' shared hold on the game for the whole run: how many freezing popups are open and
/// the time scale that ran before the first of them froze the game. Popups close in any order, so the
/// time comes back only when the last one closes.
/// </summary>
public sealed class PopupFreezeRunState
{
    public int openFreezes;
    public float timeScaleBeforeFreeze = 1f;
}
