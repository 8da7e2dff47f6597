using Engine;

namespace KissGame.Shell;

/// <summary>
/// The player profile. It keeps no values of its own: every property reads or writes one integer of the
/// settings store, so the profile is always what the save holds.
/// </summary>
public sealed class BaseProfile
{
    public const string FIRST_LAUNCH_KEY = "firstLaunch";
    public const string SCORE_KEY = "score";
    public const string HIGHSCORE_KEY = "highscore";
    public const string GOLD_KEY = "gold";
    public const string DIFFICULTY_KEY = "difficulty";

    private BaseProfile()
    {
    }

    /// <summary>The profile: it holds nothing itself (every value is in the settings store of the running engine), so one serves every run.</summary>
    public static BaseProfile instance { get; } = new();

    /// <summary>
    /// True once per installation: the first read after a fresh install consumes the mark (in memory; it
    /// lasts once the store is flushed), every later read answers false.
    /// </summary>
    public bool firstLaunch
    {
        get
        {
            if (Settings.GetInt(FIRST_LAUNCH_KEY, 1) != 1) return false;
            Settings.SetInt(FIRST_LAUNCH_KEY, 0);
            return true;
        }
        set
        {
            Settings.SetInt(FIRST_LAUNCH_KEY, value ? 1 : 0);
            Settings.Save();
        }
    }

    public int score { get => ReadCounter(SCORE_KEY); set => WriteCounter(SCORE_KEY, value); }

    public int highscore { get => ReadCounter(HIGHSCORE_KEY); set => WriteCounter(HIGHSCORE_KEY, value); }

    public int gold { get => ReadCounter(GOLD_KEY); set => WriteCounter(GOLD_KEY, value); }

    public int difficulty { get => ReadCounter(DIFFICULTY_KEY); set => WriteCounter(DIFFICULTY_KEY, value); }

    public void save() => Settings.Save();

    /// <summary>The stored integer; a missing entry is created as 0 and saved.</summary>
    private static int ReadCounter(string key)
    {
        if (!Settings.HasKey(key))
        {
            Settings.SetInt(key, 0);
            Settings.Save();
        }
        return Settings.GetInt(key);
    }

    private static void WriteCounter(string key, int value)
    {
        Settings.SetInt(key, value);
        Settings.Save();
    }
}
