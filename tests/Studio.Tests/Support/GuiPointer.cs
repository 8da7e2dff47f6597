using Engine;

namespace Studio.Tests;

/// <summary>Presses on-screen GUI buttons the way a tester does: by pointer input on the headless backend.</summary>
internal static class GuiPointer
{
    /// <summary>The texts drawn in the last frame, in drawing order.</summary>
    public static List<string> Texts(HeadlessBackend backend) => backend.textRecorder.drawn.Select(t => t.text).ToList();

    /// <summary>Moves over the rectangle's middle, presses and releases, a frame each; the click is taken in the release frame.</summary>
    public static void Click(EngineHost host, HeadlessBackend backend, Rect rect)
    {
        var c = rect.center;
        backend.PointerMove(c.X, c.Y);
        host.RunFrames(1);
        backend.PointerDown(c.X, c.Y);
        host.RunFrames(1);
        backend.PointerUp(c.X, c.Y);
        host.RunFrames(1);
    }

    /// <summary>Clicks the control whose label was drawn in the last frame (exactly one must be), then lets one more frame draw the result.</summary>
    public static void Press(EngineHost host, HeadlessBackend backend, string label)
    {
        var drawn = backend.textRecorder.drawn.Where(t => t.text == label).ToList();
        Assert.True(drawn.Count == 1, $"expected one control labelled \"{Escape(label)}\" on screen, found {drawn.Count}; on screen: {string.Join(" | ", Texts(backend).Select(Escape))}");
        Click(host, backend, drawn[0].rect);
        host.RunFrames(1);
    }

    public static string Escape(string text) => text.Replace("\n", "\\n", StringComparison.Ordinal);
}
