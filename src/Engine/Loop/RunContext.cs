namespace Engine;

/// <summary>
/// Everything that lives "for the whole run": one per engine host, so a new host is a clean run and
/// nothing needs resetting between tests. Each owner keeps its process-wide members in one sealed class
/// of its own, named after the owner with the suffix "RunState" (fields in camelCase, no statics), and
/// reaches it one way: <c>RunContext.Get&lt;LevelManagerRunState&gt;()</c>. The Parts' static members stay
/// as facades over that state, so callers and documents do not change.
///
/// Slots are found through a per-type index, so a lookup is an array read and allocates nothing after
/// the state was first made.
/// </summary>
public sealed class RunContext
{
    private object?[] _slots = new object?[16];

    internal RunContext(EngineHost host) => this.host = host;

    /// <summary>The engine this run belongs to.</summary>
    public EngineHost host { get; }

    /// <summary>The run of the current engine; throws when no engine is running.</summary>
    public static RunContext current => EngineHost.Require().runContext;

    /// <summary>The run of the current engine, or null when none is running.</summary>
    public static RunContext? find => EngineHost.Current?.runContext;

    /// <summary>The state of type T of the current run, made on first use.</summary>
    public static T Get<T>() where T : class, new() => current.State<T>();

    /// <summary>The state of type T of the current run if both exist; never makes one.</summary>
    public static T? Peek<T>() where T : class => find?.Existing<T>();

    /// <summary>This run's state of type T, made on first use.</summary>
    public T State<T>() where T : class, new()
    {
        int i = SlotOf<T>.index;
        if (i < _slots.Length && _slots[i] is T existing) return existing;
        var made = new T();
        Store(i, made);
        return made;
    }

    /// <summary>This run's state of type T, or null when nothing made it yet.</summary>
    public T? Existing<T>() where T : class
    {
        int i = SlotOf<T>.index;
        return i < _slots.Length ? _slots[i] as T : null;
    }

    /// <summary>Puts a state made elsewhere (one that needs the host to build) in its slot.</summary>
    public void Set<T>(T value) where T : class => Store(SlotOf<T>.index, value);

    private void Store(int index, object value)
    {
        if (index >= _slots.Length) Array.Resize(ref _slots, System.Math.Max(index + 1, _slots.Length * 2));
        _slots[index] = value;
    }

    private static int _nextSlot = -1;

    private static class SlotOf<T>
    {
        public static readonly int index = Interlocked.Increment(ref _nextSlot);
    }
}
