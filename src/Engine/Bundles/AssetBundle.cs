using System.IO.Compression;

namespace Engine;

/// <summary>
/// A loaded asset bundle: a zip of scene documents and resources, unpacked into memory when it is opened. Its
/// scenes open by name through the scene manager (a bundle's scene wins over the build's scene of that name),
/// and the names its documents use are looked up among its own resources first, then the app's.
/// </summary>
public sealed class AssetBundle
{
    private readonly Dictionary<string, (string path, byte[] text)> _scenes;
    private readonly string[] _scenePaths;
    private readonly string[] _resourceNames;

    private AssetBundle(string name, Dictionary<string, (string, byte[])> scenes, string[] scenePaths, List<(string path, byte[] bytes)> resources, ResourceStore appResources)
    {
        this.name = name;
        _scenes = scenes;
        _scenePaths = scenePaths;
        var files = resources.Select(r => (r.path[AssetBundleContent.ResourcesFolder.Length..], (Func<byte[]>)(() => r.bytes)));
        this.resources = new ResourceStore(name + ":" + AssetBundleContent.ResourcesFolder.TrimEnd('/'), files, appResources);
        _resourceNames = this.resources.List("", recursive: true).ToArray();
    }

    /// <summary>The bundle's name (the package's file name, "package").</summary>
    public string name { get; }

    /// <summary>True when the bundle holds scenes.</summary>
    public bool isStreamedSceneAssetBundle => _scenePaths.Length > 0;

    /// <summary>Its scenes' paths without extension, in the order they are packed ("Scenes/Menu").</summary>
    public string[] GetAllScenePaths() => (string[])_scenePaths.Clone();

    /// <summary>Its resources' names ("Kiss/1").</summary>
    public string[] GetAllAssetNames() => (string[])_resourceNames.Clone();

    public bool Contains(string resourceName) => Array.IndexOf(_resourceNames, resourceName) >= 0;

    /// <summary>One of the bundle's own resources, or null.</summary>
    public T? LoadAsset<T>(string resourceName) where T : class => Contains(resourceName) ? resources.Load(typeof(T), resourceName) as T : null;

    internal ResourceStore resources { get; }

    internal bool TryGetScene(string sceneName, out string path, out byte[] text)
    {
        if (_scenes.TryGetValue(sceneName, out var scene))
        {
            (path, text) = scene;
            return true;
        }
        path = "";
        text = [];
        return false;
    }

    /// <summary>Lets go of the bundle: its scenes can no longer be opened (scenes already open stay).</summary>
    public void Unload() => RunContext.Peek<AssetBundleRunState>()?.loaded.Remove(this);

    /// <summary>The bundles loaded in this run.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() =>
        RunContext.Peek<AssetBundleRunState>()?.loaded.ToArray() ?? Array.Empty<AssetBundle>();

    /// <summary>
    /// Unpacks a bundle's bytes; throws InvalidDataException with a one-line reason when they are not a complete
    /// bundle or hold anything that is not a scene document or a resource.
    /// </summary>
    internal static AssetBundle Open(string name, byte[] package, ResourceStore appResources)
    {
        var scenes = new Dictionary<string, (string, byte[])>(StringComparer.Ordinal);
        var scenePaths = new List<string>();
        var resources = new List<(string, byte[])>();
        string? refusal = null;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(package, writable: false), ZipArchiveMode.Read);
            refusal = Unpack(zip, scenes, scenePaths, resources);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new InvalidDataException($"it is not a complete bundle ({e.Message.TrimEnd('.')})", e);
        }
        if (refusal is not null) throw new InvalidDataException(refusal);
        return new AssetBundle(name, scenes, scenePaths.ToArray(), resources, appResources);
    }

    // Null when every entry was taken; otherwise why the bundle is refused.
    private static string? Unpack(ZipArchive zip, Dictionary<string, (string, byte[])> scenes, List<string> scenePaths, List<(string, byte[])> resources)
    {
        long unpacked = 0;
        foreach (var entry in zip.Entries)
        {
            if (entry.FullName.EndsWith('/')) continue;
            if (AssetBundleContent.Refusal(entry.FullName) is { } refusal)
                return refusal + "; bundles carry scene documents and resources only";
            unpacked += entry.Length;
            if (unpacked > AssetBundleContent.MaxUnpackedBytes)
                return $"it unpacks to more than {AssetBundleContent.MaxUnpackedBytes >> 20} MB";
            var bytes = new byte[entry.Length];
            using (var stream = entry.Open()) stream.ReadExactly(bytes);
            if (entry.FullName.StartsWith(AssetBundleContent.ScenesFolder, StringComparison.OrdinalIgnoreCase))
            {
                var sceneName = AssetBundleContent.SceneName(entry.FullName);
                var path = entry.FullName[..^AssetBundleContent.SceneExtension.Length];
                if (!scenes.TryAdd(sceneName, (path, bytes))) return $"it holds two scenes named '{sceneName}'";
                scenePaths.Add(path);
            }
            else resources.Add((entry.FullName, bytes));
        }
        return null;
    }
}

/// <summary>The asset bundles loaded in one run.</summary>
public sealed class AssetBundleRunState
{
    public readonly List<AssetBundle> loaded = new();

    /// <summary>The newest loaded bundle holding a scene of this name.</summary>
    internal AssetBundle? FindScene(string sceneName)
    {
        for (int i = loaded.Count - 1; i >= 0; i--)
            if (loaded[i].TryGetScene(sceneName, out _, out _)) return loaded[i];
        return null;
    }
}
