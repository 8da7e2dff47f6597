namespace KissGame.Gameplay;

/// <summary>The kissing scene controller's process-wide member.</summary>
public sealed class MyGame2RunState
{
    public MyGame2? instance;
}
