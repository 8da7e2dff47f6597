namespace Engine.Desktop;

/// <summary>
/// The log of one part of the backend. The backend is made before its engine, so lines said before the
/// engine is attached wait and then reach the engine's log (and its console and file); a part that never meets
/// an engine writes them to the console when it is disposed. Any thread may write.
/// </summary>
internal sealed class BackendLog
{
    private readonly object _gate = new();
    private List<(LogType type, string message)>? _waiting;
    private BackendLink? _engine;

    public BackendLink? engine
    {
        get
        {
            lock (_gate) return _engine;
        }
    }

    public void Attach(BackendLink engine)
    {
        List<(LogType type, string message)>? waiting;
        lock (_gate)
        {
            _engine = engine;
            waiting = _waiting;
            _waiting = null;
        }
        if (waiting is null) return;
        foreach (var (type, message) in waiting) engine.Log(type, message);
    }

    public void Warning(string message) => Write(LogType.Warning, message);

    public void Error(string message) => Write(LogType.Error, message);

    private void Write(LogType type, string message)
    {
        BackendLink? engine;
        lock (_gate)
        {
            engine = _engine;
            if (engine is null) (_waiting ??= new()).Add((type, message));
        }
        engine?.Log(type, message);
    }

    /// <summary>Lines that never found an engine go to the console, so nothing said is lost.</summary>
    public void Close()
    {
        List<(LogType type, string message)>? waiting;
        lock (_gate)
        {
            waiting = _waiting;
            _waiting = null;
        }
        if (waiting is null) return;
        foreach (var (type, message) in waiting) Console.Error.WriteLine($"[{type}] {message}");
    }
}
