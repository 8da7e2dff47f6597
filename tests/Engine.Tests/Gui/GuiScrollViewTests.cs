/*
 * Tests scrolling in GuiLayout and Gui scroll views: limits on the position, clipping, the wheel,
 * and dragging the content. RowList builds a list of known height and keeps the scroll position
 * between frames, as a caller of BeginScrollView must. Tests set scroll or send pointer events
 * through Frame, then read back the position, the clip and the texts drawn. The last test does the
 * same with explicit rectangles and no layout.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class GuiScrollViewTests
{
    /// <summary>30 rows of 20 px in a view 300 × 100 at the top-left corner: 600 px of content, 500 px of scrolling.</summary>
    private sealed class RowList : IDisposable
    {
        public readonly GuiFixture gui = new();
        public Vector2 scroll;
        /// <summary>
        /// The clip seen inside the view and after it is closed; null means that nothing is
        /// clipped.
        /// </summary>
        public Rect? clipInside, clipAfter;
        public int clicks;
        public bool withButton;

        private static readonly string[] Rows = Enumerable.Range(0, 30).Select(i => $"row {i}").ToArray();

        public RowList()
        {
            gui.draw = () =>
            {
                Gui.skin.fontSize = 10;
                // Without margins and padding the rows lie at exact multiples of 20, so the
                // content is 30 × 20 = 600 high.
                var view = new GuiStyle(Gui.skin.scrollView) { margin = new GuiOffsets(0) };
                var row = new GuiStyle(Gui.skin.label) { margin = new GuiOffsets(0), padding = new GuiOffsets(0), fontSize = 10 };
                GuiLayout.BeginArea(new Rect(0, 0, 300, 400));
                // The wanted position goes in and the corrected one comes back, so the result must
                // be stored for the next frame.
                scroll = GuiLayout.BeginScrollView(scroll, view, GuiLayout.Height(100));
                clipInside = gui.backend.recorder.clip;
                if (withButton && GuiLayout.Button("in the list", GuiLayout.Height(20))) clicks++;
                // The button takes the place of row 0, which keeps the number of entries at 30.
                for (int i = withButton ? 1 : 0; i < Rows.Length; i++) GuiLayout.Label(Rows[i], row, GuiLayout.Height(20));
                GuiLayout.EndScrollView();
                clipAfter = gui.backend.recorder.clip;
                GuiLayout.EndArea();
            };
        }

        public void Dispose() => gui.Dispose();

        /// <summary>
        /// The prefix leaves out the button's text, "in the list".
        /// </summary>
        public string[] DrawnRows() => gui.texts.Select(t => t.text).Where(t => t.StartsWith("row", StringComparison.Ordinal)).ToArray();
    }

    /// <summary>
    /// The limit is content less view, 600 - 100 = 500. Negative positions and NaN both end at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(120f, 120f)]
    [InlineData(10_000f, 500f)]
    [InlineData(-40f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_position_stays_inside_the_content_once_it_is_measured(float asked, float kept)
    {
        using var list = new RowList();
        // This frame measures the content, so that the next one has a height to limit the position
        // with.
        list.gui.Frame();
        list.scroll = new Vector2(0, asked);
        list.gui.Frame();
        Assert.Equal(kept, list.scroll.Y);
        Assert.Equal(0, list.scroll.X);
    }

    [Fact]
    public void The_content_is_clipped_to_the_view_and_only_rows_in_view_are_drawn()
    {
        using var list = new RowList();
        list.gui.Frame(2);
        GuiFixture.AssertRect(new Rect(0, 0, 300, 100), list.clipInside!.Value, "clip");
        Assert.Null(list.clipAfter);
        // Rows 0 to 4 fill 0 to 100 exactly; row 5 starts on the lower edge and is left out.
        Assert.Equal(new[] { "row 0", "row 1", "row 2", "row 3", "row 4" }, list.DrawnRows());

        list.scroll = new Vector2(0, 50);
        list.gui.Frame();
        // The view now shows 50 to 150. Row 2 (40 to 60) and row 7 (140 to 160) are only partly in
        // view and must still be drawn, hence six rows instead of five.
        Assert.Equal(new[] { "row 2", "row 3", "row 4", "row 5", "row 6", "row 7" }, list.DrawnRows());
        var row2 = list.gui.texts.Single(t => t.text == "row 2");
        // Rows keep their place in the content and are shifted by the scroll position, so a partly
        // hidden row has a negative y.
        Assert.Equal(40 - 50, row2.rect.y);
        // A bar shows how far down the view is.
        Assert.Contains(list.gui.quads, q => q.tint == Gui.skin.scrollbarThumb.normal.background || q.tint == Gui.skin.scrollbarThumb.hover.background);
    }

    [Fact]
    public void The_wheel_scrolls_three_lines_at_a_time_over_the_view_only()
    {
        using var list = new RowList();
        list.gui.Frame("move 150 50");
        // A negative wheel step moves down the content, a positive one back up.
        list.gui.Frame("wheel -1");
        float line = 10 * HeadlessText.LineHeight;
        Assert.Equal(3 * line, list.scroll.Y, 3);
        list.gui.Frame("wheel 0.5");
        // Three lines down and one and a half back leave one and a half.
        Assert.Equal(1.5f * line, list.scroll.Y, 3);
        // y 300 is inside the layout area but below the view, which ends at 100, so the wheel must
        // not reach the list.
        list.gui.Frame("move 150 300");
        list.gui.Frame("wheel -1");
        Assert.Equal(1.5f * line, list.scroll.Y, 3);
    }

    [Fact]
    public void Dragging_the_content_scrolls_it_and_a_control_under_the_drag_is_not_clicked()
    {
        using var list = new RowList { withButton = true };
        list.gui.Frame(2);
        list.gui.Frame("tap 150 10");
        Assert.Equal(1, list.clicks);

        list.gui.Frame("down 150 10");
        list.gui.Frame("move 150 5"); // under the threshold: still a press on the button
        Assert.Equal(0, list.scroll.Y);
        list.gui.Frame("move 150 -60");
        // The distance counts from the press, not from where the threshold was passed: 10 + 60 =
        // 70.
        Assert.Equal(70, list.scroll.Y);
        list.gui.Frame("up 150 -60");
        // The count is still the one from the tap, because the drag took the press away from the
        // button.
        Assert.Equal(1, list.clicks);

        list.gui.Frame("down 150 90");
        // This asks for 2090 pixels more than the present 70, so the end of the content stops it.
        list.gui.Frame("move 150 -2000");
        list.gui.Frame("up 150 -2000");
        // The button's margins (4 above and below) make the content 608 high.
        Assert.Equal(608 - 100, list.scroll.Y);
    }

    [Fact]
    public void A_rect_scroll_view_places_its_controls_from_the_content_corner()
    {
        using var gui = new GuiFixture();
        var scroll = new Vector2(0, 1000);
        int clicks = 0;
        gui.draw = () =>
        {
            scroll = Gui.BeginScrollView(new Rect(100, 100, 200, 100), scroll, new Rect(0, 0, 180, 400));
            if (Gui.Button(new Rect(0, 350, 100, 30), "deep")) clicks++;
            Gui.EndScrollView();
        };
        gui.Frame();
        // The content's height is passed in, so one frame is enough to limit 1000 to 400 - 100 =
        // 300.
        Assert.Equal(300, scroll.Y);
        var button = gui.texts.Single(t => t.text == "deep");
        // The text lies inside the button's top padding, so taking that off gives the button's own
        // top: 150 on the screen.
        Assert.Equal(100 + 350 - 300, button.rect.y - Gui.skin.button.padding.top);
        // The button shows at y 150 to 180, so this tap lands on it only if input is shifted by
        // the scroll position as drawing is.
        gui.Frame("tap 150 160");
        Assert.Equal(1, clicks);
        gui.Frame("tap 150 210"); // below the view: the button's hidden part is not on screen
        Assert.Equal(1, clicks);
    }
}
