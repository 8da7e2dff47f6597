namespace KissGame.Gameplay;

/// <summary>Whether this run writes the development lines of the kissing scene.</summary>
public sealed class VerboseLogRunState
{
    public bool verbose;
}
