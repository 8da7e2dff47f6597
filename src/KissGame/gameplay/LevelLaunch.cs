using Engine;
using KissGame.Levels;
using KissGame.Shell;

namespace KissGame.Gameplay;

/// <summary>
/// Opens the kissing scene straight at one level, as the level screens would: the level becomes current,
/// its part is chosen, and the back road leads to the menu.
/// </summary>
public static class LevelLaunch
{
    public const int LEVELS_PER_PART = 5;
    public const int PARTS = 4;
    public const int LAST_LEVEL = LEVELS_PER_PART * PARTS - 1;

    /// <summary>The part (1 to 4) a level (0 to 19) belongs to.</summary>
    public static int PartOfLevel(int level) => level / LEVELS_PER_PART + 1;

    /// <summary>Makes the level current and its part chosen, then opens "Game2" at the end of the frame.</summary>
    public static void Open(int level)
    {
        if (level < 0 || level > LAST_LEVEL) throw new ArgumentOutOfRangeException(nameof(level), level, $"A level is 0 to {LAST_LEVEL}.");
        var levels = LevelManager.instance;
        // A level screen sets the count of one part's buttons; the manager keeps four parts of them.
        if (levels.levelsTotal < LEVELS_PER_PART * PARTS) levels.levelsTotal = LEVELS_PER_PART;
        levels.currentLevel = level;
        Game.NumberScene = PartOfLevel(level);
        string from = Main.menuScene;
        Main.AddBackAction(() =>
        {
            SceneManager.LoadScene(from);
            Main.RemoveBackAction();
        });
        SceneManager.LoadScene(Main.gameScene2);
    }
}
