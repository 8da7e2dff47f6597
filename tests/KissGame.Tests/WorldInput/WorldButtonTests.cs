/*
 * Checks WorldButton and KeyboardKeyEvent in a small headless world, without loading a game scene.
 * Button builds an object named Lever at the world origin and records its down and click events as
 * text in _events, which the tests compare in order. Pointer input is given in world units and
 * turned into screen pixels by WorldInputWorld, and each press, move or release there runs the
 * frames it needs. Key input goes straight to the backend, so those tests run their frames
 * themselves.
 */
using System.Numerics;
using Engine;
using KissGame.UI;

namespace KissGame.Tests.WorldInput;

/// <summary>World buttons and key events, driven by the pointer and keys through the engine's router.</summary>
public sealed class WorldButtonTests : IDisposable
{
    private readonly WorldInputWorld _world = new();
    private readonly List<string> _events = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The object stays inactive until its transition, sprites and listeners are set, so the button
    /// wakes with its full setup. The optional arguments leave a sprite unset or keep the default
    /// scale, which is how the tests reach the fallback looks.
    /// </summary>
    private WorldButton Button(Transition transition, bool withPressed = true, bool withDisabled = false, Vector3? scale = null)
    {
        var so = WorldInputWorld.Inactive("Lever", Vector2.Zero);
        if (scale is { } s) so.transform.localScale = s;
        var sr = so.AddComponent<SpriteRenderer>();
        sr.sprite = WorldInputWorld.Picture("normal");
        var button = so.AddComponent<WorldButton>();
        button.transition = transition;
        if (withPressed) button.pressedSprite = WorldInputWorld.Picture("pressed");
        if (withDisabled) button.disabledSprite = WorldInputWorld.Picture("disabled");
        button.onDown.AddListener(o => _events.Add("down " + o.name));
        button.onClick.AddListener(o => _events.Add("click " + o.name));
        so.SetActive(true);
        return button;
    }

    [Fact]
    public void A_scale_button_pressed_and_released_returns_exactly_to_its_scale()
    {
        // Uneven axes show that the press multiplies the button's own scale: 0.7 and 1.3 shrink to
        // 0.63 and 1.17. The release is compared without tolerance, so the start value has to be
        // restored exactly.
        var start = new Vector3(0.7f, 1.3f, 1f);
        var button = Button(Transition.Scale, scale: start);
        _world.Press(Vector2.Zero);
        Assert.Equal(start * 0.9f, button.transform.localScale);
        Assert.True(button.pressed);
        _world.Release(Vector2.Zero);
        Assert.Equal(start, button.transform.localScale);
        Assert.Equal(new[] { "down Lever", "click Lever" }, _events);
    }

    [Fact]
    public void A_button_pressed_and_left_by_the_pointer_clicks_once_and_looks_normal()
    {
        var button = Button(Transition.SpriteSwap);
        _world.Press(Vector2.Zero);
        Assert.Equal("pressed", button.spriteRenderer!.sprite!.name);
        // The one-unit collider reaches 0.5 from the origin, so x 3 is well outside it, and the
        // pressed look must end with no release.
        _world.MoveTo(new Vector2(3, 0));
        Assert.Equal("normal", button.spriteRenderer.sprite!.name);
        Assert.False(button.pressed);
        _world.MoveTo(Vector2.Zero);
        _world.Release(Vector2.Zero);
        // The events are read only at the end, so this fixes that the whole gesture gives one down
        // and one click, not which step raised the click. Coming back with the pointer still held
        // must not add a second down.
        Assert.Equal(new[] { "down Lever", "click Lever" }, _events);
    }

    public static TheoryData<bool, string?, float> DisabledLooks => new()
    {
        // with a disabled picture: that picture, opacity kept
        { true, "disabled", 1f },
        // without one: the picture stays and the opacity halves
        { false, "normal", 0.5f },
    };

