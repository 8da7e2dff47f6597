namespace Engine;

/// <summary>The app's own resources, loaded by name without extension ("Kiss/1", "localization").</summary>
public static class Resources
{
    private static ResourceStore Store => EngineHost.Require().resources;

    /// <summary>The resource of kind T, or null when there is none of that name and kind.</summary>
    public static T? Load<T>(string name) where T : class => Store.Load(typeof(T), name) as T;

    public static object? Load(string name, Type type) => Store.Load(type, name);

    /// <summary>The UTF-8 text of a resource, or null.</summary>
    public static string? LoadText(string name) => Load<TextAsset>(name)?.text;

    public static byte[]? LoadBytes(string name) => Load<TextAsset>(name)?.bytes;

    public static bool Exists(string name) => Store.Exists(name);

    /// <summary>Resource names in a folder ("CustomCode"), sorted; with recursive, its subfolders too.</summary>
    public static IReadOnlyList<string> List(string folder, bool recursive = false) => Store.List(folder, recursive);

    /// <summary>Every resource of kind T in a folder and its subfolders.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var list = new List<T>();
        foreach (var name in Store.List(folder, recursive: true))
            if (Store.Load(typeof(T), name) is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Forgets a cached resource so the next load reads its file again.</summary>
    public static void Unload(string name) => Store.Unload(name);
}
