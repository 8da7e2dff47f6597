/*
 * Exercises PopupPanel's life cycle: opening, closing, the tween types, the overlay, the back key,
 * the freezing of game time and the child lookup. The constructor attaches listeners to the
 * "Plain" popup that write its four events into one list, so tests can compare their order as well
 * as their number. Tests then open or close the popup and run simulated time in steps chosen
 * around the half-second animation. Time scale and back stack are shared beyond the single popup,
 * so many tests note their values first and check that closing restores them.
 */
using System.Numerics;
using Engine;
using KissGame.Shell;
using KissGame.UI;

namespace KissGame.Tests.Popups;

public sealed class PopupPanelTests : IDisposable
{
    private readonly PopupWorld _world = new();
    private readonly PopupPanel _plain;
    /// <summary>
    /// Holds the events of the "Plain" popup only; the "Second" popup used by some tests is not
    /// recorded.
    /// </summary>
    private readonly List<string> _events = new();

    public PopupPanelTests()
    {
        _plain = _world.Popup("Plain");
        Record(_plain, _events);
    }

    public void Dispose() => _world.Dispose();

    private static void Record(PopupPanel popup, List<string> events)
    {
        popup.onOpenPanel.AddListener(() => events.Add("open"));
        popup.onPanelOpened.AddListener(() => events.Add("opened"));
        popup.onClosePanel.AddListener(() => events.Add("close"));
        popup.onPanelClosed.AddListener(() => events.Add("closed"));
    }

    /// <summary>
    /// The overlay is a child of the popup and so inherits its scale and offset. The panel has to
    /// cancel both out for the overlay to keep covering the screen.
    /// </summary>
    private SceneObject Fade => _world.Object("Plain/Fade");
    private float FadeAlpha => Fade.GetComponent<CanvasGroup>()!.alpha;

    private static readonly Rect FullScreen = new(0, 0, PopupWorld.ScreenWidth, PopupWorld.ScreenHeight);

