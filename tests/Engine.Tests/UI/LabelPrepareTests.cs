/*
 * Records the order of text measuring and drawing in a frame. LoggingBackend hands the engine a
 * CallLog in place of the headless text renderer; it notes each call and passes it on. The test
 * builds labels that wrap, do not wrap, fit their size and are invisible, then compares the calls
 * made before the first draw with the draws themselves.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// Before the canvases draw, every label lays its text out as it will be drawn, so a renderer making glyphs
/// on demand has all of a frame's new glyphs before the first text is drawn (one texture upload, not one per label).
/// </summary>
public sealed class LabelPrepareTests : IDisposable
{
    private readonly string _dir = TestEngine.NewDataFolder();

    public void Dispose()
    {
        // A folder still in use must not fail the test; other kinds of exception still come
        // through. The test's host is disposed at the end of the test method, before this runs.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed class CallLog(ITextRenderer inner) : ITextRenderer
    {
        public readonly List<(bool draw, string text, float size, float maxWidth)> calls = new();

        public Vector2 Measure(string text, float fontSize, float maxWidth = 0)
        {
            calls.Add((false, text, fontSize, maxWidth));
            return inner.Measure(text, fontSize, maxWidth);
        }

        public void Draw(string text, Rect screenRect, float fontSize, Color color, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = false)
        {
            // Writes an unwrapped draw as width 0, Measure's own default for maxWidth, so that a
            // draw and its measurement compare as equal tuples.
            calls.Add((true, text, fontSize, wrap ? screenRect.width : 0));
            inner.Draw(text, screenRect, fontSize, color, anchor, wrap);
        }
    }

    private sealed class LoggingBackend : DecoratingBackend<HeadlessBackend>
    {
        public LoggingBackend() : base(new HeadlessBackend(1280, 720)) => log = new CallLog(inner.text);
        public readonly CallLog log;
        public override ITextRenderer text => log;
    }

    private static Label AddLabel(Transform parent, string content, float y, bool wrap)
    {
        var so = new SceneObject(content, EngineHost.Require().scenes.active, active: true, rectTransform: true);
        var rt = (RectTransform)so.transform;
        rt.SetParent(parent, worldPositionStays: false);
        rt.anchoredPosition = new Vector2(0, y);
        rt.sizeDelta = new Vector2(400, 60);
        var label = so.AddComponent<Label>();
        label.text = content;
        label.wrap = wrap;
        return label;
    }

    [Fact]
    public void Every_shown_label_is_laid_out_as_drawn_before_the_first_label_is_drawn()
    {
        var backend = new LoggingBackend();
        using var host = TestEngine.Create(backend, _dir);
        var canvas = new SceneObject("Canvas", host.scenes.active, active: true, rectTransform: true).AddComponent<Canvas>();
        AddLabel(canvas.transform, "Hold to kiss", -100, wrap: true).fontSize = 30;
        AddLabel(canvas.transform, "Tap to continue", 0, wrap: false).fontSize = 44;
        var fitted = AddLabel(canvas.transform, "LEVEL 12", 100, wrap: false);
        // The size it ends up with is not known here, which is why the check below takes sizes
        // from the draws and not from the labels.
        fitted.bestFit = true;
        AddLabel(canvas.transform, "Hidden", 200, wrap: false).color = Color.white with { a = 0 };

        // The amounts are added to the current sizes: the first frame keeps 30 and 44, the second
        // uses 36 and 50.
        foreach (var size in new[] { 0f, 6f }) // the second frame zooms: new sizes
        {
            foreach (var label in canvas.GetComponentsInChildren<Label>()) label.fontSize += size;
            // Cleared after the sizes change and right before the frame, so measuring done during
            // setup cannot satisfy the check.
            backend.log.calls.Clear();
            host.RunFrames(1);
            var calls = backend.log.calls;
            var drawn = calls.Where(c => c.draw).ToList();
            Assert.Equal(new[] { "Hold to kiss", "Tap to continue", "LEVEL 12" }, drawn.Select(c => c.text));
            int firstDraw = calls.FindIndex(c => c.draw);
            // Size and width must match exactly: a layout at another size would prepare the wrong
            // glyphs.
            foreach (var d in drawn)
                Assert.Contains((false, d.text, d.size, d.maxWidth), calls.Take(firstDraw));
            // A label with zero alpha must not even be measured, since its glyphs would never be
            // seen.
            Assert.DoesNotContain(calls, c => c.text == "Hidden");
        }
    }
}
