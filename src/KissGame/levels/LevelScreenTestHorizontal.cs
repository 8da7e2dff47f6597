namespace KissGame.Levels;

/// <summary>The harness on a horizontal row of buttons; the layout does the rest.</summary>
public sealed class LevelScreenTestHorizontal : LevelScreenTest
{
}
