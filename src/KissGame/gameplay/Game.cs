using Engine;
using KissGame.Shell;

namespace KissGame.Gameplay;

/// <summary>
/// Base of the play scenes' controllers. The chosen part lives for the whole run: the level screens
/// set it and the kissing scene, the kiss mechanic and the watchers read it.
/// </summary>
public class Game : Main
{
    /// <summary>The chosen part of the game, 1 to 4.</summary>
    public static int NumberScene
    {
        get => RunContext.Peek<GameRunState>()?.numberScene ?? GameRunState.INITIAL_PART;
        set => RunContext.Get<GameRunState>().numberScene = value;
    }
}

/// <summary>The play scenes' process-wide members.</summary>
public sealed class GameRunState
{
    public const int INITIAL_PART = 2;

    public int numberScene = INITIAL_PART;
}
