/*
 * Pins down the rectangles that GuiLayout gives to controls, from fixed sizes, margins, spaces and
 * stretching up to nested groups and wrapped text. Most tests pass a page to LayOut, which draws
 * it in a GuiFixture and returns the rectangles noted under each name. The page must call note
 * directly after the control or End call it names, because note reads GuiLayout.lastRect. Styles
 * come from Plain, whose zero padding and known font size let the expected numbers be worked out
 * by hand.
 */
namespace Engine.Tests;

public sealed class GuiLayoutTests
{
    // Headless text: a character is half the font size wide and a line 1.2 of it high, so at 20 px "ab" is 20 × 24.
    private static GuiStyle Plain(GuiStyle from, int margin = 4) =>
        new(from) { margin = new GuiOffsets(margin), padding = new GuiOffsets(0), fontSize = 20 };

    /// <summary>Draws a page in layout form, noting each control's rectangle by name, until it has settled.</summary>
    private static Dictionary<string, Rect> LayOut(Action<Action<string>> page, int frames = 2)
    {
        // The fixture lives only for this call, so callers get plain rectangles and never touch
        // the engine behind them.
        using var gui = new GuiFixture();
        var rects = new Dictionary<string, Rect>();
        // Each drawing overwrites the entry of the same name, so the dictionary holds the newest
        // rectangles.
        gui.draw = () => page(name => rects[name] = GuiLayout.lastRect);
        gui.Frame(frames);
        // A copy is needed because the next frame writes into rects itself; without it the loop
        // below would compare the values with themselves.
        var settled = new Dictionary<string, Rect>(rects);
        gui.Frame();
        foreach (var (name, r) in rects) GuiFixture.AssertRect(settled[name], r, $"{name} moved after it settled");
        return rects;
    }

    /// <summary>
    /// The row: 4 + 100 + 4 = 108 starts the space, which ends at 118, so the next button starts at
    /// 122. The last button sits at 600 - 4 - 50 = 546, leaving 546 - 4 - 122 = 420 to stretch.
    /// Downwards: the row is 4 + 24 + 4 = 32 high and the fixed space ends at 112. The bottom
    /// button starts at 400 - 4 - 40 = 356, so the flexible space gets 352 - 112 = 240.
    /// </summary>
    public static TheoryData<string, Rect> PageRects => new()
    {
        { "fixed width", new Rect(4, 4, 100, 24) },
        { "space", new Rect(108, 0, 10, 0) },
        { "stretched between", new Rect(122, 4, 420, 24) },
        { "fixed at the end", new Rect(546, 4, 50, 24) },
        { "row", new Rect(0, 0, 600, 32) },
        { "not stretched", new Rect(4, 36, 50, 24) },
        { "at least 120 wide", new Rect(4, 64, 120, 24) },
        { "space of 20", new Rect(0, 92, 0, 20) },
        { "flexible space", new Rect(0, 112, 0, 240) },
        { "pushed to the bottom", new Rect(4, 356, 592, 40) },
    };

    [Theory]
    [MemberData(nameof(PageRects))]
    public void Rows_columns_spaces_and_stretching_are_laid_out_exactly(string name, Rect expected)
    {
        // The whole page is laid out again for each case and one name is checked, so a failure
        // points at a single control.
        var rects = LayOut(note =>
        {
            var button = Plain(Gui.skin.button);
            var label = Plain(Gui.skin.label);
            var box = Plain(Gui.skin.box);
            GuiLayout.BeginArea(new Rect(0, 0, 600, 400));
            GuiLayout.BeginHorizontal();
            GuiLayout.Button("ab", button, GuiLayout.Width(100)); note("fixed width");
            GuiLayout.Space(10); note("space");
            GuiLayout.Button("ab", button); note("stretched between");
            GuiLayout.Button("cd", button, GuiLayout.Width(50)); note("fixed at the end");
            GuiLayout.EndHorizontal(); note("row");
            GuiLayout.Label("hello", label, GuiLayout.ExpandWidth(false)); note("not stretched");
            // The text "box" is only 30 wide, so the minimum of 120 decides the width.
            GuiLayout.Box("box", box, GuiLayout.ExpandWidth(false), GuiLayout.MinWidth(120)); note("at least 120 wide");
            GuiLayout.Space(20); note("space of 20");
            GuiLayout.FlexibleSpace(); note("flexible space");
            GuiLayout.Button("end", button, GuiLayout.Height(40)); note("pushed to the bottom");
            GuiLayout.EndArea();
        });
        GuiFixture.AssertRect(expected, rects[name], name);
    }

