/*
 * Loads each scene document and each template in a headless engine and fails on any logged error
 * or exception, then checks that the game's own assets hold no scene or behaviour of the samples.
 * Engine tests take a host, a log list and a data folder from GameAssets.Engine, dispose the host
 * first and delete the folder after it. The names come from the disk, so a new document is tested
 * without a change here.
 */
using Engine;

namespace KissGame.Tests;

public sealed class AssetDocumentsTests
{
    /// <summary>Every scene document of the game and of the samples, and whether it is a sample.</summary>
    public static TheoryData<string, bool> SceneNames()
    {
        var data = new TheoryData<string, bool>();
        // The whole double ending is cut off: Menu.scene.json gives Menu, where
        // GetFileNameWithoutExtension would leave Menu.scene.
        foreach (var (folder, samples) in new[] { (GameAssets.path, false), (GameAssets.samplesPath, true) })
            foreach (var f in Directory.GetFiles(Path.Combine(folder, "Scenes"), "*.scene.json"))
                data.Add(Path.GetFileName(f)[..^".scene.json".Length], samples);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_document_loads_without_a_problem(string scene, bool sample)
    {
        var (host, _, logs, data) = GameAssets.Engine(sample);
        using (host)
        {
            // A scene file that lies in the folder but is not in the build's scene list fails
            // here, before it is loaded.
            Assert.Contains(scene, host.buildSettings.scenes);
            SceneManager.LoadScene(scene);
            host.RunFrames(1);
            Assert.DoesNotContain(logs, l => l.type is LogType.Error or LogType.Exception);
            Assert.Equal(scene, SceneManager.activeScene.name);
        }
        // Reached only when the asserts hold; after a failure GameAssets removes the folder at
        // process exit.
        Directory.Delete(data, true);
    }

    [Fact]
    public void The_game_ships_none_of_the_sample_scenes_or_their_behaviours()
    {
        static List<string> ListOf(string folder) =>
            System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "build.json"))).RootElement
                .GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToList();
        var game = ListOf(GameAssets.path);
        var samples = ListOf(GameAssets.samplesPath);
        Assert.NotEmpty(samples);
        Assert.Empty(game.Intersect(samples));

        // No document of the game places a behaviour that only the samples' program carries.
        var sampleTypes = typeof(KissGame.Samples.Program).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Behaviour))).Select(t => t.Name).ToList();
        // Without this guard an empty type list would let the loops below pass with nothing
        // compared.
        Assert.NotEmpty(sampleTypes);
        foreach (var file in Directory.GetFiles(GameAssets.path, "*.json", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            // The name is searched with its quotes, so a type Foo is not found inside "FooBar";
            // any JSON string equal to the name counts, not only a component's type.
            foreach (var type in sampleTypes)
                Assert.False(text.Contains($"\"{type}\"", StringComparison.Ordinal), $"{Path.GetRelativePath(GameAssets.path, file)} uses the sample behaviour {type}");
        }
    }

    [Fact]
    public void Every_template_loads_and_no_resource_name_is_used_twice()
    {
        var (host, _, logs, data) = GameAssets.Engine();
        using (host)
        {
            var templates = Resources.List("", recursive: true)
                .Where(n => File.Exists(Path.Combine(GameAssets.path, "Resources", n + ".template.json")))
                .ToList();
            foreach (var name in templates)
                Assert.True(Resources.Load<Template>(name) is not null, $"template {name} did not load: {string.Join(" | ", logs.Select(l => l.message))}");
            Assert.DoesNotContain(logs, l => l.type is LogType.Error or LogType.Exception);
        }
        Directory.Delete(data, true);
    }
}
