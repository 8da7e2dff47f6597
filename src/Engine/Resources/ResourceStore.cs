/*
 * Finds files by resource name and turns them into cached objects. An index maps each name to one
 * file: for a folder it is built on first use, for files held in memory the constructor fills it
 * at once. A lookup normalizes the name and tries the index, then passes the name on to the
 * fallback store when there is one. Load picks a loader from ResourceLoaders by the requested type
 * and keeps the result under type and name until Unload removes it.
 */
using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The app's resource folder, indexed once by resource name (path without extension). A name used by two
/// files is refused, with one error line, so a lookup never depends on which file happens to be found first.
/// Loaded resources are cached per kind; the store may be used from worker threads.
/// </summary>
internal sealed class ResourceStore
{
    private static readonly string[] CompoundExtensions = { ".scene.json", ".template.json", ".anim.json", ".sfx.json", ".sprite.json" };
    private static readonly HashSet<string> Ignored = new(StringComparer.OrdinalIgnoreCase) { ".md", ".meta" };

    private readonly string _root;
    private readonly Lazy<Index> _index;
    /// <summary>
    /// Null results are stored too, so a file that failed to load or is of another kind isn't read
    /// again until Unload drops its entry.
    /// </summary>
    private readonly ConcurrentDictionary<(Type, string), object?> _cache = new();
    private readonly ResourceStore? _fallback;

    public ResourceStore(string root)
    {
        _root = root;
        // The first thread to need the index scans the folder while others wait for the same
        // result; in this mode Lazy also keeps an exception and throws it again on later use.
        _index = new Lazy<Index>(Build, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>
    /// The resources of an asset bundle, held in memory: a name found here wins, any other name is looked up in
    /// `fallback` (the app's own resources), so a bundle's scenes can use both.
    /// </summary>
    internal ResourceStore(string displayRoot, IEnumerable<(string relativePath, Func<byte[]> read)> files, ResourceStore fallback)
    {
        _root = displayRoot;
        _fallback = fallback;
        var index = new Index();
        foreach (var (relativePath, read) in files)
        {
            var (name, ext) = Split(relativePath);
            if (Ignored.Contains(ext)) continue;
            // With "a.png", "a.svg" and "a.wav", the first is indexed, the second takes it out and
            // records "a" as a conflict, and the third is stopped by the check below, without
            // which it would be indexed again.
            if (index.files.Remove(name))
            {
                index.conflicts.Add(name);
                continue;
            }
            if (index.conflicts.Contains(name)) continue;
            index.files[name] = new ResourceFile(name, displayRoot + "/" + relativePath, ext, read, this);
        }
        foreach (var name in index.conflicts)
            PlatformLog.LogError($"Resources: the name '{name}' is used by more than one file in {displayRoot}; rename all but one. None of them is loaded.");
        _index = new Lazy<Index>(index);
    }

    public string root => _root;

    /// <summary>
    /// Once filled, an index is only read, so threads share its plain collections without a lock.
    /// </summary>
    private sealed class Index
    {
        public readonly Dictionary<string, ResourceFile> files = new(StringComparer.Ordinal);
        public readonly List<string> conflicts = new();
    }

    private Index Build()
    {
        var index = new Index();
        // A missing folder counts as an empty one: lookups find nothing instead of throwing.
        if (!Directory.Exists(_root)) return index;
        var byName = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories))
        {
            var fileName = Path.GetFileName(path);
            if (fileName.StartsWith('.')) continue;
            var (name, ext) = Split(Path.GetRelativePath(_root, path).Replace('\\', '/'));
            if (Ignored.Contains(ext)) continue;
            if (!byName.TryGetValue(name, out var list)) byName[name] = list = new List<string>();
            list.Add(path);
            // A duplicate overwrites the earlier file here; the loop below then removes the name
            // altogether, so the enumeration order doesn't matter.
            index.files[name] = new ResourceFile(name, path, ext);
        }
        foreach (var (name, paths) in byName)
        {
            if (paths.Count < 2) continue;
            index.files.Remove(name);
            index.conflicts.Add(name);
            PlatformLog.LogError($"Resources: the name '{name}' is used by {paths.Count} files ({string.Join(", ", paths.Select(p => Path.GetRelativePath(_root, p)))}); rename all but one. None of them is loaded.");
        }
        return index;
    }

    /// <summary>"Kiss/1.svg" → ("Kiss/1", ".svg"); "Popups/Pause.template.json" → ("Popups/Pause", ".template.json").</summary>
    internal static (string name, string extension) Split(string relativePath)
    {
        var lower = relativePath.ToLowerInvariant();
        // Compound endings are tried first, since GetExtension would see only ".json" and leave
        // ".template" in the name. The name keeps its casing; only the extension is lowered.
        foreach (var ce in CompoundExtensions)
            if (lower.EndsWith(ce, StringComparison.Ordinal)) return (relativePath[..^ce.Length], ce);
        var ext = Path.GetExtension(relativePath);
        return (ext.Length == 0 ? relativePath : relativePath[..^ext.Length], ext.ToLowerInvariant());
    }

    public IReadOnlyList<string> conflicts => _index.Value.conflicts;

    public bool TryGetFile(string name, out ResourceFile file) =>
        _index.Value.files.TryGetValue(Normalize(name), out file!) || (_fallback is not null && _fallback.TryGetFile(name, out file));

    public bool Exists(string name) => _index.Value.files.ContainsKey(Normalize(name)) || (_fallback?.Exists(name) ?? false);

    /// <summary>
    /// "\Kiss\1/" becomes "Kiss/1", the form of the index keys. Case is kept, and the keys are
    /// compared by exact case.
    /// </summary>
    private static string Normalize(string name) => name.Replace('\\', '/').Trim('/');

    /// <summary>Names in the folder (and its subfolders when recursive), sorted.</summary>
    public List<string> List(string folder, bool recursive)
    {
        var prefix = Normalize(folder);
        // The slash keeps "Kiss" from matching "KissOld/1"; an empty folder leaves the prefix
        // empty, which matches every name.
        if (prefix.Length > 0) prefix += "/";
        var result = new List<string>();
        foreach (var name in _index.Value.files.Keys)
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            // A further slash after the prefix means a subfolder: for "Kiss/", "Kiss/1" stays and
            // "Kiss/Big/1" is skipped.
            if (!recursive && name.IndexOf('/', prefix.Length) >= 0) continue;
            result.Add(name);
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    public object? Load(Type type, string name)
    {
        if (!_index.Value.files.TryGetValue(Normalize(name), out var file)) return _fallback?.Load(type, name);
        // Keyed by the indexed name, so different spellings of one name share an entry. Threads
        // that miss together may each run the loader, but all get the one stored result.
        return _cache.GetOrAdd((type, file.name), key => LoadFile(key.Item1, file));
    }

    /// <summary>
    /// Returns null for a type without a loader and, after logging, for the failures caught below.
    /// Any other exception reaches the caller, and nothing is cached for it.
    /// </summary>
    private static object? LoadFile(Type type, ResourceFile file)
    {
        var loader = ResourceLoaders.For(type);
        if (loader is null) return null;
        try { return loader(file); }
        catch (DocumentException e)
        {
            PlatformLog.LogError($"Resources: '{file.name}' could not be loaded: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            PlatformLog.LogError($"Resources: '{file.name}' ({Path.GetFileName(file.path)}) could not be loaded: {e.Message}");
            return null;
        }
    }

    public void Unload(string name)
    {
        // Clears the name for each type it was loaded as.
        foreach (var key in _cache.Keys)
            if (key.Item2 == name) _cache.TryRemove(key, out _);
    }
}
