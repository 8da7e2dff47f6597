using System.Numerics;

namespace Engine.Tests;

/// <summary>The keyboard focus: which controls it reaches, in which order, and what the keys do.</summary>
public sealed class FocusNavigatorTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly Canvas _canvas;
    private readonly Button[] _row;
    private readonly int[] _clicks = new int[3];

    public FocusNavigatorTests()
    {
        _canvas = _ui.AddCanvas();
        // Three buttons in a row, left to right, and one below the middle one.
        _row = new[] { -400f, 0f, 400f }.Select((x, i) => _ui.AddButton("B" + i, _canvas.transform, new Vector2(x, 100), new Vector2(200, 100))).ToArray();
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            _row[i].onClick.AddListener(() => _clicks[index]++);
        }
        _ui.AddButton("Below", _canvas.transform, new Vector2(0, -200), new Vector2(200, 100));
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    private static FocusNavigator Focus => FocusNavigator.current!;

    private void Key(KeyCode key)
    {
        _ui.engine.backend.TapKey(key);
        _ui.Frame();
    }

    private string? Focused => Focus.focused?.sceneObject.name;

    [Fact]
    public void Tab_walks_in_reading_order_and_Shift_Tab_walks_back_round_the_ends()
    {
        Key(KeyCode.Tab);
        Assert.Equal("B0", Focused);
        Key(KeyCode.Tab);
        Key(KeyCode.Tab);
        Assert.Equal("B2", Focused);
        Key(KeyCode.Tab);
        Assert.Equal("Below", Focused);
        Key(KeyCode.Tab);
        Assert.Equal("B0", Focused);
        _ui.engine.backend.PressKey(KeyCode.LeftShift);
        Key(KeyCode.Tab);
        _ui.engine.backend.ReleaseKey(KeyCode.LeftShift);
        _ui.Frame();
        Assert.Equal("Below", Focused);
    }

    [Fact]
    public void The_arrows_go_to_the_nearest_control_that_way_and_the_first_key_only_shows_the_focus()
    {
        Key(KeyCode.RightArrow);
        Assert.Equal("B0", Focused);
        Key(KeyCode.RightArrow);
        Assert.Equal("B1", Focused);
        Key(KeyCode.DownArrow);
        Assert.Equal("Below", Focused);
        Key(KeyCode.DownArrow);
        Assert.Equal("Below", Focused); // nothing further down
        Key(KeyCode.UpArrow);
        Assert.Equal("B1", Focused);
    }

    [Fact]
    public void Enter_presses_the_focused_button_only_once_the_focus_is_shown()
    {
        Key(KeyCode.Return);
        Assert.Equal(new[] { 0, 0, 0 }, _clicks);
        Focus.Focus(_row[2]);
        Key(KeyCode.Return);
        Key(KeyCode.Space);
        Assert.Equal(new[] { 0, 0, 2 }, _clicks);
        Assert.Equal(SelectionState.Highlighted, _row[2].currentState);
    }

    [Fact]
    public void Controls_that_do_not_react_or_are_covered_are_passed_by()
    {
        _row[1].interactable = false;
        Key(KeyCode.Tab);
        Key(KeyCode.Tab);
        Assert.Equal("B2", Focused);

        // A full-screen panel over everything but its own button: only that one can be focused.
        var cover = _ui.Element("Cover", _canvas.transform, Vector2.Zero, new Vector2(1920, 1080));
        _ui.AddImage(cover);
        var inside = _ui.AddButton("Inside", cover, new Vector2(0, 0), new Vector2(200, 100));
        _ui.Frame();
        Assert.Null(Focus.focused);
        Key(KeyCode.Tab);
        Assert.Equal("Inside", Focused);
        Key(KeyCode.Tab);
        Assert.Equal("Inside", Focused);
        Assert.Single(Focus.Candidates());
        Assert.Same(inside, Focus.Candidates()[0].control);
    }

    [Fact]
    public void The_ring_is_drawn_only_when_asked_for_and_the_focus_is_shown()
    {
        Focus.Focus(_row[0]);
        _ui.Frame();
        int plain = _ui.quads.Count(q => !q.texture.isValid);
        FocusNavigator.showRing = true;
        _ui.Frame();
        Assert.Equal(plain + 8, _ui.quads.Count(q => !q.texture.isValid));
    }

    private int RingQuads() => _ui.quads.Count(q => !q.texture.isValid && q.tint == Focus.ringColor);

    [Fact]
    public void The_ring_shows_only_once_a_navigation_key_is_used_and_hides_again_when_the_pointer_is_used()
    {
        FocusNavigator.showRing = true;
        // The pointer over a button from the start (a window opened under it): the focus goes there, unseen.
        _ui.Move(560, 440);
        Assert.Equal("B0", Focused);
        Assert.False(Focus.isShown);
        Assert.Equal(0, RingQuads());

        Key(KeyCode.Tab);
        Assert.Equal("B1", Focused);
        Assert.True(Focus.isShown);
        Assert.True(RingQuads() > 0);

        // The pointer moves (still over B0): the ring goes, the focus stays where the keys left it.
        _ui.Move(565, 445);
        Assert.False(Focus.isShown);
        Assert.Equal(0, RingQuads());
        Assert.Equal("B1", Focused);

        // The first arrow shows the focus again without moving it.
        Key(KeyCode.RightArrow);
        Assert.Equal("B1", Focused);
        Assert.True(Focus.isShown);

        // A press anywhere hides it, and Enter then presses nothing.
        _ui.Click(100, 1000);
        Assert.False(Focus.isShown);
        Key(KeyCode.Return);
        Assert.Equal(new[] { 0, 0, 0 }, _clicks);
    }

    public static TheoryData<string, int, int, float, float> Pictures() => new()
    {
        // name, button size, margin of the picture inside its image, radius of its corners (share of the shorter side)
        { "round", 120, 120, 0.1f, 0.5f },
        { "pill", 300, 100, 0f, 0.5f },
        { "rounded box", 200, 160, 0.05f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_ring_goes_round_the_picture_of_the_button_at_the_same_distance_everywhere(string name, int width, int height, float margin, float radius)
    {
        var shapes = new ShapeRasterizer();
        _ui.backend.images = shapes;
        var button = _ui.AddButton(name, _canvas.transform, new Vector2(0, 380), new Vector2(width, height));
        ((Image)button.targetGraphic!).sprite = shapes.Sprite(name, width, height, ShapeRasterizer.RoundedBox(margin, radius));
        FocusNavigator.showRing = true;
        Focus.Focus(button);
        _ui.Frame();

        // The picture's opaque part, on the screen: the button is centred 380 above the middle of 1920 × 1080.
        var shown = new Rect(960 - width / 2f + margin * width, 540 - 380 - height / 2f + margin * height, width * (1 - 2 * margin), height * (1 - 2 * margin));
        float corner = radius * MathF.Min(shown.width, shown.height);
        var ring = Focus.ringBounds;
        Assert.True(Math.Abs(ring.x - shown.x) < 2 && Math.Abs(ring.y - shown.y) < 2 && Math.Abs(ring.width - shown.width) < 3 && Math.Abs(ring.height - shown.height) < 3,
            $"{name}: the ring goes round {ring}, the picture is {shown}");
        Assert.True(Math.Abs(Focus.ringCornerRadius - corner) < MathF.Min(shown.width, shown.height) * 0.06f, $"{name}: corners of {Focus.ringCornerRadius} px, the picture's are {corner}");

        // Every corner of the ring's plum band is between the gap and the gap plus the thickness from the picture's edge.
        var centre = new Vector2(shown.x + shown.width / 2, shown.y + shown.height / 2);
        var straight = new Vector2(shown.width / 2 - corner, shown.height / 2 - corner);
        float Distance(Vector2 p)
        {
            var d = Vector2.Max(Vector2.Abs(p - centre) - straight, Vector2.Zero);
            return d.Length() - corner;
        }
        var plum = _ui.quads.Where(q => !q.texture.isValid && q.tint == Focus.ringColor).ToList();
        Assert.NotEmpty(plum);
        float near = Focus.ringGap - 2, far = Focus.ringGap + Focus.ringThickness + 2;
        foreach (var q in plum)
            foreach (var p in new[] { q.topLeft, q.topRight, q.bottomRight, q.bottomLeft })
                Assert.True(Distance(p) >= near && Distance(p) <= far, $"{name}: a corner of the ring at {p} is {Distance(p):0.0} px from the picture, not {near} to {far}");
    }

    [Fact]
    public void A_button_whose_picture_has_no_opaque_pixel_gets_a_square_ring_round_its_rectangle()
    {
        // The headless pictures are transparent.
        var button = _ui.AddButton("Plain", _canvas.transform, new Vector2(0, 380), new Vector2(200, 100));
        ((Image)button.targetGraphic!).sprite = UiFixture.Sprite("plain", 200, 100);
        FocusNavigator.showRing = true;
        Focus.Focus(button);
        _ui.Frame();
        Assert.Equal(0f, Focus.ringCornerRadius);
        Assert.Equal(new Rect(860, 110, 200, 100), Focus.ringBounds);
        Assert.Equal(4, RingQuads());
    }
}
