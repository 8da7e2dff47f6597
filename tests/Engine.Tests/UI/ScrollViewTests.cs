/*
 * Checks a scrolling list from pointer input to drawn rows: dragging, the wheel, clipping, clicks
 * on rows and the normalized position. The constructor builds a host with a recording backend, a
 * viewport with a ScrollView, and a content element whose grid stacks ten button rows. Tests feed
 * input to _backend.inner, run frames so that it is handled, and read the content's position, the
 * rows' screen rectangles, _clicked or _backend.drawn. The content hangs from the viewport's top,
 * so its anchoredPosition.Y is the distance scrolled, from 0 to 750.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class ScrollViewTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test instance, so runs do not share assets or data.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
    private readonly ClipRecordingBackend _backend = new();
    private readonly EngineHost _host;
    private readonly ScrollView _scroll;
    private readonly RectTransform _content;
    private readonly List<RectTransform> _rows = new();
    private readonly List<int> _clicked = new();

    // A 400 × 250 viewport at x 760..1160, y 415..665 on screen, over ten rows of 100 laid out by a grid.
    public ScrollViewTests()
    {
        _host = new EngineHost(_backend, new EngineOptions
        {
            assetsPath = Path.Combine(_root, "assets"),
            dataPath = Path.Combine(_root, "data"),
            logToConsole = false,
        });
        var canvas = NewElement("Canvas", null);
        canvas.sceneObject.AddComponent<Canvas>();
        var viewport = NewElement("List", canvas);
        viewport.sizeDelta = new Vector2(400, 250);
        // The faint image gives the viewport a graphic of its own. It is drawn too, as the first
        // entry in the clipping test.
        viewport.sceneObject.AddComponent<Image>().color = Color.clear with { a = 0.01f };
        _scroll = viewport.sceneObject.AddComponent<ScrollView>();
        _scroll.horizontal = false;

        _content = NewElement("Content", viewport);
        // Stretched across the viewport's top edge with the pivot there, the content keeps the
        // viewport's width and grows downwards as the grid adds height.
        _content.anchorMin = new Vector2(0, 1);
        _content.anchorMax = new Vector2(1, 1);
        _content.pivot = new Vector2(0.5f, 1);
        // The height of 10 is only a starting value; fitContent replaces it with 10 × 100 = 1000.
        _content.sizeDelta = new Vector2(0, 10);
        var grid = _content.sceneObject.AddComponent<GridLayout>();
        grid.cellSize = new Vector2(400, 100);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 1;
        grid.fitContent = true;
        _scroll.content = _content;

        for (int i = 0; i < 10; i++)
        {
            var row = NewElement($"Row{i}", _content);
            row.sceneObject.AddComponent<Image>();
            var button = row.sceneObject.AddComponent<Button>();
            // A for loop has one variable for all its rounds, so without this copy each listener
            // would report 10.
            int index = i;
            button.onClick.AddListener(() => _clicked.Add(index));
            _rows.Add(row);
        }
        // Lays out the grid once, so that tests start with the rows in place.
        Frame();
    }

    public void Dispose()
    {
        // The host goes first, so it is finished with the folder before it is deleted. A folder
        // that was never made raises DirectoryNotFoundException, which is an IOException and so is
        // ignored.
        _host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private static RectTransform NewElement(string name, Transform? parent)
    {
        // Needs a running host, so the constructor must create it first. The rectTransform flag is
        // what makes the cast below valid.
        var so = new SceneObject(name, EngineHost.Require().scenes.active, active: true, rectTransform: true);
        if (parent is not null) so.transform.SetParent(parent, worldPositionStays: false);
        return (RectTransform)so.transform;
    }

    private void Frame(int count = 1) => _host.RunFrames(count);

    /// <summary>
    /// Runs a frame after each pointer event, so that the press, the moves and the release are
    /// handled one by one. The last step lands exactly on toY.
    /// </summary>
    private void Drag(float x, float fromY, float toY, int steps = 4)
    {
        _backend.inner.PointerDown(x, fromY);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            _backend.inner.PointerMove(x, fromY + (toY - fromY) * i / steps);
            Frame();
        }
        _backend.inner.PointerUp(x, toY);
        Frame();
    }

    private float RowTop(int i) => RectLayout.GetScreenRect(_rows[i]).y;

    [Fact]
    public void The_grid_fits_the_content_to_its_rows_and_the_list_starts_at_the_top()
    {
        Assert.Equal(1000f, RectLayout.GetLocalRect(_content).height, 3);
        Assert.Equal(415f, RowTop(0), 3);
        Assert.Equal(715f, RowTop(3), 3);
    }

    [Fact]
    public void Dragging_moves_the_content_and_it_is_held_at_both_ends()
    {
        Drag(960, 600, 350); // up by 250
        Assert.Equal(250f, _content.anchoredPosition.Y, 3);
        Assert.Equal(165f, RowTop(0), 3);

        // 560 pixels more would make 810, so the content stops at 750, where row 9 ends at 665,
        // the viewport's bottom edge.
        Drag(960, 660, 100); // far past the end: 750 is as far as 1000 of content go in 250
        Assert.Equal(750f, _content.anchoredPosition.Y, 3);
        Assert.Equal(565f, RowTop(9), 3);

        Drag(960, 420, 1300); // far past the top
        Assert.Equal(0f, _content.anchoredPosition.Y, 3);
        Assert.Equal(0f, _content.anchoredPosition.X);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_and_is_held_too()
    {
        // The wheel acts on what is under the pointer, so the pointer has to be over the list
        // first.
        _backend.inner.PointerMove(960, 540);
        _backend.inner.Inject(InputEvent.Scroll(-2)); // towards the player: further down the list
        Frame();
        // Two notches move 120, which is 60 a notch. The five notches back would overshoot to -180
        // and are held at 0.
        Assert.Equal(120f, _content.anchoredPosition.Y, 3);
        _backend.inner.Inject(InputEvent.Scroll(5));
        Frame();
        Assert.Equal(0f, _content.anchoredPosition.Y, 3);
        _backend.inner.PointerMove(100, 100); // outside the list the wheel does nothing to it
        _backend.inner.Inject(InputEvent.Scroll(-2));
        Frame();
        Assert.Equal(0f, _content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Rows_are_clipped_to_the_viewport_and_those_out_of_sight_are_not_drawn()
    {
        var viewport = new Rect(760, 415, 400, 250);
        Assert.Equal(1 + 3, _backend.drawn.Count); // the viewport, rows 0 and 1, and row 2 cut by the bottom edge
        Assert.All(_backend.drawn, d => Assert.Equal(viewport, d.clip));
        Assert.Null(_backend.clipAtEndOfFrame);

        // Scrolled by 230, row 2 starts at 415 + 200 - 230 = 385 and is cut at the top, while row
        // 4 covers 585 to 685 and is cut at the bottom.
        Drag(960, 600, 370); // rows 2..4 in sight now
        Assert.Equal(1 + 3, _backend.drawn.Count);
        Assert.Equal(385f, _backend.drawn[1].quad.topLeft.Y, 3);
        Assert.All(_backend.drawn, d => Assert.Equal(viewport, d.clip));
    }

    [Fact]
    public void A_row_clicks_when_pressed_still_and_a_drag_over_it_is_no_click()
    {
        _backend.inner.PointerDown(960, 450);
        Frame();
        _backend.inner.PointerUp(960, 450);
        Frame();
        Assert.Equal(new[] { 0 }, _clicked);

        // The drag starts on row 0 as the click did, but scrolling takes the press away from the
        // button, so the list of clicks stays as it was.
        Drag(960, 450, 300);
        Assert.Equal(new[] { 0 }, _clicked);
        Assert.Equal(150f, _content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_row_scrolled_out_of_the_viewport_cannot_be_pressed()
    {
        Drag(960, 600, 350); // row 0 now at 165..265, above the viewport
        // This point is inside row 0's rectangle, so only the viewport's bounds can keep the press
        // from it.
        _backend.inner.PointerDown(960, 200);
        Frame();
        _backend.inner.PointerUp(960, 200);
        Frame();
        Assert.Empty(_clicked);
    }

    [Fact]
    public void Normalized_position_reads_and_sets_where_the_list_is()
    {
        // 1 is the top and 0 the end, so the offset is (1 - value) × 750: 0.5 gives 375. Setting
        // it moves the content at once, without a frame.
        Assert.Equal(1f, _scroll.verticalNormalizedPosition, 3);
        _scroll.verticalNormalizedPosition = 0;
        Assert.Equal(750f, _content.anchoredPosition.Y, 3);
        _scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(375f, _content.anchoredPosition.Y, 3);
    }
}
