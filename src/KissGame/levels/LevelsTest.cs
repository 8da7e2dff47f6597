using Engine;
using KissGame.Shell;

namespace KissGame.Levels;

/// <summary>
/// The level-screen harness's store: which test levels are unlocked ("levelList", 1 for unlocked) and the
/// current level (the same "currentLevel" entry as the level manager's), both in the settings store.
/// </summary>
public sealed class LevelsTest
{
    public const string LEVEL_LIST_KEY = "levelList";
    public const string CURRENT_LEVEL_KEY = "currentLevel";
    public const int LEVEL_LIST_LENGTH = 99;

    /// <summary>The store of this run, made on first use.</summary>
    public static LevelsTest instance => RunContext.Get<LevelsTestRunState>().instance;

    /// <summary>Entry i is 1 when test level i is unlocked; at first only level 0 is.</summary>
    public int[] levelList
    {
        get
        {
            if (!Settings.HasKey(LEVEL_LIST_KEY))
            {
                var first = new int[LEVEL_LIST_LENGTH];
                first[0] = 1;
                StoredArrays.SetIntArray(LEVEL_LIST_KEY, first);
            }
            return StoredArrays.GetIntArray(LEVEL_LIST_KEY);
        }
        set => StoredArrays.SetIntArray(LEVEL_LIST_KEY, value);
    }

    /// <summary>The current level; writing it unlocks exactly the levels below it.</summary>
    public int currentLevel
    {
        get
        {
            if (!Settings.HasKey(CURRENT_LEVEL_KEY))
            {
                Settings.SetInt(CURRENT_LEVEL_KEY, 0);
                Settings.Save();
            }
            return Settings.GetInt(CURRENT_LEVEL_KEY);
        }
        set
        {
            Settings.SetInt(CURRENT_LEVEL_KEY, value);
            ResetToCurrentLevel();
            Settings.Save();
        }
    }

    /// <summary>Entry i becomes 1 when i is below the current level, else 0.</summary>
    public void ResetToCurrentLevel()
    {
        var list = levelList;
        int current = currentLevel;
        for (int i = 0; i < list.Length; i++) list[i] = i < current ? 1 : 0;
        levelList = list;
    }
}

/// <summary>The harness store of this run.</summary>
public sealed class LevelsTestRunState
{
    public LevelsTest instance = new();
}
