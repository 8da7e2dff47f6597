namespace Engine;

/// <summary>
/// What an asset bundle may hold: scene documents under "Scenes/" and resources under "Resources/", of the
/// kinds the engine reads as data. Nothing that could run is ever packed or opened.
/// </summary>
public static class AssetBundleContent
{
    public const string ScenesFolder = "Scenes/";
    public const string ResourcesFolder = "Resources/";
    public const string SceneExtension = ".scene.json";

    /// <summary>Bytes a bundle may unpack to in all; a larger one is refused as damaged or hostile.</summary>
    public const long MaxUnpackedBytes = 1L << 30;

    private static readonly string[] ResourceExtensions =
    {
        ".template.json", ".anim.json", ".sfx.json", ".sprite.json",
        ".svg", ".png", ".wav", ".ogg", ".txt", ".tsv", ".csv", ".xml", ".json",
    };

    /// <summary>Why this entry path may not be in a bundle; null when it may. Paths use '/' and are relative to the bundle's root.</summary>
    public static string? Refusal(string entryPath)
    {
        if (entryPath.Length == 0 || entryPath.StartsWith('/') || entryPath.Contains('\\', StringComparison.Ordinal) || entryPath.Contains(':', StringComparison.Ordinal)
            || entryPath.Split('/').Any(part => part is "" or "." or ".."))
            return $"'{entryPath}' is not a plain relative path";
        var lower = entryPath.ToLowerInvariant();
        if (lower.StartsWith(ScenesFolder, StringComparison.OrdinalIgnoreCase))
            return lower.EndsWith(SceneExtension, StringComparison.Ordinal) ? null : $"'{entryPath}' is in Scenes/ but is not a scene document ({SceneExtension})";
        if (lower.StartsWith(ResourcesFolder, StringComparison.OrdinalIgnoreCase))
        {
            foreach (var ext in ResourceExtensions)
                if (lower.EndsWith(ext, StringComparison.Ordinal) && lower.Length > ResourcesFolder.Length + ext.Length) return null;
            return $"'{entryPath}' is not a resource kind a bundle may carry (images, sounds, texts, documents; never code)";
        }
        return $"'{entryPath}' is neither in Scenes/ nor in Resources/";
    }

    /// <summary>The scene name of a scene document's entry path ("Scenes/Menu.scene.json" → "Menu").</summary>
    public static string SceneName(string entryPath)
    {
        var file = entryPath[(entryPath.LastIndexOf('/') + 1)..];
        return file[..^SceneExtension.Length];
    }
}
