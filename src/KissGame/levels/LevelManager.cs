using Engine;
using KissGame.Shell;

namespace KissGame.Levels;

/// <summary>
/// Keeps level progress for the whole run: how many levels are in use, which one is played, and for each
/// level whether it is available, completed and visited and its stars. Progress lives in the settings
/// store as four stored arrays of <see cref="maxLevels"/> entries (index = level) and "currentLevel".
///
/// The catalogue ("levels") gives the transition table; without one each level opens the next. A
/// transition that names a level outside the levels in use is skipped with a warning, and a search along
/// transitions visits each level at most once, so a catalogue with a cycle cannot hang the game.
/// </summary>
public sealed class LevelManager
{
    private static LevelManagerRunState run => RunContext.Get<LevelManagerRunState>();

    public const int maxLevels = 100;

    // Saved games use these keys; "levelsAvalable" is spelled as it always was.
    public const string LEVELS_AVAILABLE_KEY = "levelsAvalable";
    public const string LEVELS_COMPLETED_KEY = "levelsCompleted";
    public const string LEVELS_VISITED_KEY = "levelsVisited";
    public const string LEVELS_STARS_KEY = "levelsStars";
    public const string CURRENT_LEVEL_KEY = "currentLevel";

    /// <summary>Levels open on a fresh install: the first of each part of five.</summary>
    private static readonly int[] InitiallyAvailable = [0, 5, 10, 15];


    private int _levelsTotal;
    private bool _levelsTotalSet;
    private int _currentLevel;
    private List<Level> _levelsPrefs = new();
    private LevelsInfo? _levelsInfo;

    private LevelManager()
    {
        _levelsTotal = 5;
        ParseXml();
        InitPrefs(false);
        LoadPrefs();
    }

    public static LevelManager instance => run.instance ??= new LevelManager();

    /// <summary>
    /// The number of levels in use. A level screen writes the number of buttons of one part and the manager
    /// keeps four times that (four parts), then reloads the records from the store. Writes of 0 or less are
    /// ignored, and so is writing the value already held once a screen has set the count.
    /// </summary>
    public int levelsTotal
    {
        get => _levelsTotal;
        set
        {
            // The starting 5 is the manager's own default, not a count a screen gave: a screen with five
            // buttons must still get its twenty levels.
            if (value <= 0 || (_levelsTotalSet && value == _levelsTotal)) return;
            long total = 4L * value;
            if (total > maxLevels)
            {
                PlatformLog.LogWarning("Warning! LevelManager levelsTotal " + total + " is more than the " + maxLevels
                    + " levels the save holds; " + maxLevels + " are used.");
                total = maxLevels;
            }
            _levelsTotalSet = true;
            _levelsTotal = (int)total;
            LoadPrefs();
        }
    }

    public int currentLevel
    {
        get => _currentLevel;
        set
        {
            if (value < 0 || value >= _levelsTotal || value == _currentLevel) return;
            if (value == 0) ClearVisitedLevels();
            _currentLevel = value;
            _levelsPrefs[value].visited = true;
            Settings.SetInt(CURRENT_LEVEL_KEY, value);
            SavePrefs();
        }
    }

    public Level? currentLevelPrefs
    {
        get
        {
            if (_currentLevel >= 0 && _currentLevel < _levelsPrefs.Count) return _levelsPrefs[_currentLevel];
            PlatformLog.Log("Warning! current Level prefs not found. CurrentLevel = " + _currentLevel);
            return null;
        }
    }

    public LevelInfo? currentLevelInfo
    {
        get
        {
            var levels = _levelsInfo?.levels;
            if (levels is not null && _currentLevel >= 0 && _currentLevel < levels.Count) return levels[_currentLevel];
            PlatformLog.Log("Warning! current LevelInfo not found. CurrentLevel = " + _currentLevel);
            return null;
        }
    }

    public Level? GetLevelPrefs(int levelIndex)
    {
        if (levelIndex >= 0 && levelIndex < _levelsTotal && levelIndex < _levelsPrefs.Count) return _levelsPrefs[levelIndex];
        PlatformLog.Log("Warning! LevelManager level prefs not found. levelIndex = " + levelIndex);
        return null;
    }