    /// <summary>
    /// Allows less than half a pixel of difference in position and size, since the scaling leaves
    /// rounding errors.
    /// </summary>
    private static void AssertCovers(Rect expected, Rect actual, string what)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.5f && MathF.Abs(expected.y - actual.y) < 0.5f
            && MathF.Abs(expected.width - actual.width) < 0.5f && MathF.Abs(expected.height - actual.height) < 0.5f,
            $"{what}: expected {expected}, found {actual}");
    }

    [Fact]
    public void Opening_an_open_popup_or_closing_a_hidden_one_changes_nothing_and_raises_nothing()
    {
        int stack = _world.stackCount;
        _plain.ClosePanel();
        Assert.Empty(_events);
        Assert.False(_plain.isShowing);
        Assert.Equal(stack, _world.stackCount);

        _plain.OpenPanel(false);
        // The default animation lasts 0.5 seconds, so 0.6 is safely past its end; the same wait is
        // used throughout these tests.
        _world.Seconds(0.6);
        Assert.Equal(new[] { "open", "opened" }, _events);
        Assert.Equal(stack + 1, _world.stackCount);

        _plain.OpenPanel(false);
        // A refused opening without tween must not leave the short tween time behind, which is why
        // tweenTime is checked at the end.
        _plain.OpenPanel(true);
        _world.Seconds(0.6);
        Assert.Equal(new[] { "open", "opened" }, _events);
        Assert.Equal(stack + 1, _world.stackCount);
        Assert.Equal(Vector3.One, _plain.transform.localScale);
        Assert.Equal(0.5f, _plain.tweenTime);
    }

    [Fact]
    public void Refusals_while_opening_and_closing_keep_one_back_action_per_opening()
    {
        int stack = _world.stackCount;
        _plain.OpenPanel(false);
        _world.Seconds(0.2);
        _plain.OpenPanel(false); // still opening
        Assert.Equal(new[] { "open" }, _events);

        _plain.ClosePanel(); // a close may start during the opening
        Assert.True(_plain.isClosing);
        _plain.ClosePanel();
        _plain.OpenPanel(false); // refused: still active
        // The back action goes when the closing starts, not when it ends, so the stack is already
        // back to its old height while the popup is still visible.
        Assert.Equal(stack, _world.stackCount);
        Assert.Equal(new[] { "open", "close" }, _events);

        _world.Seconds(0.7);
        Assert.False(_plain.isShowing);
        Assert.False(_plain.isOpening);
        Assert.False(_plain.isClosing);
        Assert.Equal(stack, _world.stackCount);
        Assert.Equal("closed", _events[^1]);
        // The second ClosePanel call came during the closing and must not raise the event again.
        Assert.Single(_events, "close");
        Assert.Equal(1f, Time.timeScale);

        // And it opens again afterwards.
        _plain.isShowing = true;
        // Setting isShowing opens and closes the popup like the methods do, including the back
        // action and the closing animation, so the wait below is still needed.
        Assert.True(_plain.isShowing);
        Assert.Equal(stack + 1, _world.stackCount);
        _plain.isShowing = false;
        _world.Seconds(0.6);
        Assert.False(_plain.isShowing);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void A_scale_popup_with_the_defaults_takes_half_a_second_each_way_and_its_overlay_fades_linearly_and_keeps_covering_the_screen()
    {
        Assert.Equal(PopupPanel.TweenType.Scale, _plain.tweenType);
        Assert.Equal(0.5f, _plain.tweenTime);
        Assert.Equal(Ease.Linear, _plain.easeType);

        _plain.OpenPanel(false);
        Assert.True(_plain.isShowing);
        Assert.True(_plain.isOpening);
        // The panel starts at minScale and the overlay at its inverse. Their product is 1, so the
        // overlay has full size from the first moment.
        Assert.Equal(new Vector3(PopupPanel.minScale), _plain.transform.localScale);
        Assert.Equal(new Vector3(1f / PopupPanel.minScale), Fade.transform.localScale);
        Assert.Equal(0f, FadeAlpha);

        _world.Seconds(0.25);
        // 0.25 of 0.5 seconds is half way, so a linear animation gives about 0.5. The margin
        // allows for the length of a frame.
        Assert.InRange(_plain.transform.localScale.X, 0.45f, 0.55f);
        Assert.InRange(FadeAlpha, 0.45f, 0.55f);
        AssertCovers(FullScreen, PopupWorld.ScreenRect(Fade), "the overlay half way through the opening");
        Assert.True(_plain.isOpening);

        _world.Seconds(0.24);
        // 0.25 and 0.24 make 0.49 seconds, just short of the end; the next step brings the total
        // to 0.52.
        Assert.True(_plain.isOpening, "opened before its half second");
        _world.Seconds(0.03);
        Assert.False(_plain.isOpening);
        Assert.Equal(new[] { "open", "opened" }, _events);
        Assert.Equal(Vector3.One, _plain.transform.localScale);
        Assert.Equal(1f, FadeAlpha);
        AssertCovers(FullScreen, PopupWorld.ScreenRect(Fade), "the overlay when open");
        var window = PopupWorld.ScreenRect(_world.Object("Plain/Window"));
        // The canvas of 1920 by 1080 is drawn on a screen of 1280 by 720, a factor of 2/3. A
        // window of 800 by 500 becomes about 533 by 333, and centred on (640, 360) it starts near
        // (373, 193).
        AssertCovers(new Rect(640 - 800 / 3f, 360 - 500 / 3f, 1600 / 3f, 1000 / 3f), window, "the window when open");

        _plain.ClosePanel();
        _world.Seconds(0.25);
        Assert.InRange(_plain.transform.localScale.X, 0.45f, 0.55f);
        Assert.InRange(FadeAlpha, 0.45f, 0.55f);
        AssertCovers(FullScreen, PopupWorld.ScreenRect(Fade), "the overlay half way through the closing");
        Assert.True(_plain.isShowing);
        _world.Seconds(0.24);
        // A popup counts as showing until its closing animation has ended.
        Assert.True(_plain.isShowing, "closed before its half second");
        _world.Seconds(0.03);
        Assert.False(_plain.isShowing);
        Assert.Equal(0f, FadeAlpha);
        Assert.Equal(new[] { "open", "opened", "close", "closed" }, _events);
    }

    /// <summary>
    /// The first four directions leave by the edge they came from. The last four cross the screen,
    /// so start and end have opposite signs: LeftToRight runs from -1920 through 0 to 1920. Up is
    /// positive.
    /// </summary>
    public static TheoryData<PopupPanel.MoveDirections, bool, float, float> Directions() => new()
    {
        // direction, horizontal, offset the opening starts at, offset the closing ends at (canvas 1920 × 1080)
        { PopupPanel.MoveDirections.Left, true, -PopupWorld.CanvasWidth, -PopupWorld.CanvasWidth },
        { PopupPanel.MoveDirections.Right, true, PopupWorld.CanvasWidth, PopupWorld.CanvasWidth },
        { PopupPanel.MoveDirections.Top, false, PopupWorld.CanvasHeight, PopupWorld.CanvasHeight },
        { PopupPanel.MoveDirections.Bottom, false, -PopupWorld.CanvasHeight, -PopupWorld.CanvasHeight },
        { PopupPanel.MoveDirections.LeftToRight, true, -PopupWorld.CanvasWidth, PopupWorld.CanvasWidth },
        { PopupPanel.MoveDirections.RightToLeft, true, PopupWorld.CanvasWidth, -PopupWorld.CanvasWidth },
        { PopupPanel.MoveDirections.TopToBottom, false, PopupWorld.CanvasHeight, -PopupWorld.CanvasHeight },
        { PopupPanel.MoveDirections.BottomToTop, false, -PopupWorld.CanvasHeight, PopupWorld.CanvasHeight },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_move_popup_comes_from_and_goes_to_the_edge_of_its_direction_while_the_overlay_stays_on_screen(
        PopupPanel.MoveDirections direction, bool horizontal, float start, float end)
    {
        _plain.tweenType = PopupPanel.TweenType.Move;
        _plain.direction = direction;
        Vector2 OnAxis(float v) => horizontal ? new Vector2(v, 0) : new Vector2(0, v);

        _plain.OpenPanel(false);
        Assert.Equal(OnAxis(start), PopupWorld.AnchoredPosition(_plain.sceneObject));
        // The overlay gets the opposite offset, so the two add up to zero and it stays in place on
        // the screen while the panel slides.
        Assert.Equal(OnAxis(-start), PopupWorld.AnchoredPosition(Fade));
        Assert.Equal(new Vector2(PopupWorld.CanvasWidth, PopupWorld.CanvasHeight), _plain.canvasRectSize);

        _world.Seconds(0.25);
        var half = PopupWorld.AnchoredPosition(_plain.sceneObject);
        // Dividing by the start offset gives the share still to go and cancels the sign: -960 /
        // -1920 is 0.5.
        Assert.InRange((horizontal ? half.X : half.Y) / start, 0.45f, 0.55f);
        Assert.InRange(FadeAlpha, 0.45f, 0.55f);
        AssertCovers(FullScreen, PopupWorld.ScreenRect(Fade), "the overlay while the panel slides in");

        _world.Seconds(0.3);
        Assert.Equal(Vector2.Zero, PopupWorld.AnchoredPosition(_plain.sceneObject));
        Assert.Equal(new[] { "open", "opened" }, _events);

        _plain.ClosePanel();
        _world.Seconds(0.25);
        var out_ = PopupWorld.AnchoredPosition(_plain.sceneObject);
        // Here the division by the end offset gives the share already covered, and a negative
        // result would mean sliding towards the wrong edge.
        Assert.InRange((horizontal ? out_.X : out_.Y) / end, 0.45f, 0.55f);
        AssertCovers(FullScreen, PopupWorld.ScreenRect(Fade), "the overlay while the panel slides out");

        _world.Seconds(0.3);
        Assert.False(_plain.isShowing);
        Assert.Equal(OnAxis(end), PopupWorld.AnchoredPosition(_plain.sceneObject));
        Assert.Equal(OnAxis(-end), PopupWorld.AnchoredPosition(Fade));
        Assert.Equal(0f, FadeAlpha);
    }

    [Fact]
    public void A_fade_popup_fades_its_own_group_and_the_overlay_follows_it()
    {
        _plain.tweenType = PopupPanel.TweenType.Fade;
        // The panel has no group of its own at first; opening with this tween type adds one.
        Assert.Null(_plain.GetComponent<CanvasGroup>());

        _plain.OpenPanel(false);
        var group = _plain.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        Assert.Equal(0f, group!.alpha);
        var overlay = Fade.GetComponent<CanvasGroup>()!;
        // The overlay stays at full alpha and is dimmed by the panel's group above it. That works
        // only while it does not ignore parent groups, hence the next check.
        Assert.Equal(1f, overlay.alpha);
        Assert.False(overlay.ignoreParentGroups);
        Assert.Equal(Vector3.One, _plain.transform.localScale);

        _world.Seconds(0.25);
        Assert.InRange(group.alpha, 0.45f, 0.55f);
        _world.Seconds(0.3);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(new[] { "open", "opened" }, _events);

        _plain.ClosePanel();
        _world.Seconds(0.25);
        Assert.InRange(group.alpha, 0.45f, 0.55f);
        Assert.Equal(1f, overlay.alpha); // it fades with the panel, not on its own
        _world.Seconds(0.3);
        Assert.False(_plain.isShowing);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void With_no_animation_the_popup_is_open_at_once_and_listeners_see_closed_before_close()
    {
        _plain.tweenType = PopupPanel.TweenType.None;
        // A wrong scale here and a wrong position on the next line show that opening without
        // animation resets both, instead of just leaving them alone.
        _plain.transform.localScale = new Vector3(0.3f);
        ((RectTransform)_plain.transform).anchoredPosition = new Vector2(40, 50);

        _plain.OpenPanel(false);
        Assert.Equal(new[] { "open", "opened" }, _events);
        Assert.False(_plain.isOpening);
        Assert.Equal(Vector3.One, _plain.transform.localScale);
        Assert.Equal(Vector2.Zero, PopupWorld.AnchoredPosition(_plain.sceneObject));
        Assert.Equal(1f, FadeAlpha);
        Assert.Equal(0f, Time.timeScale);

        _plain.ClosePanel();
        // Without an animation the closing finishes inside ClosePanel, before that method raises
        // its close event. Listeners must not rely on close coming first for this type.
        Assert.Equal(new[] { "open", "opened", "closed", "close" }, _events);
        Assert.False(_plain.isShowing);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Opening_without_tween_takes_a_hundredth_of_a_second_and_the_next_opening_animates_again()
    {
        _plain.OpenPanel(true);
        // The instant tween time replaces the designer's value only for this opening; once the
        // popup is open, 0.5 is back.
        Assert.Equal(PopupPanel.INSTANT_TWEEN_TIME, _plain.tweenTime);
        // Two frames last about 0.033 seconds, more than the hundredth the opening takes.
        _world.Frame(2);
        Assert.False(_plain.isOpening);
        Assert.Equal(Vector3.One, _plain.transform.localScale);
        Assert.Equal(0.5f, _plain.tweenTime);

        _plain.ClosePanel();
        _world.Seconds(0.25);
        Assert.True(_plain.isShowing, "the closing uses the designer's time again");
        _world.Seconds(0.3);
        Assert.False(_plain.isShowing);

        _plain.OpenPanel(false);
        _world.Seconds(0.25);
        Assert.True(_plain.isOpening);
        Assert.InRange(_plain.transform.localScale.X, 0.45f, 0.55f);
        _world.Seconds(0.3);
        Assert.False(_plain.isOpening);
        Assert.Equal(new[] { "open", "opened", "close", "closed", "open", "opened" }, _events);
    }

    [Fact]
    public void A_freezing_popup_stops_game_time_and_the_loops_and_music_until_it_closes_while_a_one_shot_plays_on()
    {
        // A value other than 1 shows that closing restores the previous scale and not just the
        // normal one.
        Time.timeScale = 0.5f;
        var loop = NTSound.GetSound("Water1")!;
        loop.PlayLoop();
        var oneShot = NTSound.GetSound("LongKiss")!;
        var music = NTMusic.instance!;
        _world.Frame();
        Assert.True(music.source.isPlaying);
        oneShot.PlayOneShot();
        _world.Frame();

        _plain.OpenPanel(false);
        _world.Frame();
        Assert.Equal(0f, Time.timeScale);
        Assert.False(loop.source.isPlaying);
        Assert.False(music.source.isPlaying);
        Assert.True(_world.audio.IsSounding("Sounds/LongKiss"), "the one-shot was cut off by the pause");
        // With time at zero no fixed step may run, so the counter must stand still for the whole
        // wait.
        long ticks = _world.host.fixedStepCount;
        _world.Seconds(0.6);
        Assert.Equal(ticks, _world.host.fixedStepCount);

        _plain.ClosePanel();
        _world.Seconds(0.6);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.True(loop.source.isPlaying);
        Assert.True(music.source.isPlaying);

        // With this switched off, opening leaves both the time scale and the music alone.
        _plain.scaleTimeToZero = false;
        _plain.OpenPanel(false);
        _world.Seconds(0.6);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.True(music.source.isPlaying);
        _plain.ClosePanel();
        _world.Seconds(0.6);
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_freezing_popups_keep_the_game_frozen_until_the_last_closes_then_give_back_the_time_scale_from_before(bool firstOpenedClosesFirst)
    {
        Time.timeScale = 0.5f;
        var second = _world.Popup("Second");
        _plain.OpenPanel(false);
        _world.Seconds(0.6);
        second.OpenPanel(false);
        _world.Seconds(0.6);
        Assert.Equal(0f, Time.timeScale);

        // Both closing orders are tried because the second popup opened when time was already at
        // zero.
        var (closesFirst, closesLast) = firstOpenedClosesFirst ? (_plain, second) : (second, _plain);
        closesFirst.ClosePanel();
        _world.Seconds(0.6);
        Assert.Equal(0f, Time.timeScale); // the other one is still open
        Assert.True(closesLast.isShowing);
        closesLast.ClosePanel();
        _world.Seconds(0.6);
        // The scale from before the first freeze comes back. Had each popup saved and restored its
        // own value, the second would have saved 0 and, closing last, left the game frozen.
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(PopupPanel.isAnyPopupShowing);

        // The next freeze starts from a clean count.
        _plain.OpenPanel(false);
        _world.Seconds(0.6);
        Assert.Equal(0f, Time.timeScale);
        _plain.ClosePanel();
        _world.Seconds(0.6);
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void The_back_key_closes_the_popup_and_its_back_action_is_gone_afterwards()
    {
        int stack = _world.stackCount;
        _plain.OpenPanel(false);
        _world.Seconds(0.6);
        Assert.Equal(stack + 1, _world.stackCount);

        _world.PressBack();
        // The key takes effect within PressBack, so the closing has begun before any further time
        // is run.
        Assert.True(_plain.isClosing);
        _world.Seconds(0.6);
        Assert.False(_plain.isShowing);
        Assert.Equal(stack, _world.stackCount);
        Assert.Equal(new[] { "open", "opened", "close", "closed" }, _events);
    }

    [Fact]
    public void With_close_on_back_button_off_the_back_key_does_nothing_while_it_is_open()
    {
        _plain.closeOnBackButton = false;
        int stack = _world.stackCount;
        _plain.OpenPanel(false);
        _world.Seconds(0.6);
        // The back action is pushed even though it will not close the popup. It has to be there to
        // catch the key, which could otherwise reach the action beneath and ask to quit.
        Assert.Equal(stack + 1, _world.stackCount);

        _world.PressBack();
        _world.Seconds(0.6);
        Assert.True(_plain.isShowing);
        Assert.False(_plain.isClosing);
        Assert.Equal(stack + 1, _world.stackCount);
        Assert.False(_world.host.quitRequested);

        _plain.ClosePanel();
        _world.Seconds(0.6);
        Assert.Equal(stack, _world.stackCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_the_overlay_closes_the_popup_or_is_swallowed_and_never_reaches_what_is_behind(bool closeOnFadeClick)
    {
        int behind = 0;
        _world.Component<Button>("Behind").onClick.AddListener(() => behind++);
        // A first tap with no popup open proves that this point does hit the button behind;
        // without it the unchanged count below would mean nothing.
        _world.TapAt(30, 30);
        Assert.Equal(1, behind);

        _plain.closeOnFadeClick = closeOnFadeClick;
        _plain.OpenPanel(false);
        _world.Seconds(0.6);
        _world.TapAt(30, 30);
        _world.Seconds(0.6);
        Assert.Equal(!closeOnFadeClick, _plain.isShowing);
        // In both cases the count stays at one: the overlay takes the tap whether or not it closes
        // the popup.
        Assert.Equal(1, behind);
    }

    [Fact]
    public void The_close_button_closes_the_popup_and_is_unwired_while_it_closes()
    {
        var close = _world.Component<Button>("Plain/Window/Close");
        _plain.OpenPanel(false);
        _world.Seconds(0.6);
        // The listener is attached by the opening and removed as soon as the closing starts, so
        // reopening cannot pile up listeners and a tap during the closing does nothing.
        Assert.Equal(1, close.onClick.runtimeListenerCount);

        _world.Tap(close);
        Assert.True(_plain.isClosing);
        Assert.Equal(0, close.onClick.runtimeListenerCount);
        _world.Seconds(0.6);
        Assert.False(_plain.isShowing);
    }

    [Fact]
    public void A_scene_change_that_removes_an_open_freezing_popup_gives_the_time_and_the_music_back()
    {
        Time.timeScale = 0.75f;
        var music = NTMusic.instance!;
        _plain.OpenPanel(false);
        _world.Seconds(0.6);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(music.source.isPlaying);

        // Remembers the number of events before the scene change. Removing the popup restores time
        // and music but is not a closing, so no close event may be added.
        var closedEvents = _events.Count;
        SceneManager.LoadScene("Menu");
        _world.Frame(2);
        Assert.Equal("Menu", SceneManager.activeScene.name);
        Assert.Equal(0.75f, Time.timeScale);
        Assert.True(music.source.isPlaying, "the surviving music stayed paused");
        Assert.Equal(closedEvents, _events.Count);
    }

    [Fact]
    public void IsAnyPopupShowing_follows_the_popups_of_the_open_scenes()
    {
        Assert.False(PopupPanel.isAnyPopupShowing);
        _world.Popup("Second").OpenPanel(false);
        // True straight after OpenPanel, with no frame run, so callers can rely on it during the
        // opening too.
        Assert.True(PopupPanel.isAnyPopupShowing);
        _world.Seconds(0.6);
        _world.Popup("Second").ClosePanel();
        Assert.True(PopupPanel.isAnyPopupShowing, "still showing while it closes");
        _world.Seconds(0.6);
        Assert.False(PopupPanel.isAnyPopupShowing);
    }

    [Theory]
    [InlineData("Title", "on the panel")]             // a direct child wins over one under a child
    [InlineData("Window/Title", "in the window")]      // a path from the panel
    [InlineData("Deep/Caption", "deep")]               // a path under a direct child
    [InlineData("Caption", null)]                      // too deep for the lookup
    [InlineData("Nothing", null)]
    [InlineData("", null)]
    public void The_child_lookup_finds_a_name_under_the_panel_then_under_each_direct_child(string name, string? text)
    {
        // The null-conditional access lets one expression cover both outcomes: a label that is
        // found gives its text, a failed lookup gives null.
        Assert.Equal(text, _plain.GetLabel(name)?.text);
    }

    [Fact]
    public void The_child_lookup_answers_the_button_toggle_or_slider_of_the_found_object()
    {
        Assert.Same(_world.Component<Button>("Plain/Window/Close"), _plain.GetButton("Close"));
        Assert.Same(_world.Component<Slider>("Plain/Window/Volume"), _plain.GetSlider("Volume"));
        Assert.Same(_world.Component<Toggle>("Plain/Window/Mute"), _plain.GetToggle("Mute"));
        // An object with this name exists but has no button, so the answer is null. The slider
        // lookup on "Mute", which is a toggle, behaves the same, and neither logs an error.
        Assert.Null(_plain.GetButton("Title"));
        Assert.Null(_plain.GetSlider("Mute"));
        Assert.Empty(_world.Errors);
    }
}
