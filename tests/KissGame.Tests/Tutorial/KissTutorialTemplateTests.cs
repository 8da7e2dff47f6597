/*
 * Writes a small assets folder whose one scene places the shipped tutorial template on a canvas,
 * and starts an engine on it with the wanted device language. The test then closes the stages one
 * by one, lets game time run between them and collects each stage's message. Message and Stage
 * look their objects up by path from the canvas, so they work only after Start has loaded the
 * scene.
 */
using Engine;
using KissGame.UI;
using TestSupport;

namespace KissGame.Tests.Tutorial;

/// <summary>The kissing tutorial's template, placed in a scene as the first level's scene places it, in every language of the table.</summary>
public sealed class KissTutorialTemplateTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kissgame-tutorial", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private TestEngine Start(string language)
    {
        ComponentRegistry.Shared.Register(typeof(Program).Assembly);
        var assets = Path.Combine(_root, "assets-" + language);
        Directory.CreateDirectory(Path.Combine(assets, "Scenes"));
        // The link makes the scene use the game's own resources, template and texts included,
        // without a copy. The recursive delete in Dispose removes the link and leaves the folder
        // it points to alone.
        Directory.CreateSymbolicLink(Path.Combine(assets, "Resources"), Path.Combine(GameAssets.path, "Resources"));
        File.WriteAllText(Path.Combine(assets, "build.json"), """{"scenes": ["Kiss"]}""");
        File.WriteAllText(Path.Combine(assets, "Scenes", "Kiss.scene.json"), """
            {"objects": [
              {"name": "Controller", "components": [{"type": "Main"}]},
              {"name": "Canvas", "rect": {}, "components": [{"type": "Canvas"}, {"type": "CanvasScaler", "referenceResolution": [1920, 1080], "matchWidthOrHeight": 0.5}],
               "children": [{"name": "KissTutorial", "template": "Popups/KissTutorial"}]}
            ]}
            """);
        // The language is set on the backend before the engine is built with it, so it is in place
        // when the scene loads.
        var backend = new HeadlessBackend { systemLanguageCode = language };
        var engine = new TestEngine(assets, backend: backend, dataPath: Path.Combine(_root, "data"));
        SceneManager.LoadScene("Kiss");
        engine.Frame(2);
        return engine;
    }

    private static string Message(int stage) =>
        SceneObject.Find("Canvas")!.transform.Find($"KissTutorial/Stage{stage}/Window/Message")!.sceneObject.GetComponent<Label>()!.text;

    private static PopupPanel Stage(int i) =>
        SceneObject.Find("Canvas")!.transform.Find($"KissTutorial/Stage{i}")!.sceneObject.GetComponent<PopupPanel>()!;

    [Theory]
    [InlineData("en-US", "Hold to kiss", "Let go when someone looks!", "Fill the bar to win!")]
    [InlineData("ru-RU", null, null, null)]
    [InlineData("ja-JP", null, null, null)]
    public void The_three_stages_say_hold_let_go_and_fill_in_the_players_language_one_after_the_other(string language, string? hold, string? release, string? fill)
    {
        using var engine = Start(language);
        Assert.True(Stage(0).isShowing);
        engine.host.Advance(0.6);
        var texts = new List<string> { Message(0) };
        Stage(0).ClosePanel();
        // The next stage opens only after a wait in game time, so the clock must run on before it
        // is checked.
        engine.host.Advance(1.5);
        Assert.True(Stage(1).isShowing);
        texts.Add(Message(1));
        Stage(1).ClosePanel();
        engine.host.Advance(1.5);
        Assert.True(Stage(2).isShowing);
        texts.Add(Message(2));
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        // Three distinct texts are required in each language, which also catches stages that share
        // one fallback message. The exact wording is compared only where the case gives it, for
        // English.
        Assert.Equal(3, texts.Distinct().Count());
        if (hold is not null) Assert.Equal(new[] { hold, release, fill }, texts);
        Assert.DoesNotContain(engine.logs, l => l.type is LogType.Error or LogType.Exception);
    }
}