    /// <summary>
    /// The catalogue's transitions of the level; for a level the catalogue does not describe, the ones the
    /// manager uses instead (the next level, none for the last level in use).
    /// </summary>
    public List<int>? GetLevelTransitions(int levelIndex)
    {
        if (levelIndex < 0 || levelIndex >= _levelsTotal)
        {
            PlatformLog.Log("Warning! LevelManager level transitions not found. levelIndex = " + levelIndex);
            return null;
        }
        var table = _levelsInfo?.transitions;
        if (table is not null && levelIndex < table.Count) return table[levelIndex];
        return levelIndex < _levelsPrefs.Count ? _levelsPrefs[levelIndex].transitions : null;
    }

    /// <summary>The catalogue's level at this position; null (with a warning) when the catalogue has none there.</summary>
    public LevelInfo? GetLevelInfo(int levelIndex)
    {
        var levels = _levelsInfo?.levels;
        if (levels is not null && levelIndex >= 0 && levelIndex < levels.Count) return levels[levelIndex];
        PlatformLog.Log("Warning! LevelManager level info not found. levelIndex = " + levelIndex);
        return null;
    }

    /// <summary>A win of the current level: it becomes completed, its stars never go down, its transitions open.</summary>
    public void CompleteLevel(int stars)
    {
        var level = currentLevelPrefs;
        if (level is null) return;
        level.Update(true, true, Math.Max(stars, level.stars));
        if (level.transitions is not null)
            foreach (int target in level.transitions)
                if (IsInUse(_currentLevel, target)) _levelsPrefs[target].Update(true);
        SavePrefs();
    }

    /// <summary>
    /// Moves to the first unvisited level the current one opens, else to the first available unvisited level
    /// reachable from level 0 (true); when there is none, back to level 0 (false).
    /// </summary>
    public bool NextLevel()
    {
        var level = currentLevelPrefs;
        if (level?.transitions is not null)
        {
            foreach (int target in level.transitions)
            {
                if (!IsInUse(_currentLevel, target) || _levelsPrefs[target].visited) continue;
                currentLevel = target;
                SavePrefs();
                return true;
            }
        }
        int found = FindNotVisitedLevel(0);
        if (found != -1)
        {
            currentLevel = found;
            return true;
        }
        currentLevel = 0;
        return false;
    }

    /// <summary>
    /// Depth-first along transitions from `levelIndex`: the first level that is available and not visited,
    /// or −1. Each level is looked at once per search.
    /// </summary>
    public int FindNotVisitedLevel(int levelIndex)
    {
        if (GetLevelPrefs(levelIndex) is null) return -1;
        return Search(levelIndex, new bool[_levelsPrefs.Count]);
    }

    private int Search(int levelIndex, bool[] seen)
    {
        if (seen[levelIndex]) return -1;
        seen[levelIndex] = true;
        var level = _levelsPrefs[levelIndex];
        if (level.available && !level.visited) return levelIndex;
        if (level.transitions is null) return -1;
        foreach (int target in level.transitions)
        {
            if (!IsInUse(levelIndex, target)) continue;
            int found = Search(target, seen);
            if (found != -1) return found;
        }
        return -1;
    }

    /// <summary>True when the transition's target is a level in use; otherwise the transition is skipped with a warning.</summary>
    private bool IsInUse(int from, int target)
    {
        if (target >= 0 && target < _levelsPrefs.Count) return true;
        PlatformLog.LogWarning("Warning! LevelManager skips the transition from level " + from + " to level " + target
            + ": only levels 0 to " + (_levelsPrefs.Count - 1) + " are in use. Check levels.xml");
        return false;
    }

    public void ClearVisitedLevels()
    {
        foreach (var level in _levelsPrefs) level.visited = false;
    }

