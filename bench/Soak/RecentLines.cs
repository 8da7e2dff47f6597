namespace Soak;

/// <summary>The last few log lines, for failure messages: a long run keeps a fixed number, never the whole log.</summary>
internal sealed class RecentLines(int capacity)
{
    private readonly string[] _lines = new string[capacity];
    private int _next;
    private int _count;

    public void Add(string line)
    {
        _lines[_next] = line;
        _next = (_next + 1) % _lines.Length;
        if (_count < _lines.Length) _count++;
    }

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<string> Lines()
    {
        var result = new string[_count];
        int first = (_next - _count + _lines.Length) % _lines.Length;
        for (int i = 0; i < _count; i++) result[i] = _lines[(first + i) % _lines.Length];
        return result;
    }
}
