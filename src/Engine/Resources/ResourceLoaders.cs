using System.Collections.Frozen;

namespace Engine;

/// <summary>
/// How each kind of resource is made from its file, every kind listed here. A document field of one of these
/// types takes a resource name. A loader returns null when the file is not of its kind.
/// </summary>
public static class ResourceLoaders
{
    private static readonly FrozenDictionary<Type, Func<ResourceFile, object?>> Loaders = new Dictionary<Type, Func<ResourceFile, object?>>
    {
        [typeof(TextAsset)] = file => new TextAsset(file.name, file.ReadBytes()),
        [typeof(Template)] = file => file.extension == ".template.json" ? Template.Parse(file.name, file.path, file.ReadText(), file.store) : null,
        [typeof(AudioClip)] = AudioClipLoader.Load,
        [typeof(Sprite)] = Sprite.Load,
        [typeof(AnimationSet)] = AnimationSet.Load,
    }.ToFrozenDictionary();

    internal static bool IsResourceType(Type type) => Loaders.ContainsKey(type);

    internal static Func<ResourceFile, object?>? For(Type type) => Loaders.TryGetValue(type, out var l) ? l : null;
}
