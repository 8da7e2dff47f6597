/*
 * Drives a Button with a simulated pointer on a headless screen and checks its clicks, tints and
 * sprites. The constructor centres one button on a canvas and adds a listener that counts into
 * _clicks; xunit builds a new instance for each test, so the count starts at zero. Tests read Tint
 * straight after a pointer call, so those calls must draw a frame themselves, while a property set
 * directly needs a Frame before its new tint can be read.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class ButtonTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly Canvas _canvas;
    private readonly Button _button;
    private int _clicks;

    public ButtonTests()
    {
        _canvas = _ui.AddCanvas();
        _button = _ui.AddButton("Play", _canvas.transform, Vector2.Zero, new Vector2(300, 100)); // 810..1110 × 490..590
        _button.onClick.AddListener(() => _clicks++);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Single throws unless exactly one quad was drawn, so each read also checks that the button's
    /// image is the sole quad on screen.
    /// </summary>
    private Color Tint => _ui.quads.Single().tint;

    [Fact]
    public void Press_and_release_on_the_button_clicks_once()
    {
        _ui.Click(960, 540);
        Assert.Equal(1, _clicks);
        // Still inside, 10 px from the right edge and 5 px from the bottom one.
        _ui.Click(1100, 585);
        Assert.Equal(2, _clicks);
    }

    /// <summary>
    /// The button ends at x = 1110, so 1500 is well outside and 1111 is one pixel too far.
    /// </summary>
    [Theory]
    [InlineData("released outside", 960, 540, 1500, 540)]
    [InlineData("pressed outside", 1500, 540, 960, 540)]
    [InlineData("released just past the edge", 960, 540, 1111, 540)]
    public void Press_and_release_must_both_be_on_the_button(string what, float downX, float downY, float upX, float upY)
    {
        _ui.Press(downX, downY);
        _ui.Move(upX, upY);
        _ui.Release(upX, upY);
        Assert.True(_clicks == 0, what);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_the_pointer()
    {
        _button.interactable = false;
        _ui.Click(960, 540);
        Assert.Equal(0, _clicks);
        // Disabled before interactable is turned back on, so each click finds just one of the two
        // switches off.
        _button.enabled = false;
        _button.interactable = true;
        _ui.Click(960, 540);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Colour_tint_shows_hover_press_and_disabled()
    {
        _button.highlightedColor = new Color(1, 1, 0.5f);
        _button.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        _button.disabledColor = new Color(0.8f, 0.8f, 0.8f, 0.4f);
        _ui.Frame();
        Assert.Equal(Color.white, Tint);
        _ui.Move(960, 540);
        Assert.Equal(SelectionState.Highlighted, _button.currentState);
        Assert.Equal(new Color(1, 1, 0.5f), Tint);
        _ui.Press(960, 540);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), Tint);
        _ui.Move(1500, 540); // held but off the button: it shows normal, a release here is no click
        Assert.Equal(Color.white, Tint);
        _ui.Release(1500, 540);
        _button.interactable = false;
        // Setting interactable draws nothing by itself; the quads are still those of the release
        // until this frame.
        _ui.Frame();
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 0.4f), Tint);
    }

    [Fact]
    public void The_tint_multiplies_the_images_own_colour()
    {
        var image = _button.GetComponent<Image>()!;
        image.color = new Color(1, 0.5f, 0.5f, 0.5f);
        _button.pressedColor = new Color(0.5f, 0.5f, 1f, 0.5f);
        _ui.Press(960, 540);
        // Multiplied channel by channel: 1 × 0.5, 0.5 × 0.5, 0.5 × 1 and, for alpha, 0.5 × 0.5.
        // The image's own colour must stay unchanged, or repeated presses would darken it further.
        Assert.Equal(new Color(0.5f, 0.25f, 0.5f, 0.25f), Tint);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), image.color);
    }

    [Fact]
    public void The_tint_fades_over_the_fade_duration_on_real_time()
    {
        _button.fadeDuration = 0.1f;
        _button.highlightedColor = new Color(0, 0, 0);
        Time.timeScale = 0; // a paused game still fades its buttons
        _ui.Move(960, 540);
        _ui.Frame(3); // 0.05 s into the fade
        // Half of the 0.1 s fade from white to black leaves red near 0.5. One frame moves it by
        // about 0.17, so the range leaves room for rounding but hardly for a frame more or less.
        Assert.InRange(Tint.r, 0.35f, 0.65f);
        // Seven frames come to about 0.117 s, past the end of the fade.
        _ui.Frame(4);
        Assert.Equal(0f, Tint.r, 3);
    }

    [Fact]
    public void Sprite_swap_shows_the_states_sprite_and_returns_to_its_own()
    {
        // Each sprite has its own width, so the width of a drawn texture tells which one was used.
        var normal = UiFixture.Sprite("normal", 300, 100);
        var lit = UiFixture.Sprite("lit", 310, 100);
        var down = UiFixture.Sprite("down", 320, 100);
        var off = UiFixture.Sprite("off", 330, 100);
        var image = _button.GetComponent<Image>()!;
        image.sprite = normal;
        _button.transition = SelectableTransition.SpriteSwap;
        _button.highlightedSprite = lit;
        _button.pressedSprite = down;
        _button.disabledSprite = off;

        _ui.Frame();
        Assert.Same(normal, image.activeSprite);
        _ui.Move(960, 540);
        Assert.Same(lit, image.activeSprite);
        _ui.Press(960, 540);
        Assert.Same(down, image.activeSprite);
        Assert.Equal(320, _ui.quads.Single().texture.width); // drawn with the pressed sprite's texture
        _ui.Release(960, 540);
        Assert.Equal(1, _clicks);
        // The pointer is still over the button after the release, so it returns to the highlighted
        // sprite and not to the normal one.
        Assert.Same(lit, image.activeSprite);
        _button.interactable = false;
        // No frame runs in between: the swap follows the property at once.
        Assert.Same(off, image.activeSprite);
        _button.interactable = true;
        _ui.Move(1500, 540);
        Assert.Same(normal, image.activeSprite);
        // A swap changes activeSprite alone; sprite keeps the button's own picture to return to.
        Assert.Same(normal, image.sprite);
    }

    [Fact]
    public void Transition_none_leaves_the_graphic_alone()
    {
        _button.transition = SelectableTransition.None;
        _ui.Press(960, 540);
        Assert.Equal(Color.white, Tint);
        _ui.Release(960, 540);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        // Drops the constructor's counter, so the one click counted below can come only from the
        // listener added after the throwing one.
        _button.onClick.RemoveAllListeners();
        _button.onClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        _button.onClick.AddListener(() => _clicks++);
        _ui.Click(960, 540);
        Assert.Equal(1, _clicks);
        Assert.Contains(_ui.engine.Errors, e => e.Contains("broken listener", StringComparison.Ordinal));
    }
}
