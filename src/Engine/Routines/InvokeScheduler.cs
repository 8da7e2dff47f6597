using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Delayed steps: parameterless methods of a component called by name after a delay in game time, once or repeatedly.</summary>
internal sealed class InvokeScheduler
{
    private const int MaxCatchUpCalls = 10;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly EngineHost _host;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _added = new();
    private bool _holes;

    public InvokeScheduler(EngineHost host) => _host = host;

    private sealed class Entry
    {
        public required Behaviour owner;
        public required string name;
        public required Action call;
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
        if (period == 0)
        {
            PlatformLog.LogError($"InvokeRepeating of {owner.GetType().Name}.{methodName} needs a period above 0; it runs once.");
            period = -1;
        }
        var call = method.CreateDelegate<Action>(method.IsStatic ? null : owner);
        _added.Add(new Entry { owner = owner, name = methodName, call = call, due = _host.time.time + System.Math.Max(0, delay), period = period });
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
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
                if (e.owner.isDestroyed) { Drop(e); break; }
                if (e.period < 0) Drop(e);
                else e.due += e.period;
                calls++;
                try { e.call(); }
                catch (Exception ex) { _host.lifecycle.ReportException(ex, e.owner, e.name); }
            }
            if (!e.cancelled && e.period > 0 && e.due <= now) e.due = now + e.period; // dropped surplus
        }
        if (_holes)
        {
            _entries.RemoveAll(static e => e.cancelled);
            _holes = false;
        }
    }

    private void Drop(Entry e)
    {
        e.cancelled = true;
        _holes = true;
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in _entries) if (Matches(e, owner, name)) Drop(e);
        foreach (var e in _added) if (Matches(e, owner, name)) e.cancelled = true;
        _added.RemoveAll(static e => e.cancelled);
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var e in _entries) if (Matches(e, owner, name)) return true;
        foreach (var e in _added) if (Matches(e, owner, name)) return true;
        return false;
    }

    private static bool Matches(Entry e, Behaviour owner, string? name) =>
        !e.cancelled && e.owner == owner && (name is null || e.name == name);
}
