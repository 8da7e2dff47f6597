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
}
