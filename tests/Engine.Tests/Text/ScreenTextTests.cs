/*
 * Checks what ScreenText components hand to the backend: which texts are drawn, where, how large
 * and in what order. Each test builds a TestEngine first, then adds texts, runs frames and reads
 * engine.backend.textRecorder.drawn. That list holds the texts of the latest frame, not a running
 * total, so a test may run several frames and still expect one entry per visible text. Texts are
 * given no engine when they are made, so the engine has to exist before them.
 */
namespace Engine.Tests;

public sealed class ScreenTextTests
{
    /// <summary>
    /// The component is live as soon as it is added, and configure runs straight after, so its
    /// settings are in place before the next frame draws. The order of calls matters too: texts
    /// with equal sorting order are drawn in the order they were made.
    /// </summary>
    private static ScreenText Make(string text, Action<ScreenText>? configure = null, string name = "Label")
    {
        var t = new SceneObject(name).AddComponent<ScreenText>();
        t.text = text;
        configure?.Invoke(t);
        return t;
    }

    /// <summary>
    /// Screen fractions such as 0.1f have no exact float form, so the products in pixels are
    /// compared with a tolerance of a hundredth of a pixel.
    /// </summary>
    private static void AssertNear(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 0.01f);
        Assert.Equal(expected.y, actual.y, 0.01f);
        Assert.Equal(expected.width, actual.width, 0.01f);
        Assert.Equal(expected.height, actual.height, 0.01f);
    }

    /// <summary>Records how many texts had been drawn when it ran.</summary>
    private sealed class TextCounter : IFrameSystem
    {
        private readonly HeadlessText _text;
        public TextCounter(HeadlessText text) => _text = text;
        /// <summary>
        /// Starts at -1 so that a system that did not run can be told from one that ran and saw 0
        /// texts.
        /// </summary>
        public int seen = -1;
        public void RunFrame(FramePhase phase) => seen = _text.drawn.Count;
    }

    /// <summary>
    /// The expected pixel size is fontSize * height / 1080: 48 * 720 / 1080 = 32. The portrait case
    /// shows that width plays no part, since 48 * 1920 / 1080 = 85.33 on a screen only 1080 wide.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 48f)]
    [InlineData(1280, 720, 32f)]
    [InlineData(3840, 2160, 96f)]
    [InlineData(1080, 1920, 85.333336f)]
    public void It_is_drawn_in_its_share_of_the_screen_at_a_size_scaled_by_the_screen_height(int width, int height, float pixelSize)
    {
        using var engine = new TestEngine(width: width, height: height);
        var pink = new Color(1, 0.4f, 0.7f);
        Make("Kiss!", t =>
        {
            t.fontSize = 48;
            t.rect = new Rect(0.25f, 0.1f, 0.5f, 0.2f);
            t.color = pink;
            t.anchor = TextAnchor.MiddleCenter;
        });
        engine.Frame();

        var drawn = Assert.Single(engine.backend.textRecorder.drawn);
        Assert.Equal("Kiss!", drawn.text);
        // The text's rect is in fractions of the screen and the drawn one in pixels: at 1280 x 720
        // it becomes (320, 72, 640, 144).
        AssertNear(new Rect(0.25f * width, 0.1f * height, 0.5f * width, 0.2f * height), drawn.rect);
        Assert.Equal(pixelSize, drawn.fontSize, 0.001f);
        Assert.Equal(pink, drawn.color);
        Assert.Equal(TextAnchor.MiddleCenter, drawn.anchor);
    }

    [Fact]
    public void It_follows_the_screen_when_the_window_is_resized()
    {
        using var engine = new TestEngine();
        Make("Kiss!", t => t.rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f));
        engine.Frame();
        engine.backend.screenWidth = 800;
        engine.backend.screenHeight = 600;
        engine.Frame();
        var drawn = Assert.Single(engine.backend.textRecorder.drawn);
        AssertNear(new Rect(400, 300, 400, 300), drawn.rect);
        // No fontSize was set, so 36 is the component's default; at a height of 600 it is drawn at
        // 20 pixels.
        Assert.Equal(36f * 600 / 1080, drawn.fontSize, 0.001f);
    }

    [Fact]
    public void It_is_drawn_with_the_canvases_after_the_world()
    {
        using var engine = new TestEngine();
        var beforeWorld = new TextCounter(engine.backend.textRecorder);
        var afterDraw = new TextCounter(engine.backend.textRecorder);
        engine.host.AddFrameSystem(FramePhase.DrawWorld, beforeWorld);
        engine.host.AddFrameSystem(FramePhase.AfterDraw, afterDraw);
        Make("Kiss!");
        engine.Frame();
        // One frame gives both numbers: no text yet at DrawWorld, one by AfterDraw, so the drawing
        // falls between the two phases.
        Assert.Equal((0, 1), (beforeWorld.seen, afterDraw.seen));
    }

    [Fact]
    public void Only_enabled_texts_on_active_objects_with_something_to_say_are_drawn()
    {
        using var engine = new TestEngine();
        var shown = Make("shown");
        var disabled = Make("disabled", t => t.enabled = false);
        var inactive = Make("inactive");
        inactive.sceneObject.SetActive(false);
        Make("");
        // An enabled text on an active object is still skipped when its string is empty or its
        // size is 0.
        Make("tiny", t => t.fontSize = 0);
        var destroyed = Make("destroyed");
        EngineObject.Destroy(destroyed.sceneObject);
        // Destroy takes effect at the end of a frame, so the second frame is the first one sure to
        // lack the destroyed text.
        engine.Frame(2);
        Assert.Equal(new[] { "shown" }, engine.backend.textRecorder.drawn.Select(d => d.text));

        disabled.enabled = true;
        inactive.sceneObject.SetActive(true);
        shown.enabled = false;
        engine.Frame();
        Assert.Equal(new[] { "disabled", "inactive" }, engine.backend.textRecorder.drawn.Select(d => d.text));
    }

    [Fact]
    public void Texts_are_drawn_by_sorting_order_then_in_the_order_they_came()
    {
        using var engine = new TestEngine();
        var a = Make("a", t => t.sortingOrder = 1);
        var b = Make("b");
        Make("c", t => t.sortingOrder = 1);
        Make("d");
        engine.Frame();
        // b and d have the default order 0 and come before a and c at 1; within each pair the
        // order of creation decides.
        Assert.Equal("bdac", string.Concat(engine.backend.textRecorder.drawn.Select(x => x.text)));

        // Switched off and on, a text keeps its place; a changed order moves it.
        b.enabled = false;
        b.enabled = true;
        a.sortingOrder = -1;
        engine.Frame();
        // a at -1 leads, b and d stay at 0, and c at 1 is last. Had switching b off and on put it
        // at the back of its group, this would read "adbc".
        Assert.Equal("abdc", string.Concat(engine.backend.textRecorder.drawn.Select(x => x.text)));
    }

    [Fact]
    public void A_changed_text_is_drawn_from_the_next_frame()
    {
        using var engine = new TestEngine();
        var t = Make("3");
        engine.Frame();
        t.text = "2";
        engine.Frame();
        Assert.Equal("2", Assert.Single(engine.backend.textRecorder.drawn).text);
    }

    [Fact]
    public void Each_engine_draws_its_own_texts_once_a_frame()
    {
        using (var first = new TestEngine())
        {
            Make("first");
            first.Frame();
            Assert.Single(first.backend.textRecorder.drawn);
        }
        // The first engine is disposed by now; a text left over from it would show up in this
        // list. Two frames run, yet two entries are expected and not four.
        using var second = new TestEngine();
        Make("second");
        Make("third");
        second.Frame(2);
        Assert.Equal(new[] { "second", "third" }, second.backend.textRecorder.drawn.Select(d => d.text));
    }

    [Fact]
    public void A_scene_document_sets_every_field()
    {
        const string scene = """
        {
          "objects": [
            {
              "name": "Title",
              "components": [
                { "type": "ScreenText", "text": "Поцелуй!", "fontSize": 72, "color": "#ff6699", "anchor": "LowerRight",
                  "rect": [0.1, 0.2, 0.8, 0.3], "wrap": false, "sortingOrder": 5 }
              ]
            }
          ]
        }
        """;
        using var assets = new SceneFixture().Scene("Main", scene).Build();
        using var engine = new TestEngine(assets.path);
        SceneManager.LoadScene("Main");
        engine.Frame(2);
        // Checked before the lookups, so that a scene that fails to load shows its logged errors
        // and not just a null reference.
        Assert.Empty(engine.Errors);

        var t = SceneObject.Find("Title")!.GetComponent<ScreenText>()!;
        Assert.Equal(("Поцелуй!", 72f, TextAnchor.LowerRight, new Rect(0.1f, 0.2f, 0.8f, 0.3f), false, 5),
            (t.text, t.fontSize, t.anchor, t.rect, t.wrap, t.sortingOrder));
        Assert.True(Color.TryParseHex("#ff6699", out var pink));
        Assert.Equal(pink, t.color);
        var drawn = Assert.Single(engine.backend.textRecorder.drawn);
        // The default test screen is 1920 x 1080: 0.1 * 1920 = 192, 0.2 * 1080 = 216, 0.8 * 1920 =
        // 1536 and 0.3 * 1080 = 324. At that height the font size is passed on unchanged.
        AssertNear(new Rect(192, 216, 1536, 324), drawn.rect);
        Assert.Equal(72f, drawn.fontSize, 0.001f);
    }
}