    [Theory]
    [MemberData(nameof(DisabledLooks))]
    public void A_button_made_non_interactable_shows_its_disabled_look_and_ignores_presses(bool withDisabled, string? picture, float alpha)
    {
        var button = Button(Transition.SpriteSwap, withDisabled: withDisabled);
        // Switched off after the button is awake, so the look has to change at once, with no frame
        // in between. Switching it on again must undo both the picture and the opacity.
        button.interactable = false;
        Assert.Equal(picture, button.spriteRenderer!.sprite?.name);
        Assert.Equal(alpha, button.spriteRenderer.color.a);
        _world.Press(Vector2.Zero);
        _world.Release(Vector2.Zero);
        Assert.Empty(_events);
        button.interactable = true;
        Assert.Equal("normal", button.spriteRenderer.sprite!.name);
        Assert.Equal(1f, button.spriteRenderer.color.a);
    }

    [Fact]
    public void A_sprite_swap_button_without_a_pressed_picture_says_so_and_still_clicks()
    {
        var button = Button(Transition.SpriteSwap, withPressed: false);
        // The error is logged as the button wakes, before any press, and begins with the object's
        // name.
        Assert.Contains(_world.logs, l => l.type == LogType.Error && l.message == "Lever: Не указан спрайт нажатого состояния!");
        _world.Press(Vector2.Zero);
        // The missing pressed picture is really applied, so the sprite is null while held; the
        // events are raised all the same.
        Assert.Null(button.spriteRenderer!.sprite);
        _world.Release(Vector2.Zero);
        Assert.Equal(new[] { "down Lever", "click Lever" }, _events);
    }

    [Fact]
    public void A_press_beside_the_button_does_nothing()
    {
        Button(Transition.Scale);
        // World (2, 2) maps to screen pixel (1160, 340), outside a collider that spans only 910 to
        // 1010 across.
        _world.Press(new Vector2(2, 2));
        _world.Release(new Vector2(2, 2));
        Assert.Empty(_events);
    }

    /// <summary>
    /// The third value is a small script of device and key or button: "key Space" presses a key and
    /// "mouse 1" presses that pointer button. The last value is the number of events expected, and
    /// mouse buttons must give 0 even when any key counts.
    /// </summary>
    public static TheoryData<bool, KeyCode, string, int> Keys => new()
    {
        { true, KeyCode.None, "key Space", 1 },
        { true, KeyCode.None, "mouse 0", 0 },
        { true, KeyCode.None, "mouse 1", 0 },
        { true, KeyCode.None, "mouse 2", 0 },
        { false, KeyCode.Space, "key Space", 1 },
        { false, KeyCode.Space, "key Return", 0 },
        { false, KeyCode.Space, "mouse 0", 0 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_event_reacts_to_any_key_but_the_mouse_or_to_its_own_key(bool anyKey, KeyCode keyCode, string input, int raised)
    {
        var so = new SceneObject("Keys");
        so.SetActive(false);
        var keys = so.AddComponent<KeyboardKeyEvent>();
        keys.anyKey = anyKey;
        keys.keyCode = keyCode;
        int count = 0;
        keys.onKeyPresssed.AddListener(() => count++);
        so.SetActive(true);
        // One frame passes before the input, so the press falls in a later frame than the waking
        // of the component.
        _world.Frame();

        var parts = input.Split(' ');
        if (parts[0] == "key") _world.backend.PressKey(Enum.Parse<KeyCode>(parts[1]));
        else _world.backend.PointerDown(100, 100, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        _world.Frame();
        _world.Frame(); // held: no new press
        Assert.Equal(raised, count);
    }

    [Fact]
    public void A_disabled_key_event_stays_quiet()
    {
        var so = new SceneObject("Keys");
        var keys = so.AddComponent<KeyboardKeyEvent>();
        keys.anyKey = true;
        int count = 0;
        keys.onKeyPresssed.AddListener(() => count++);
        // Switched off before the first frame runs, so the key press finds the component disabled
        // from the start.
        keys.enabled = false;
        _world.backend.PressKey(KeyCode.A);
        _world.Frame();
        Assert.Equal(0, count);
    }
}
