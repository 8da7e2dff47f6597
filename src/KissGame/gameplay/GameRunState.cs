namespace KissGame.Gameplay;

/// <summary>The play scenes' process-wide members.</summary>
public sealed class GameRunState
{
    public const int INITIAL_PART = 2;

    public int numberScene = INITIAL_PART;

    /// <summary>The controller of the open play scene.</summary>
    public Game? instance;
}
