using System.Numerics;
using Engine;
using KissGame.Levels;
using KissGame.Tests.Navigation;
using KissGame.UI;

namespace KissGame.Tests.Popups;

/// <summary>
/// A headless engine with the game's resources, on a 1280 × 720 screen (the canvas is 1920 × 1080 units):
/// a scene with a scene controller, a few of the game's sounds and a music object (short clips: they are
/// rendered for each engine), a full-screen button behind everything,
/// two bare popups ("Plain" with an overlay, a close button and named children; "Second" with nothing)
/// and every popup template of the game, all hidden. The same scene is also in the build list as
/// "Kissing", for the finish popup's next and replay buttons. Time advances in frames of 1/60 s.
/// </summary>
internal sealed class PopupWorld : IDisposable
{
    public const int ScreenWidth = 1280, ScreenHeight = 720;
    public const float CanvasWidth = 1920, CanvasHeight = 1080;

    private const string Stretch = """{"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}""";

    public static readonly string SceneDocument = $$"""
        {"objects": [
          {"name": "Controller", "components": [{"type": "Main"}]},
          {"name": "Sounds", "children": [
            {"name": "Win", "components": [{"type": "AudioSource", "clip": "Sounds/Win", "playOnAwake": false}, {"type": "NTSound"}]},
            {"name": "Lose", "components": [{"type": "AudioSource", "clip": "Sounds/Lose", "playOnAwake": false}, {"type": "NTSound"}]},
            {"name": "Water1", "components": [{"type": "AudioSource", "clip": "Sounds/Water1", "playOnAwake": false}, {"type": "NTSound"}]},
            {"name": "LongKiss", "components": [{"type": "AudioSource", "clip": "Sounds/LongKiss", "playOnAwake": false}, {"type": "NTSound"}]}
          ]},
          {"name": "Music", "components": [{"type": "AudioSource", "clip": "Sounds/Water2", "playOnAwake": false, "loop": true}, {"type": "NTMusic"}]},
          {"name": "Canvas", "rect": {}, "components": [{"type": "Canvas"}, {"type": "CanvasScaler", "referenceResolution": [1920, 1080], "matchWidthOrHeight": 0.5}],
           "children": [
            {"name": "Behind", "rect": {{Stretch}}, "components": [{"type": "Image", "color": "#20304080"}, {"type": "Button"}]},
            {"name": "Plain", "active": false, "rect": {{Stretch}},
             "components": [{"type": "PopupPanel", "fade": "Canvas/Plain/Fade", "closeButton": "Canvas/Plain/Window/Close"}],
             "children": [
              {"name": "Fade", "rect": {{Stretch}}, "components": [{"type": "Image", "sprite": "UI/Popup/overlay"}, {"type": "Button", "transition": "None"}]},
              {"name": "Window", "rect": {"size": [800, 500]}, "components": [{"type": "Image", "sprite": "UI/Popup/panel", "imageType": "Sliced", "border": [80, 80, 80, 160]}],
               "children": [
                {"name": "Close", "rect": {"anchors": [1, 1], "position": [-60, -60], "size": [100, 100]}, "components": [{"type": "Image", "sprite": "UI/Buttons/close"}, {"type": "Button"}]},
                {"name": "Title", "rect": {"size": [400, 80]}, "components": [{"type": "Label", "text": "in the window"}]},
                {"name": "Volume", "rect": {"size": [400, 40]}, "components": [{"type": "Slider"}]},
                {"name": "Mute", "rect": {"size": [60, 60]}, "components": [{"type": "Toggle"}]},
                {"name": "Deep", "rect": {"size": [400, 80]}, "children": [{"name": "Caption", "rect": {"size": [400, 80]}, "components": [{"type": "Label", "text": "deep"}]}]}
               ]},
              {"name": "Title", "rect": {"size": [400, 80]}, "components": [{"type": "Label", "text": "on the panel"}]}
             ]},
            {"name": "Second", "active": false, "rect": {{Stretch}}, "components": [{"type": "PopupPanel"}],
             "children": [{"name": "Window", "rect": {"size": [600, 400]}, "components": [{"type": "Image"}]}]},
            {"name": "Record", "active": false, "rect": {{Stretch}},
             "components": [
              {"type": "PopupPanel", "tweenType": "None"},
              {"type": "RecordFinishPopup", "winText": "Canvas/Record/Win", "loseText": "Canvas/Record/Lose", "nextLevelButton": "Canvas/Record/Next",
               "currentScoreText": "Canvas/Record/Score", "highScoreText": "Canvas/Record/Best"}],
             "children": [
              {"name": "Win", "rect": {"size": [400, 80]}, "components": [{"type": "Label", "text": "won"}]},
              {"name": "Lose", "rect": {"size": [400, 80]}, "components": [{"type": "Label", "text": "lost"}]},
              {"name": "Next", "rect": {"size": [100, 100]}, "components": [{"type": "Image"}, {"type": "Button"}]},
              {"name": "Score", "rect": {"size": [200, 80]}, "components": [{"type": "Label"}]},
              {"name": "Best", "rect": {"size": [200, 80]}, "components": [{"type": "Label"}]}
             ]},
            {"name": "Pause", "template": "Popups/Pause", "active": false},
            {"name": "Finish", "template": "Popups/Finish", "active": false},
            {"name": "Settings", "template": "Popups/Settings", "active": false},
            {"name": "Text", "template": "Popups/Text", "active": false},
            {"name": "List", "template": "Popups/List", "active": false},
            {"name": "Loading", "template": "Popups/Loading", "active": false}
           ]}
        ]}
        """;

