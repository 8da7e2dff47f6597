namespace KissGame.Levels;

/// <summary>Which level screen the menu's Play opens.</summary>
public enum LevelsSceneType
{
    /// <summary>No level screen: Play opens the game scene "Game".</summary>
    None = 0,
    LevelsSimple = 1,
    LevelsGrid = 2,
    /// <summary>The scene named by the menu's customLevelsScene.</summary>
    Custom = 3,
}
