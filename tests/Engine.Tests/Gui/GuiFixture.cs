using System.Numerics;

namespace Engine.Tests;

/// <summary>A component whose OnGui runs whatever the test gives it.</summary>
public sealed class GuiPage : Behaviour
{
    public Action? draw;
    protected override void OnGui() => draw?.Invoke();
}

/// <summary>A headless engine with one GUI page, and helpers to press, type and look at what was drawn.</summary>
public sealed class GuiFixture : IDisposable
{
    public GuiFixture(int width = 1920, int height = 1080)
    {
        engine = new TestEngine(width: width, height: height);
        page = new SceneObject("Gui page").AddComponent<GuiPage>();
    }

    public TestEngine engine { get; }
    public GuiPage page { get; }
    public HeadlessBackend backend => engine.backend;
    public IReadOnlyList<QuadCommand> quads => engine.backend.recorder.quads;
    public IReadOnlyList<HeadlessText.DrawnText> texts => engine.backend.textRecorder.drawn;

    public Action? draw
    {
        get => page.draw;
        set => page.draw = value;
    }

    public void Frame(int count = 1) => engine.Frame(count);

    /// <summary>Runs one frame with these pointer and key actions injected before it.</summary>
    public void Frame(params string[] actions)
    {
        foreach (var a in actions) Do(a);
        engine.Frame();
    }

    /// <summary>"down x y", "up x y", "move x y", "tap x y" (down and up), "type text", "key Name", "wheel amount".</summary>
    public void Do(string action)
    {
        if (action.Length == 0) return;
        var parts = action.Split(' ', 2);
        string rest = parts.Length > 1 ? parts[1] : "";
        switch (parts[0])
        {
            case "down": { var p = Point(rest); backend.PointerDown(p.X, p.Y); break; }
            case "up": { var p = Point(rest); backend.PointerUp(p.X, p.Y); break; }
            case "move": { var p = Point(rest); backend.PointerMove(p.X, p.Y); break; }
            case "tap": { var p = Point(rest); backend.PointerDown(p.X, p.Y); backend.PointerUp(p.X, p.Y); break; }
            case "type": backend.TypeText(rest); break;
            case "key": backend.TapKey(Enum.Parse<KeyCode>(rest)); break;
            case "wheel": backend.Inject(InputEvent.Scroll(float.Parse(rest, System.Globalization.CultureInfo.InvariantCulture))); break;
            default: throw new ArgumentException($"unknown action '{action}'");
        }
    }

    private static Vector2 Point(string text)
    {
        var xy = text.Split(' ');
        return new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    public static Rect Bounds(in QuadCommand q) => Rect.MinMax(q.topLeft.X, q.topLeft.Y, q.bottomRight.X, q.bottomRight.Y);

    /// <summary>The quads drawn exactly over a rectangle, in drawing order.</summary>
    public List<QuadCommand> QuadsAt(Rect r) => quads.Where(q => Near(Bounds(q), r)).ToList();

    public static bool Near(Rect a, Rect b, float tolerance = 0.01f) =>
        MathF.Abs(a.x - b.x) <= tolerance && MathF.Abs(a.y - b.y) <= tolerance &&
        MathF.Abs(a.width - b.width) <= tolerance && MathF.Abs(a.height - b.height) <= tolerance;

    public static void AssertRect(Rect expected, Rect actual, string? what = null)
    {
        Assert.True(Near(expected, actual), $"{what ?? "rect"}: expected {expected}, got {actual}");
    }

    public void Dispose() => engine.Dispose();
}
