using System.Numerics;
using Engine;
using KissGame.Shell;
using KissGame.Tests.Layout;

namespace KissGame.Tests.SoundPanel;

/// <summary>
/// A headless engine on the game's assets with the stored volumes set first, and the sound panel built
/// on a canvas: the game's own template in a slot, a copy of it with another toggle mode, or a popup.
/// </summary>
internal sealed class SoundPanelWorld : IDisposable
{
    public const string TemplatePath = "Resources/Popups/SoundPanel.template.json";

    private readonly LayoutWorld _world = new();

    public SoundPanelWorld(float? sound = null, float? music = null)
    {
        if (sound is float s) Settings.SetFloat(NTSound.VOLUME_KEY, s);
        if (music is float m) Settings.SetFloat(NTMusic.VOLUME_KEY, m);
    }

    public HeadlessBackend backend => _world.backend;
    public IEnumerable<string> Messages(LogType type) => _world.Messages(type);
    public IEnumerable<string> Problems => _world.logs.Where(l => l.type is LogType.Error or LogType.Exception or LogType.Warning).Select(l => l.message);

    public static string GameTemplateText => File.ReadAllText(Path.Combine(GameAssets.path, TemplatePath));

    /// <summary>The game's template placed in an 880 × 380 slot of a canvas, and its first frame run.</summary>
    public KissGame.Shell.SoundPanel Place()
    {
        var canvas = LayoutWorld.Build(Canvas("""{"name": "Slot", "template": "Popups/SoundPanel", "rect": {"size": [880, 380]}}"""));
        _world.Frame();
        return canvas.transform.Find("Slot")!.sceneObject.GetComponent<KissGame.Shell.SoundPanel>()!;
    }

    /// <summary>The game's template with its toggle mode (and off alpha) changed, built on a canvas.</summary>
    public KissGame.Shell.SoundPanel PlaceWithMode(KissGame.Shell.SoundPanel.ToggleMode mode, float offAlpha)
    {
        var text = GameTemplateText
            .Replace("\"toggleMode\": \"SpriteSwap\"", $"\"toggleMode\": \"{mode}\"", StringComparison.Ordinal)
            .Replace("\"offAlpha\": 0.5", FormattableString.Invariant($"\"offAlpha\": {offAlpha}"), StringComparison.Ordinal);
        var canvas = LayoutWorld.Build(Canvas("""{"name": "Holder", "rect": {"size": [880, 380]}}"""));
        var panel = LayoutWorld.Build(text, canvas.transform.Find("Holder"));
        _world.Frame();
        return panel.GetComponent<KissGame.Shell.SoundPanel>()!;
    }

    /// <summary>A hidden popup holding the game's template in its slot.</summary>
    public KissGame.UI.PopupPanel PopupWithSlot()
    {
        var canvas = LayoutWorld.Build(Canvas("""
            {
              "name": "Popup", "active": false, "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
              "components": [{"type": "PopupPanel", "tweenType": "None", "scaleTimeToZero": false}],
              "children": [{"name": "Slot", "template": "Popups/SoundPanel", "rect": {"size": [880, 380]}}]
            }
            """));
        _world.Frame();
        return canvas.transform.Find("Popup")!.sceneObject.GetComponent<KissGame.UI.PopupPanel>()!;
    }

    /// <summary>Builds any document on a canvas (for panels that sit on the popup's own object).</summary>
    public SceneObject OnCanvas(string child)
    {
        var canvas = LayoutWorld.Build(Canvas(child));
        _world.Frame();
        return canvas.transform.GetChild(0).sceneObject;
    }

    public void Frame(int count = 1) => _world.host.RunFrames(count);

    /// <summary>A press and release on the element's centre, as a player's tap.</summary>
    public void Tap(Behaviour element)
    {
        var centre = RectLayout.GetScreenRect(element.transform).center;
        backend.PointerDown(centre.X, centre.Y);
        Frame();
        backend.PointerUp(centre.X, centre.Y);
        Frame();
    }

    /// <summary>Presses the slider at a fraction of its slide area's width and drags to another, then lets go.</summary>
    public void Drag(Slider slider, float from, float to)
    {
        var area = RectLayout.GetScreenRect(slider.handleRect!.parent!);
        Vector2 At(float f) => new(area.x + area.width * f, area.center.Y);
        var a = At(from);
        var b = At(to);
        backend.PointerDown(a.X, a.Y);
        Frame();
        backend.PointerMove((a.X + b.X) / 2, a.Y);
        Frame();
        backend.PointerMove(b.X, b.Y);
        Frame();
        backend.PointerUp(b.X, b.Y);
        Frame();
    }

    private static string Canvas(string child) => $$"""
        {
          "name": "Canvas",
          "rect": {},
          "components": [{"type": "Canvas"}, {"type": "CanvasScaler", "referenceResolution": [1920, 1080], "matchWidthOrHeight": 1}],
          "children": [{{child}}]
        }
        """;

    public void Dispose() => _world.Dispose();
}
