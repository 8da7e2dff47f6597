/*
 * Keeps a list of timed calls on components and runs those that are due in each frame pass. Add
 * resolves the method name to a delegate and queues an entry in _added; RunFramePass moves the
 * queue into _entries, calls what is due and then compacts the list. During the pass, entries in
 * _entries are only marked cancelled, so called methods may freely add or cancel steps while the
 * loop runs. Cancelled entries go to the pool and are filled anew by Add.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Delayed steps: parameterless methods of a component called by name after a delay in game time, once or
/// repeatedly. Entries are reused and each component's bound methods are kept with it, so a step asked for
/// again and again (a look every few seconds, a kiss at every press) allocates nothing after the first time.
/// </summary>
internal sealed class InvokeScheduler
{
    private const int MaxCatchUpCalls = 10;
    /// <summary>
    /// Failed lookups are kept as null, so a wrong name costs the reflection search once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly EngineHost _host;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _added = new();
    private readonly Stack<Entry> _pool = new();
    /// <summary>
    /// Set when an entry in _entries is cancelled, so passes without one skip the compaction.
    /// </summary>
    private bool _holes;

    public InvokeScheduler(EngineHost host) => _host = host;

    private sealed class Entry
    {
        public Behaviour owner = null!;
        public string name = "";
        public Action call = null!;
        public double due;
        public double period; // < 0: once
        public bool cancelled;
    }

    public void Add(Behaviour owner, string methodName, float delay, float period)
    {
        if (owner.isDestroyed) return;
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
        if (method is null)
        {
            PlatformLog.LogError($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called: the component has no parameterless method of that name.");
            return;
        }
        // At 0 the due time would never move on, and the entry would use up its catch-up calls in
        // every pass.
        if (period == 0)
        {
            PlatformLog.LogError($"InvokeRepeating of {owner.GetType().Name}.{methodName} needs a period above 0; it runs once.");
            period = -1;
        }
        var calls = owner.invokeCalls ??= new Dictionary<string, Action>(8, StringComparer.Ordinal);
        if (!calls.TryGetValue(methodName, out var call))
        {
            call = method.CreateDelegate<Action>(method.IsStatic ? null : owner);
            calls[methodName] = call;
        }
        var entry = _pool.Count > 0 ? _pool.Pop() : new Entry();
        entry.owner = owner;
        entry.name = methodName;
        entry.call = call;
        // A negative delay counts as 0. Even then the call waits for a frame pass, and for the
        // next one if Add runs during a pass.
        entry.due = _host.time.time + System.Math.Max(0, delay);
        entry.period = period;
        entry.cancelled = false;
        _added.Add(entry);
    }

    // Takes the cancelled entries out of a list (keeping the order of the rest) and keeps them for reuse.
    private void Compact(List<Entry> list)
    {
        // w is the next slot to keep: entries a, b (cancelled), c become a, c, and the leftover
        // tail is cut off.
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.cancelled)
            {
                e.owner = null!;
                e.call = null!;
                _pool.Push(e);
            }
            else list[w++] = e;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Walks up one class at a time because GetMethod on a derived type doesn't return private
        // methods of its base classes. The most derived match wins; one that returns a value is
        // passed over and the search goes on.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    public void RunFramePass()
    {
        if (_added.Count > 0)
        {
            _entries.AddRange(_added);
            _added.Clear();
        }
        double now = _host.time.time + TimeState.Epsilon;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            int calls = 0;
            while (!e.cancelled && e.due <= now && calls < MaxCatchUpCalls)
            {
                // Checked before each call, since the previous one may have destroyed the owner.
                if (e.owner.isDestroyed) { Drop(e); break; }
                // Dropped before the call, so inside it IsInvoking no longer counts this entry and
                // the method can schedule itself again. Owner and name stay set until Compact, so
                // the catch below can still report them.
                if (e.period < 0) Drop(e);
                else e.due += e.period;
                calls++;
                try { e.call(); }
                catch (Exception ex) { _host.lifecycle.ReportException(ex, e.owner, e.name); }
            }
            // With period 0.5, due 2 and now 10, ten calls bring due to 7; the rest are skipped
            // and due becomes 10.5.
            if (!e.cancelled && e.period > 0 && e.due <= now) e.due = now + e.period; // dropped surplus
        }
        if (_holes)
        {
            Compact(_entries);
            _holes = false;
        }
    }

    private void Drop(Entry e)
    {
        e.cancelled = true;
        _holes = true;
    }

    /// <summary>
    /// A null name cancels all steps of the owner. Only _added is compacted at once, because a
    /// running pass may be walking _entries.
    /// </summary>
    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in _entries) if (Matches(e, owner, name)) Drop(e);
        foreach (var e in _added) if (Matches(e, owner, name)) e.cancelled = true;
        Compact(_added);
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var e in _entries) if (Matches(e, owner, name)) return true;
        foreach (var e in _added) if (Matches(e, owner, name)) return true;
        return false;
    }

    /// <summary>
    /// Entries already cancelled but not yet compacted don't match.
    /// </summary>
    private static bool Matches(Entry e, Behaviour owner, string? name) =>
        !e.cancelled && e.owner == owner && (name is null || e.name == name);
}