    [Fact]
    public void Stretching_controls_in_a_row_share_the_spare_width_equally_on_top_of_their_own()
    {
        var rects = LayOut(note =>
        {
            var button = Plain(Gui.skin.button);
            GuiLayout.BeginArea(new Rect(0, 0, 600, 400));
            GuiLayout.BeginHorizontal();
            GuiLayout.Button("a", button); note("a");
            GuiLayout.Button("bb", button); note("bb");
            GuiLayout.EndHorizontal();
            GuiLayout.BeginHorizontal();
            GuiLayout.FlexibleSpace();
            GuiLayout.Button("right", button, GuiLayout.Width(100)); note("right");
            GuiLayout.EndHorizontal();
            GuiLayout.EndArea();
        });
        // Natural 4 + 10 + 4 + 20 + 4 = 42 of 600: each gets (600 - 42) / 2 = 279 more.
        GuiFixture.AssertRect(new Rect(4, 4, 289, 24), rects["a"]);
        // Neighbouring margins overlap instead of adding up: 4 + 289 + 4 = 297. The width is 20 +
        // 279 = 299, which ends at 596 and leaves the right margin.
        GuiFixture.AssertRect(new Rect(297, 4, 299, 24), rects["bb"]);
        // The flexible space takes all the spare width, so the button ends at the right margin:
        // 600 - 4 - 100 = 496. The first row is 32 high and the button's top margin adds 4.
        GuiFixture.AssertRect(new Rect(496, 36, 100, 24), rects["right"]);
    }

    [Fact]
    public void Columns_side_by_side_and_wrapped_text_take_the_width_they_are_given()
    {
        var rects = LayOut(note =>
        {
            // Without margins the columns touch, so the expected positions are plain sums of
            // sizes.
            var button = Plain(Gui.skin.button, margin: 0);
            var label = Plain(Gui.skin.label, margin: 0);
            GuiLayout.BeginArea(new Rect(0, 0, 300, 400));
            GuiLayout.BeginHorizontal();
            GuiLayout.BeginVertical(GuiLayout.Width(100));
            GuiLayout.Label("aaaa aaaa aaaa", label); note("wrapped");
            GuiLayout.Button("x", button); note("left column");
            GuiLayout.EndVertical(); note("left");
            GuiLayout.BeginVertical();
            GuiLayout.Button("y", button); note("right column");
            GuiLayout.EndVertical(); note("right");
            GuiLayout.EndHorizontal();
            GuiLayout.EndArea();
        });
        // 14 characters of 10 px wrapped at 100 px: two lines of 24.
        GuiFixture.AssertRect(new Rect(0, 0, 100, 48), rects["wrapped"]);
        GuiFixture.AssertRect(new Rect(0, 48, 100, 24), rects["left column"]);
        // The group is as high as its contents, 48 + 24.
        GuiFixture.AssertRect(new Rect(0, 0, 100, 72), rects["left"]);
        // The second column has no width of its own and takes what the first leaves, 300 - 100 =
        // 200.
        GuiFixture.AssertRect(new Rect(100, 0, 200, 24), rects["right column"]);
        // It stays 24 high beside a column of 72, so a column is not stretched to the height of
        // its row.
        GuiFixture.AssertRect(new Rect(100, 0, 200, 24), rects["right"]);
    }

    [Fact]
    public void Top_level_layout_flows_down_from_the_screen_corner_and_draws_at_its_rectangles()
    {
        using var gui = new GuiFixture();
        Rect first = default, second = default;
        GuiSkin skin = null!;
        gui.draw = () =>
        {
            skin = Gui.skin;
            GuiLayout.Button("one", GuiLayout.Width(200), GuiLayout.Height(50));
            first = GuiLayout.lastRect;
            GuiLayout.Button("two", GuiLayout.Width(200), GuiLayout.Height(50));
            second = GuiLayout.lastRect;
        };
        gui.Frame();
        // The styles here are the skin's own, so the expected positions are built from its margins
        // instead of fixed numbers.
        var m = skin.button.margin;
        GuiFixture.AssertRect(new Rect(m.left, m.top, 200, 50), first);
        // The gap between two controls is the larger of the two margins that meet, not their sum.
        GuiFixture.AssertRect(new Rect(m.left, m.top + 50 + System.Math.Max(m.bottom, m.top), 200, 50), second);
        // The first quad at the rectangle is the button's background, which shows that it is drawn
        // where lastRect says.
        Assert.Equal(skin.button.normal.background, gui.QuadsAt(first)[0].tint);
        Assert.Equal(new[] { "one", "two" }, gui.texts.Select(t => t.text));
    }

    [Fact]
    public void A_group_begun_and_not_ended_is_closed_at_the_end_of_the_frame_with_one_warning()
    {
        using var gui = new GuiFixture();
        gui.draw = () =>
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.Button("left open");
        };
        gui.Frame(3);
        // The group is left open in three frames, yet one warning is logged.
        Assert.Single(gui.engine.logs, l => l.type == LogType.Warning && l.message.Contains("not ended", StringComparison.Ordinal));
        Assert.Equal("left open", Assert.Single(gui.texts).text);

        // There is nothing to assert afterwards: the test passes if this frame does not throw.
        gui.draw = () => GuiLayout.EndVertical(); // an End without its Begin is ignored
        gui.Frame();
    }
}
