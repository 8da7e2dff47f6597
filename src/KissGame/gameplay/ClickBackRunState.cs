namespace KissGame.Gameplay;

/// <summary>The kiss mechanic's process-wide member.</summary>
public sealed class ClickBackRunState
{
    public ClickBack? instance;
}
