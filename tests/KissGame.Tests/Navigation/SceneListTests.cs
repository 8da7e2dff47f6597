/*
 * Checks SceneConstructor.CreateScenesList in a headless world that gets one extra scene,
 * "SceneList". Each test builds its own NavigationWorld, opens that scene, finds the builder
 * object by name and calls the method directly, then reads the children it made and the log. The
 * two tests differ only in whether the canvas child carries the name "Scenes".
 */
using Engine;
using KissGame.Shell;

namespace KissGame.Tests.Navigation;

public sealed class SceneListTests
{
    /// <summary>
    /// Three dollar signs make triple braces the interpolation holes, so the braces of the JSON
    /// stay literal.
    /// </summary>
    private static string ListScene(bool withScenesObject) => $$$"""
        {"objects": [
          {"name": "Canvas", "rect": {}, "components": [{"type": "Canvas"}], "children": [
            {"name": "{{{(withScenesObject ? "Scenes" : "Elsewhere")}}}", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}}
          ]},
          {"name": "Builder", "components": [
            {"type": "ReadSceneNames", "scenes": ["Menu", "LevelsGrid", "Game", "Game2", "Dummy"]},
            {"type": "SceneConstructor"}
          ]}
        ]}
        """;

    [Fact]
    public void Each_scene_name_becomes_a_named_labelled_item_scattered_under_Scenes()
    {
        using var world = new NavigationWorld(new Dictionary<string, string> { ["SceneList"] = ListScene(withScenesObject: true) });
        world.Open("SceneList");
        var builder = SceneObject.Find("Builder")!.GetComponent<SceneConstructor>()!;

        // The second call appends instead of replacing, which is why ten items are expected below:
        // the five names, then the same five again.
        builder.CreateScenesList();
        builder.CreateScenesList();

        var scenes = SceneObject.Find("Canvas/Scenes")!.transform;
        var items = Enumerable.Range(0, scenes.childCount).Select(i => scenes.GetChild(i)).ToList();
        string[] names = { "Menu", "LevelsGrid", "Game", "Game2", "Dummy" };
        Assert.Equal(names.Concat(names), items.Select(t => t.name));
        foreach (var item in items)
        {
            Assert.Equal(item.name, item.sceneObject.GetComponentInChildren<Label>()!.text);
            Assert.Equal(System.Numerics.Vector3.One, item.localScale);
            var p = item.localPosition;
            // Whole units between -500 and 499 give the thousand possible values per axis.
            Assert.True(p.X == MathF.Floor(p.X) && p.Y == MathF.Floor(p.Y), $"{item.name} is at {p}, not at whole units");
            Assert.InRange(p.X, -500f, 499f);
            Assert.InRange(p.Y, -500f, 499f);
            Assert.Equal(0f, p.Z);
        }
        // Scattered, not stacked: ten draws from a thousand values do not all agree.
        Assert.True(items.Select(t => t.localPosition).Distinct().Count() > 1);

        // Labels reach the text recorder only when a frame is drawn.
        world.Frame();
        Assert.Empty(world.Errors);
        Assert.Contains(world.backend.textRecorder.drawn, t => t.text == "LevelsGrid");
    }

    [Fact]
    public void Without_an_object_named_Scenes_nothing_is_made_and_the_reason_is_logged()
    {
        using var world = new NavigationWorld(new Dictionary<string, string> { ["SceneList"] = ListScene(withScenesObject: false) });
        world.Open("SceneList");

        SceneObject.Find("Builder")!.GetComponent<SceneConstructor>()!.CreateScenesList();

        Assert.Contains(world.Errors, e => e.Contains("\"Scenes\"", StringComparison.Ordinal));
        // The differently named child stays empty, so there is no fallback parent.
        Assert.Equal(0, SceneObject.Find("Canvas/Elsewhere")!.transform.childCount);
    }
}