    private readonly NavigationWorld _world;

    public PopupWorld()
    {
        _world = new NavigationWorld(new Dictionary<string, string>
        {
            ["Popups"] = SceneDocument,
            ["Kissing"] = SceneDocument,
        });
        backend.screenWidth = ScreenWidth;
        backend.screenHeight = ScreenHeight;
        _world.Open("Popups");
        Frame();
        // Long sounds are rendered on workers after the scene opens; a player's first press comes long
        // after they are done, so the tests act once they are.
        foreach (var source in EngineObject.FindObjectsOfType<AudioSource>(includeInactive: true)) _ = source.clip?.data;
    }

    public HeadlessBackend backend => _world.backend;
    public HeadlessAudio audio => _world.backend.audioRecorder;
    public EngineHost host => _world.host;
    public List<string> opened => _world.opened;
    public IEnumerable<string> Errors => _world.Errors;
    public int stackCount => _world.stackCount;

    public PopupPanel Popup(string name) => Object(name).GetComponent<PopupPanel>()!;

    /// <summary>An object of the open scene under the canvas, active or not, by its path from the canvas.</summary>
    public SceneObject Object(string pathFromCanvas)
    {
        var canvas = SceneManager.activeScene.GetRootObjects().Single(o => o.name == "Canvas");
        return canvas.transform.Find(pathFromCanvas)?.sceneObject
            ?? throw new InvalidOperationException($"no object Canvas/{pathFromCanvas}");
    }

    public T Component<T>(string pathFromCanvas) where T : class =>
        Object(pathFromCanvas).GetComponent<T>() ?? throw new InvalidOperationException($"Canvas/{pathFromCanvas} has no {typeof(T).Name}");

    public void Frame(int count = 1) => _world.Frame(count);

    /// <summary>Real seconds in frames of 1/60 s.</summary>
    public void Seconds(double seconds) => host.Advance(seconds);

    public double now => Time.realtimeSinceStartupAsDouble;

    public void PressBack()
    {
        _world.PressBack();
        Frame();
    }

    /// <summary>A press and release at a screen point (pixels from the top-left), as a player's tap.</summary>
    public void TapAt(float x, float y)
    {
        backend.PointerMove(x, y);
        backend.PointerDown(x, y);
        Frame();
        backend.PointerUp(x, y);
        Frame();
    }

    public void Tap(Behaviour element)
    {
        var centre = RectLayout.GetScreenRect(element.transform).center;
        TapAt(centre.X, centre.Y);
    }

    /// <summary>Where the element is on screen now, in pixels.</summary>
    public static Rect ScreenRect(SceneObject element) => RectLayout.GetScreenRect(element.transform);

    public static Vector2 AnchoredPosition(SceneObject element) => ((RectTransform)element.transform).anchoredPosition;

    public void Dispose()
    {
        _world.Dispose();
    }
}
