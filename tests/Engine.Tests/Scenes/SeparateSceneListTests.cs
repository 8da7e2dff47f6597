/*
 * Builds a host from up to two build.json files, one beside the resources and one in a separate
 * scenes folder, and checks which sorting layers and scene list it ends up with. Each case
 * supplies the file contents, and the host reads them as it is constructed.
 */
namespace Engine.Tests;

/// <summary>A scene list kept apart from the resources draws on the resources' sorting layers unless it names its own.</summary>
public sealed class SeparateSceneListTests : IDisposable
{
    private readonly string _root = TestEngine.NewDataFolder();

    public void Dispose()
    {
        // A folder that can't be deleted yet is left behind, so cleanup does not turn a passing
        // test into a failure.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A null text means that no build.json is written there. A missing or unreadable resources
    /// list gives "Default" and does not stop the host from starting.
    /// </summary>
    public static TheoryData<string?, string?, bool, string> Cases => new()
    {
        // resources' build.json, scene list's build.json, scenes apart, layers drawn on
        { """{"scenes": ["Game"], "sortingLayers": ["Back", "Front"]}""", """{"scenes": ["Sample"]}""", true, "Back,Front" },
        { """{"scenes": ["Game"], "sortingLayers": ["Back", "Front"]}""", """{"scenes": ["Sample"], "sortingLayers": ["Own"]}""", true, "Own" },
        { null, """{"scenes": ["Sample"]}""", true, "Default" },
        { "not json", """{"scenes": ["Sample"]}""", true, "Default" },
        { """{"scenes": ["Game"]}""", null, false, "Default" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Sorting_layers_come_from_the_scene_list_else_from_the_resources(string? resourcesList, string? sceneList, bool apart, string expected)
    {
        string assets = Path.Combine(_root, "assets"), scenes = Path.Combine(_root, "scenes");
        Directory.CreateDirectory(assets);
        Directory.CreateDirectory(scenes);
        if (resourcesList is not null) File.WriteAllText(Path.Combine(assets, "build.json"), resourcesList);
        if (sceneList is not null) File.WriteAllText(Path.Combine(scenes, "build.json"), sceneList);

        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions
        {
            assetsPath = assets,
            scenesPath = apart ? scenes : null,
            dataPath = Path.Combine(_root, "data"),
            logToConsole = false,
            logToFile = false,
        });

        Assert.Equal(expected, string.Join(",", host.buildSettings.sortingLayers));
        // Only the layers are borrowed: with a separate list the scenes are just "Sample", and
        // "Game" is not merged in.
        Assert.Equal(apart ? "Sample" : "Game", Assert.Single(host.buildSettings.scenes));
    }
}
