namespace KissGame.UI;

/// <summary>Whether the tutorial is still to be shown in this run (read from the settings store when a tutorial starts).</summary>
public sealed class TutorialRunState
{
    public bool showTutorial = true;
}