    /// <summary>Writes the initial progress when there is none (or when asked to reset). Does not flush.</summary>
    public void InitPrefs(bool reset)
    {
        var available = StoredArrays.GetBoolArray(LEVELS_AVAILABLE_KEY);
        PlatformLog.Log(available.Length + " dfgdfg");
        if (available.Length == 0 || reset)
        {
            var initial = new bool[maxLevels];
            foreach (int i in InitiallyAvailable) initial[i] = true;
            StoredArrays.SetBoolArray(LEVELS_AVAILABLE_KEY, initial);
            StoredArrays.SetBoolArray(LEVELS_COMPLETED_KEY, new bool[maxLevels]);
            StoredArrays.SetBoolArray(LEVELS_VISITED_KEY, new bool[maxLevels]);
            StoredArrays.SetIntArray(LEVELS_STARS_KEY, new int[maxLevels]);
            Settings.SetInt(CURRENT_LEVEL_KEY, 0);
        }
        if (!Settings.HasKey(CURRENT_LEVEL_KEY)) Settings.SetInt(CURRENT_LEVEL_KEY, 0);
    }

    /// <summary>
    /// Rebuilds the records from the store. An array shorter than the levels in use (a damaged save) gives
    /// the fresh-install values for the levels it lacks.
    /// </summary>
    public void LoadPrefs()
    {
        _currentLevel = Settings.GetInt(CURRENT_LEVEL_KEY, 0);
        var available = StoredArrays.GetBoolArray(LEVELS_AVAILABLE_KEY);
        var completed = StoredArrays.GetBoolArray(LEVELS_COMPLETED_KEY);
        var stars = StoredArrays.GetIntArray(LEVELS_STARS_KEY);
        var visited = StoredArrays.GetBoolArray(LEVELS_VISITED_KEY);
        var table = _levelsInfo?.transitions;

        var records = new List<Level>(_levelsTotal);
        for (int i = 0; i < _levelsTotal; i++)
        {
            var level = new Level(
                i < available.Length ? available[i] : IsInitiallyAvailable(i),
                i < completed.Length && completed[i],
                i < stars.Length ? stars[i] : 0,
                i < visited.Length && visited[i]);
            if (i == _levelsTotal - 1) level.transitions = null;
            else if (table is not null && i < table.Count) level.transitions = table[i];
            else level.transitions = new List<int> { i + 1 };
            records.Add(level);
        }
        _levelsPrefs = records;
    }

    /// <summary>Writes the records into the stored arrays (entries past the levels in use keep their values) and flushes.</summary>
    public void SavePrefs()
    {
        var available = Padded(StoredArrays.GetBoolArray(LEVELS_AVAILABLE_KEY), IsInitiallyAvailable);
        var completed = Padded(StoredArrays.GetBoolArray(LEVELS_COMPLETED_KEY), _ => false);
        var visited = Padded(StoredArrays.GetBoolArray(LEVELS_VISITED_KEY), _ => false);
        var stars = Padded(StoredArrays.GetIntArray(LEVELS_STARS_KEY), _ => 0);
        for (int i = 0; i < _levelsPrefs.Count; i++)
        {
            var level = _levelsPrefs[i];
            available[i] = level.available;
            completed[i] = level.completed;
            visited[i] = level.visited;
            stars[i] = level.stars;
        }
        StoredArrays.SetBoolArray(LEVELS_AVAILABLE_KEY, available);
        StoredArrays.SetBoolArray(LEVELS_COMPLETED_KEY, completed);
        StoredArrays.SetBoolArray(LEVELS_VISITED_KEY, visited);
        StoredArrays.SetIntArray(LEVELS_STARS_KEY, stars);
        Settings.Save();
    }

    /// <summary>All progress back to a fresh install.</summary>
    public void Reset()
    {
        InitPrefs(true);
        LoadPrefs();
    }

    public void Reload() => LoadPrefs();

    public void ParseXml() => _levelsInfo = new LevelsInfo("levels");

    private static bool IsInitiallyAvailable(int level) => Array.IndexOf(InitiallyAvailable, level) >= 0;

    /// <summary>The stored array, lengthened to maxLevels when a damaged save holds fewer entries.</summary>
    private static T[] Padded<T>(T[] stored, Func<int, T> fresh)
    {
        if (stored.Length >= maxLevels) return stored;
        var array = new T[maxLevels];
        for (int i = 0; i < maxLevels; i++) array[i] = i < stored.Length ? stored[i] : fresh(i);
        return array;
    }
}

/// <summary>The level manager of this run.</summary>
public sealed class LevelManagerRunState
{
    public LevelManager? instance;
}
