using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// How each kind of resource is made from its file. The engine registers texts and templates; backends
/// and subsystems register theirs (images, sounds, animations). A loader returns null when the file is not of its kind.
/// </summary>
public static class ResourceLoaders
{
    private static readonly ConcurrentDictionary<Type, Func<ResourceFile, object?>> Loaders = new();

    static ResourceLoaders()
    {
        Register(file => new TextAsset(file.name, file.ReadBytes()));
        Register(file => file.extension == ".template.json" ? Template.Parse(file.name, file.path, file.ReadText(), file.store) : null);
        Register(AudioClipLoader.Load);
    }

    public static void Register<T>(Func<ResourceFile, T?> loader) where T : class =>
        Loaders[typeof(T)] = file => loader(file);

    internal static bool IsResourceType(Type type) => Loaders.ContainsKey(type);

    internal static Func<ResourceFile, object?>? For(Type type) => Loaders.TryGetValue(type, out var l) ? l : null;

    /// <summary>Makes sure the static registrations ran (they run on first use of this type).</summary>
    internal static void EnsureDefaults() { }
}
