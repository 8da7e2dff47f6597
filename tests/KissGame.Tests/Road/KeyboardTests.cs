/*
 * Taps keys on a RoadWorld's backend and checks where FocusNavigator puts the focus, when its ring
 * is visible and what Enter, Space and the arrows do to the focused control. Each test opens its
 * scene before it touches the focus, and popups get half a second or so of frames to open or close
 * before anything is checked. Focus.Focus puts the focus straight on a control where the way there
 * is not what is being tested.
 */
using Engine;
using KissGame.Levels;
using KissGame.Shell;

namespace KissGame.Tests.Road;

/// <summary>Keys alone on the real screens: arrows and Tab move a visible focus, Enter presses, popups keep it inside.</summary>
public sealed class KeyboardTests : IDisposable
{
    private readonly RoadWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static FocusNavigator Focus => FocusNavigator.current!;

    /// <summary>
    /// The frame after the tap lets the key take effect, so callers can check the result at once.
    /// </summary>
    private void Key(KeyCode key)
    {
        _world.backend.TapKey(key);
        _world.Frame();
    }

    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    private string? FocusedPath => Focus.focused?.sceneObject.path;

    [Fact]
    public void On_the_menu_the_arrows_move_a_shown_focus_and_Enter_opens_settings_where_the_focus_stays_inside()
    {
        _world.Open("Menu");
        Assert.False(Focus.isShown);
        // The first arrow only brings the focus up on the Play button; it takes a second one to
        // move on.
        Key(KeyCode.DownArrow);
        Assert.Equal("Canvas/Buttons/PlayButton", FocusedPath);
        Assert.True(Focus.isShown);
        Assert.Equal(SelectionState.Highlighted, Focus.focused!.currentState);
        // The ring is drawn: plain quads over the canvas this frame.
        Assert.Contains(_world.backend.recorder.quads, q => !q.texture.isValid);

        Key(KeyCode.DownArrow);
        Assert.Equal("Canvas/Buttons/SettingsButton", FocusedPath);
        // The button left behind must drop its highlight, or two would look focused.
        Assert.Equal(SelectionState.Normal, _world.Component<Button>("Canvas/Buttons/PlayButton").currentState);
        Key(KeyCode.UpArrow);
        Assert.Equal("Canvas/Buttons/PlayButton", FocusedPath);
        Key(KeyCode.Tab);
        Assert.Equal("Canvas/Buttons/SettingsButton", FocusedPath);

        Key(KeyCode.Return);
        _world.Seconds(0.6);
        Assert.True(_world.Object("Canvas/SettingsPopup").activeSelf);
        Assert.Null(Focus.focused); // the settings button is under the popup now

        // The set folds repeated stops together; a single stop outside the popup's window among
        // the twelve tabs would fail the check below.
        var seen = new HashSet<string>();
        for (int i = 0; i < 12; i++)
        {
            Key(KeyCode.Tab);
            seen.Add(FocusedPath!);
        }
        Assert.All(seen, p => Assert.StartsWith("Canvas/SettingsPopup/Window/", p, StringComparison.Ordinal));
        Assert.Contains("Canvas/SettingsPopup/Window/CloseButton", seen);
        Assert.Contains(seen, p => p.EndsWith("Sound/Toggle", StringComparison.Ordinal));
    }

    [Fact]
    public void A_focused_slider_moves_with_left_and_right_and_a_focused_toggle_flips_with_Space()
    {
        _world.Open("Menu");
        EngineObject.FindObjectOfType<Menu>()!.OnSettings();
        _world.Seconds(0.6);
        var slider = _world.Component<Slider>("Canvas/SettingsPopup/Window/SoundPanel/Sound/Slider");
        Focus.Focus(slider);
        float before = slider.value;
        Key(KeyCode.LeftArrow);
        // One key press moves the slider by 0.1, and the new value must reach NTSound in the same
        // frame.
        Assert.Equal(before - 0.1f, slider.value, 3);
        Assert.Equal(slider.value, NTSound.volume, 3);

        var toggle = _world.Component<Toggle>("Canvas/SettingsPopup/Window/SoundPanel/Music/Toggle");
        Focus.Focus(toggle);
        // The toggle's starting state is not assumed, only that Space turns it over.
        bool was = toggle.isOn;
        Key(KeyCode.Space);
        Assert.Equal(!was, toggle.isOn);
    }

    [Fact]
    public void On_the_grid_screen_Enter_on_a_part_card_chooses_it_and_the_level_row_is_reachable_below()
    {
        _world.Open("LevelsGrid");
        _world.Frame();
        Focus.Focus(_world.Component<Button>("Canvas/Parts/Part3"));
        Key(KeyCode.Return);
        _world.Frame();
        Assert.Equal(3, KissGame.Gameplay.Game.NumberScene);
        Key(KeyCode.DownArrow);
        Assert.Equal("LevelButton1", Focus.focused!.sceneObject.name);
        Key(KeyCode.Return);
        // Levels count from 0 across the parts: with five in each, the first two parts take 0 to
        // 9, so the first button of part 3 is level 10.
        Assert.Equal(10, LevelManager.instance.currentLevel);
    }

