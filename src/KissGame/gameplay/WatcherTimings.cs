namespace KissGame.Gameplay;

/// <summary>
/// The look-around rhythm of every level: the main watcher's and the extra watcher's timings in seconds.
/// A level without a row, or played in another part than its row names, keeps the scene's own values.
/// </summary>
public static class WatcherTimings
{
    /// <summary>One main watcher row: interval between look starts, first look, look length.</summary>
    public readonly record struct MainRow(int level, int part, float time, float timeStart, float timeObratno);

    /// <summary>One extra watcher row; the swimmer (part 2) uses only the look length and the two swim times.</summary>
    public readonly record struct HelperRow(int level, int part, float time, float timeStart, float timeObratno, float skorost, float skorost2);

    public static readonly MainRow[] Main =
    [
        new(0, 1, 8.5f, 5f, 1.7f),
        new(1, 1, 10f, 6f, 3.5f),
        new(2, 1, 7f, 3f, 3f),
        new(3, 1, 8.5f, 5f, 1.7f),
        new(4, 1, 10f, 6f, 4f),
        new(5, 2, 10f, 5f, 2.5f),
        new(6, 2, 10f, 6f, 3.5f),
        new(7, 2, 5.9f, 4f, 1.3f),
        new(8, 2, 9f, 1.3f, 3f),
        new(9, 2, 10f, 6f, 4f),
        new(10, 3, 9f, 3.5f, 2f),
        new(11, 3, 9f, 3.5f, 3f),
        new(12, 3, 5.9f, 4f, 1.3f),
        new(13, 3, 8f, 3.45f, 1.15f),
        new(14, 3, 7f, 2f, 1.7f),
        new(15, 4, 10f, 5f, 2.5f),
        new(16, 4, 9f, 3f, 3.5f),
        new(17, 4, 10f, 3f, 2.5f),
        new(18, 4, 9f, 1.3f, 3f),
        new(19, 4, 8.5f, 1.3f, 3.5f),
    ];

    public static readonly HelperRow[] Extra =
    [
        new(3, 1, 8f, 3f, 0.5f, 0f, 0f),
        new(4, 1, 9f, 3f, 2.5f, 0f, 0f),
        new(8, 2, 0f, 0f, 2f, 5f, 10f),
        new(9, 2, 0f, 0f, 2f, 2f, 3f),
        new(12, 3, 6.7f, 2.3f, 1.1f, 0f, 0f),
        new(13, 3, 6f, 3.1f, 0.9f, 0f, 0f),
        new(14, 3, 6f, 1.3f, 1.5f, 0f, 0f),
        new(17, 4, 6f, 2.3f, 1f, 0f, 0f),
        new(18, 4, 6f, 2.9f, 1.1f, 0f, 0f),
        new(19, 4, 5f, 3.1f, 1.2f, 0f, 0f),
    ];

    public static bool TryMain(int level, int part, out MainRow row)
    {
        foreach (var r in Main)
            if (r.level == level && r.part == part) { row = r; return true; }
        row = default;
        return false;
    }

    public static bool TryExtra(int level, int part, out HelperRow row)
    {
        foreach (var r in Extra)
            if (r.level == level && r.part == part) { row = r; return true; }
        row = default;
        return false;
    }
}
