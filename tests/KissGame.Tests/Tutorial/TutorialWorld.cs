using Engine;
using TestSupport;

namespace KissGame.Tests.Tutorial;

/// <summary>
/// A headless engine whose one scene holds a tutorial of three stages (popups that open and close at
/// once and freeze the game while open, as the game's do) and one more freezing popup. The data folder
/// can be handed to the next world, as a restart of the game on the same device.
/// </summary>
internal sealed class TutorialWorld : IDisposable
{
    private readonly TestEngine _engine;

    public TutorialWorld(string dataDir, bool disableTutorial = true, string delays = "[0, 1.5, 2]", int stages = 3)
    {
        ComponentRegistry.Shared.Register(typeof(Program).Assembly);
        assets = Path.Combine(dataDir, "..", Path.GetFileName(dataDir) + "-assets-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(Path.Combine(assets, "Scenes"));
        File.WriteAllText(Path.Combine(assets, "build.json"), """{"scenes": ["Lesson"]}""");
        var stageList = string.Join(", ", Enumerable.Range(0, stages).Select(i => $"\"Canvas/Stage{i}\""));
        var stageObjects = string.Join(",\n", Enumerable.Range(0, stages).Select(i =>
            $$"""{"name": "Stage{{i}}", "active": false, "rect": {"size": [600, 300]}, "components": [{"type": "PopupPanel", "tweenType": "None"}]}"""));
        File.WriteAllText(Path.Combine(assets, "Scenes", "Lesson.scene.json"), $$"""
            {"objects": [
              {"name": "Canvas", "rect": {}, "components": [{"type": "Canvas"}, {"type": "CanvasScaler", "referenceResolution": [1920, 1080]}],
               "children": [
                {{stageObjects}},
                {"name": "Pause", "active": false, "rect": {"size": [600, 300]}, "components": [{"type": "PopupPanel", "tweenType": "None"}]}
               ]},
              {"name": "Tutorial", "components": [{"type": "TutorialExtension", "disableTutorial": {{(disableTutorial ? "true" : "false")}},
                "stages": [{{stageList}}], "delays": {{delays}}}]}
            ]}
            """);
        _engine = new TestEngine(assets, dataPath: dataDir);
        SceneManager.LoadScene("Lesson");
        _engine.Frame(2);
        if (SceneObject.Find("Canvas") is null)
            throw new InvalidOperationException("the lesson did not open: " + string.Join(" | ", _engine.logs.Select(l => l.message)));
    }

    private string assets { get; }

    public List<(LogType type, string message)> logs => _engine.logs;

    public KissGame.UI.PopupPanel Stage(int i) => Popup("Stage" + i);

    public KissGame.UI.PopupPanel Popup(string name) =>
        SceneObject.Find("Canvas")!.transform.Find(name)!.sceneObject.GetComponent<KissGame.UI.PopupPanel>()!;

    /// <summary>Which stages are showing, as "0", "01"...</summary>
    public string showing
    {
        get
        {
            var shown = "";
            for (int i = 0; SceneObject.Find("Canvas")!.transform.Find("Stage" + i) is not null; i++)
                if (Stage(i).isShowing) shown += i;
            return shown;
        }
    }

    /// <summary>Game seconds pass (frames of 1/60 s).</summary>
    public void Seconds(double seconds) => _engine.host.Advance(seconds);

    public void Frame(int count = 1) => _engine.Frame(count);

    public void Dispose()
    {
        Settings.Save();
        _engine.Dispose();
        try { Directory.Delete(assets, recursive: true); }
        catch (IOException) { }
    }
}
