namespace KissGame.Levels;

/// <summary>The saved progress of one level, and the levels that winning it opens.</summary>
public sealed class Level
{
    /// <summary>The levels (0-based) that completing this one makes available; null for none.</summary>
    public List<int>? transitions;

    private bool _available;
    private bool _completed;
    private int _stars;

    /// <summary>Made current since the last return to level 0.</summary>
    public bool visited;

    public Level(bool available, bool completed, int stars, bool visited)
    {
        Update(available, completed, stars, visited);
    }

    public bool available => _available;
    public bool completed => _completed;

    /// <summary>The best star count earned, 0 to 3.</summary>
    public int stars => _stars;

    public void Update(bool available, bool completed, int stars, bool visited)
    {
        Update(available, completed, stars);
        this.visited = visited;
    }

    public void Update(bool available, bool completed, int stars)
    {
        Update(available, completed);
        _stars = stars;
    }

    public void Update(bool available, bool completed)
    {
        Update(available);
        _completed = completed;
    }

    public void Update(bool available) => _available = available;
}
