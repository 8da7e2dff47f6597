namespace KissGame.Levels;

/// <summary>The harness on a vertical row of buttons; the layout does the rest.</summary>
public sealed class LevelScreenTestVertical : LevelScreenTest
{
}
