using System.Text.Json.Nodes;

namespace EndToEnd;

/// <summary>
/// Where the sample scenes are beside the tests: their own build list and scene documents, drawn with the
/// game's resources (the game's assets folder next to them).
/// </summary>
internal static class SampleAssets
{
    /// <summary>The game's assets: resources, templates, sounds, and the game's own scenes.</summary>
    internal static string game { get; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The samples' build.json and Scenes/.</summary>
    internal static string scenes { get; } = Path.Combine(AppContext.BaseDirectory, "sample-assets");

    internal static string SceneFile(string scene) => Path.Combine(scenes, "Scenes", scene + ".scene.json");

    /// <summary>
    /// A new folder with the game's resources and the samples' scene list and scenes in one, for a test that
    /// changes a document and hands the folder to the samples program with --assets. The list takes the game's
    /// sorting layers, which the samples' own list leaves to the resources beside it.
    /// </summary>
    internal static string WritableCopy()
    {
        var copy = Path.Combine(GameProcess.NewFolder(), "assets");
        foreach (var part in new[] { "Resources", "StreamingAssets" }) CopyFolder(Path.Combine(game, part), Path.Combine(copy, part));
        CopyFolder(scenes, copy);
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(copy, "build.json")))!.AsObject();
        list["sortingLayers"] ??= JsonNode.Parse(File.ReadAllText(Path.Combine(game, "build.json")))!["sortingLayers"]!.DeepClone();
        File.WriteAllText(Path.Combine(copy, "build.json"), list.ToJsonString());
        return copy;
    }

    private static void CopyFolder(string source, string target)
    {
        if (!Directory.Exists(source)) return;
        foreach (var folder in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, folder)));
        Directory.CreateDirectory(target);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(target, Path.GetRelativePath(source, file)));
    }
}