    [Fact]
    public void On_the_menu_the_pointer_resting_on_Play_from_the_first_frame_shows_no_ring_until_a_key_is_used()
    {
        _world.Open("Menu");
        // Real pixels, so the ring can follow the button's picture.
        _world.backend.images = new Engine.Desktop.SkiaImageRasterizer();
        var play = _world.Object("Canvas/Buttons/PlayButton").transform;
        var r = RectLayout.GetScreenRect(play);
        // The pointer was there before the window opened: it reports itself once, without being moved by the player.
        _world.backend.PointerMove(r.x + r.width / 2, r.y + r.height / 2);
        _world.Frame(3);
        // A resting pointer does give the button the focus, but without showing it.
        Assert.Equal("Canvas/Buttons/PlayButton", FocusedPath);
        Assert.False(Focus.isShown);
        // Being untextured is not enough to tell the ring from other plain quads, so its colour is
        // compared too.
        Assert.DoesNotContain(_world.backend.recorder.quads, q => !q.texture.isValid && q.tint == Focus.ringColor);

        // The key reveals the focus the pointer had already set, so it stays on Play instead of
        // moving down.
        Key(KeyCode.DownArrow);
        Assert.True(Focus.isShown);
        Assert.Equal("Canvas/Buttons/PlayButton", FocusedPath);
        // A pill-shaped button gets a pill-shaped ring.
        Assert.True(Focus.ringCornerRadius > Focus.ringBounds.height * 0.35f, $"corners of {Focus.ringCornerRadius} px on a {Focus.ringBounds.height} px high button");

        // The pointer is still over the same button: its movement alone hides the ring.
        _world.backend.PointerMove(r.x + 10, r.y + r.height / 2);
        _world.Frame();
        Assert.False(Focus.isShown);
    }

    [Fact]
    public void Keys_do_nothing_to_a_control_before_the_focus_is_shown()
    {
        _world.Open("Menu");
        // No arrow or Tab comes first, so there is no shown focus for Enter or Space to press.
        Key(KeyCode.Return);
        Key(KeyCode.Space);
        // A few more frames give a wrongly pressed button time to open its scene or popup.
        _world.Frame(3);
        Assert.Equal("Menu", _world.active);
        Assert.False(_world.Object("Canvas/SettingsPopup").activeSelf);
    }

    [Fact]
    public void On_the_simple_screen_the_arrows_skip_the_closed_levels_and_reach_the_part_tabs()
    {
        _world.Open("LevelsSimple");
        _world.Frame();
        Key(KeyCode.Tab);
        Assert.Equal("BackButton", Focus.focused!.sceneObject.name);
        Key(KeyCode.Tab);
        Assert.Equal("Level1", Focus.focused!.sceneObject.name);
        Key(KeyCode.RightArrow);
        // Levels 2 to 5 are closed: the focus passes them by.
        Assert.DoesNotMatch("^Level[2-5]$", Focus.focused!.sceneObject.name);
        // The right arrow has moved the focus away, so it is put back on Level1 to test the way
        // down from there.
        Focus.Focus(_world.Component<Button>("Canvas/Row/Level1"));
        Key(KeyCode.DownArrow);
        Assert.StartsWith("Part", Focus.focused!.sceneObject.name, StringComparison.Ordinal);
        Focus.Focus(_world.Component<Button>("Canvas/Tabs/Part4"));
        Key(KeyCode.Space);
        Assert.Equal(4, KissGame.Gameplay.Game.NumberScene);
    }

    [Fact]
    public void In_the_quit_question_the_keys_stay_inside_and_Enter_on_stay_keeps_the_game()
    {
        _world.Open("Menu");
        Key(KeyCode.Escape);
        _world.Seconds(0.5);
        var seen = new HashSet<string>();
        // Four tabs are twice the number of buttons, so the focus has to come round again without
        // slipping out to the menu beneath.
        for (int i = 0; i < 4; i++)
        {
            Key(KeyCode.Tab);
            seen.Add(Focus.focused!.sceneObject.name);
        }
        Assert.Equal(new HashSet<string> { "NoButton", "YesButton" }, seen);
        Focus.Focus(_world.Component<Button>("Canvas/QuitPopup/Window/NoButton"));
        Key(KeyCode.Return);
        _world.Seconds(0.5);
        Assert.False(_world.Object("Canvas/QuitPopup").activeSelf);
        // The popup closes for either answer one might give, so the quit request is checked
        // separately.
        Assert.False(_world.host.quitRequested);
    }
}
