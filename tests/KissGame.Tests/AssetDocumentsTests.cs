using Engine;

namespace KissGame.Tests;

public sealed class AssetDocumentsTests
{
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(GameAssets.path, "Scenes"), "*.scene.json"))
            data.Add(Path.GetFileName(f)[..^".scene.json".Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_document_loads_without_a_problem(string scene)
    {
        var (host, _, logs, data) = GameAssets.Engine();
        using (host)
        {
            Assert.Contains(scene, host.buildSettings.scenes);
            SceneManager.LoadScene(scene);
            host.RunFrames(1);
            Assert.DoesNotContain(logs, l => l.type is LogType.Error or LogType.Exception);
            Assert.Equal(scene, SceneManager.activeScene.name);
        }
        Directory.Delete(data, true);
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
