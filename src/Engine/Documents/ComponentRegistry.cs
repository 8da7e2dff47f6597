using System.Reflection;

namespace Engine;

/// <summary>
/// Component types by name, found in the loaded assemblies (and the ones they reference). Documents name a
/// type by its short name ("Button"), or by its full name when two assemblies share a short name.
/// </summary>
public sealed class ComponentRegistry
{
    public static ComponentRegistry Shared { get; } = new();

    private readonly object _lock = new();
    private readonly HashSet<Assembly> _scanned = new();
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    /// <summary>The component type of this name; null with the reason when unknown or ambiguous.</summary>
    public Type? Find(string name, out string? problem)
    {
        lock (_lock)
        {
            var t = Lookup(name, out problem, out bool ambiguous);
            // An ambiguous name stays ambiguous however many more assemblies are scanned.
            if (t is not null || ambiguous) return t;
            ScanLoaded();
            return Lookup(name, out problem, out _);
        }
    }

    private Type? Lookup(string name, out string? problem, out bool ambiguous)
    {
        problem = null;
        ambiguous = false;
        if (_byFullName.TryGetValue(name, out var full)) return full;
        if (_byShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            ambiguous = true;
            problem = $"component type '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); use the full name";
            return null;
        }
        problem = $"no component type named '{name}'";
        return null;
    }

    /// <summary>Adds the component types of an assembly (the loaded ones are found on their own).</summary>
    public void Register(Assembly assembly)
    {
        lock (_lock) Scan(assembly);
    }

    private void ScanLoaded()
    {
        var pending = new Stack<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        var entry = Assembly.GetEntryAssembly();
        if (entry is not null) pending.Push(entry);
        while (pending.Count > 0)
        {
            var a = pending.Pop();
            if (!Scan(a)) continue;
            foreach (var reference in a.GetReferencedAssemblies())
            {
                if (IsFramework(reference.Name)) continue;
                try { pending.Push(Assembly.Load(reference)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
    }

    private static readonly string EngineName = typeof(Behaviour).Assembly.GetName().Name!;

    // Reading every type of every library (images, fonts...) is slow; only assemblies built on the engine have components.
    private static bool CanHoldComponents(Assembly assembly) =>
        assembly == typeof(Behaviour).Assembly || assembly.GetReferencedAssemblies().Any(r => r.Name == EngineName);

    private static bool IsFramework(string? name) =>
        name is null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name == "netstandard" || name == "mscorlib" || name.StartsWith("xunit", StringComparison.Ordinal);

    // False when the assembly was seen before or cannot hold components (it does not reference the engine).
    private bool Scan(Assembly assembly)
    {
        if (!_scanned.Add(assembly)) return false;
        if (assembly.IsDynamic || IsFramework(assembly.GetName().Name) || !CanHoldComponents(assembly)) return false;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.IsAbstract || !typeof(Behaviour).IsAssignableFrom(t) || t.ContainsGenericParameters) continue;
            if (t.FullName is null || _byFullName.ContainsKey(t.FullName)) continue;
            _byFullName[t.FullName] = t;
            if (!_byShortName.TryGetValue(t.Name, out var list)) _byShortName[t.Name] = list = new List<Type>();
            list.Add(t);
        }
        return true;
    }
}
