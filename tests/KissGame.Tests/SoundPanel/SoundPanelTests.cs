/*
 * Drives the panel through its toggles and sliders and compares them with NTSound.volume and
 * NTMusic.volume. The theories run the same steps on either half through a Half record, which
 * reaches its controls and stored volume by delegates. The central rule is that each half
 * remembers its last volume above 0: switching off stores 0, switching on brings that volume back,
 * and a half with nothing remembered gets FIRST_USE_VOLUME. The remembered volumes must not
 * outlive the engine.
 */
using Engine;
using KissGame.Shell;
using Panel = KissGame.Shell.SoundPanel;

namespace KissGame.Tests.SoundPanel;

/// <summary>The game's sound panel template: toggles and sliders against the two stored volumes.</summary>
public sealed class SoundPanelTests
{
    /// <summary>
    /// For volumes that pass through a slider or the settings; 0 and the constants are compared
    /// exactly.
    /// </summary>
    private const float Tolerance = 1e-5f;

    /// <summary>One of the panel's two halves, read through the stored volume it edits.</summary>
    private sealed record Half(string name, Func<Panel, Toggle> toggle, Func<Panel, Slider> slider, Func<float> volume, string onSprite, string offSprite);

    /// <summary>
    /// Holds no panel and no value: the delegates read the controls and the volume at each call, so
    /// one static record serves every world.
    /// </summary>
    private static readonly Half SoundHalf = new("sound", p => p.soundToggle!, p => p.soundSlider!, () => NTSound.volume, "UI/Icons/sound_on", "UI/Icons/sound_off");
    private static readonly Half MusicHalf = new("music", p => p.musicToggle!, p => p.musicSlider!, () => NTMusic.volume, "UI/Icons/music_on", "UI/Icons/music_off");

    /// <summary>
    /// Any name but "sound" selects the music half, so a misspelt row would test music.
    /// </summary>
    private static Half Of(string name) => name == "sound" ? SoundHalf : MusicHalf;

    // Sets one stored volume and leaves the other at its default.
    private static SoundPanelWorld WorldWith(string half, float volume) =>
        half == "sound" ? new SoundPanelWorld(sound: volume) : new SoundPanelWorld(music: volume);

    private static string SpriteOf(Toggle toggle) => ((Image)toggle.targetGraphic!).sprite!.name;

    [Fact]
    public void Without_a_popup_it_shows_the_stored_volumes_once_it_starts()
    {
        using var world = new SoundPanelWorld(sound: 0.8f, music: 0f);
        var panel = world.Place();

        // With no popup there is no opening event, so the values checked below must have been set
        // when the panel started.
        Assert.Null(panel.panel);
        Assert.True(panel.soundToggle!.isOn);
        Assert.Equal(0.8f, panel.soundSlider!.value, Tolerance);
        Assert.Equal("UI/Icons/sound_on", SpriteOf(panel.soundToggle));
        Assert.False(panel.musicToggle!.isOn);
        Assert.Equal(0f, panel.musicSlider!.value);
        Assert.Equal("UI/Icons/music_off", SpriteOf(panel.musicToggle));
        // Showing the volumes stores nothing new.
        Assert.Equal(0.8f, NTSound.volume, Tolerance);
        Assert.Equal(0f, NTMusic.volume);
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void A_first_start_shows_the_default_volumes()
    {
        using var world = new SoundPanelWorld();
        var panel = world.Place();

        Assert.Equal(NTSound.DEFAULT_VOLUME, panel.soundSlider!.value);
        Assert.Equal(NTMusic.DEFAULT_VOLUME, panel.musicSlider!.value);
        Assert.True(panel.soundToggle!.isOn);
        Assert.True(panel.musicToggle!.isOn);
        // Setting a slider from code can raise its change event; were that stored, the default
        // would turn into a saved setting on first display.
        Assert.False(Settings.HasKey(NTSound.VOLUME_KEY));
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("music")]
    public void Switching_off_at_0_8_stores_0_and_switching_on_restores_0_8_through_the_slider(string name)
    {
        var half = Of(name);
        using var world = WorldWith(name, 0.8f);
        var panel = world.Place();
        var toggle = half.toggle(panel);
        var slider = half.slider(panel);

        // Switching off also moves the slider to 0, and that move must not replace the remembered
        // 0.8.
        toggle.isOn = false;
        Assert.Equal(0f, half.volume());
        Assert.Equal(0f, slider.value);
        Assert.Equal(half.offSprite, SpriteOf(toggle));

        // The volume, slider and sprite are checked together, since one change has to reach all
        // three.
        toggle.isOn = true;
        Assert.Equal(0.8f, half.volume(), Tolerance);
        Assert.Equal(0.8f, slider.value, Tolerance);
        Assert.Equal(half.onSprite, SpriteOf(toggle));
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("music")]
    public void Switching_on_after_a_fresh_start_at_volume_0_restores_0_5(string name)
    {
        var half = Of(name);
        using var world = WorldWith(name, 0f);
        var panel = world.Place();
        var toggle = half.toggle(panel);
        Assert.False(toggle.isOn);

        // Starting at 0 leaves nothing above 0 to remember. Restoring the stored 0 would leave the
        // toggle on with no sound.
        toggle.isOn = true;
        Assert.Equal(Panel.FIRST_USE_VOLUME, half.volume());
        Assert.Equal(Panel.FIRST_USE_VOLUME, half.slider(panel).value);
        Assert.True(toggle.isOn);
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("music")]
    public void Moving_a_slider_to_0_switches_its_toggle_off_and_keeps_the_remembered_volume(string name)
    {
        var half = Of(name);
        using var world = WorldWith(name, 0.8f);
        var panel = world.Place();
        var toggle = half.toggle(panel);
        var slider = half.slider(panel);

        // A drag to another volume above 0 replaces what is remembered: from here it is 0.3, no
        // longer 0.8.
        slider.value = 0.3f;
        Assert.Equal(0.3f, half.volume(), Tolerance);
        Assert.True(toggle.isOn);

        // The slider drives the toggle here, the reverse of the earlier tests. The toggle going
        // off must not run the remembering step on a slider that already stands at 0.
        slider.value = 0f;
        Assert.False(toggle.isOn);
        Assert.Equal(0f, half.volume());
        Assert.Equal(half.offSprite, SpriteOf(toggle));

        // The toggle came off through the slider, so it did not remember 0 in place of 0.3.
        toggle.isOn = true;
        Assert.Equal(0.3f, half.volume(), Tolerance);
        Assert.Equal(0.3f, slider.value, Tolerance);
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("music")]
    public void Moving_a_slider_up_while_off_switches_the_toggle_on_at_the_slider_value(string name)
    {
        var half = Of(name);
        using var world = WorldWith(name, 0f);
        var panel = world.Place();
        var toggle = half.toggle(panel);

        // The toggle comes on as a result of the drag, so it must keep 0.2 and not apply the
        // first-use volume as a direct switch would.
        half.slider(panel).value = 0.2f;
        Assert.True(toggle.isOn);
        Assert.Equal(0.2f, half.volume(), Tolerance);
        Assert.Equal(half.onSprite, SpriteOf(toggle));

        // The next switch off and on comes back to the dragged volume, not to the first-use one.
        toggle.isOn = false;
        toggle.isOn = true;
        Assert.Equal(0.2f, half.volume(), Tolerance);
    }

    [Fact]
    public void The_two_halves_remember_their_own_volumes()
    {
        using var world = new SoundPanelWorld(sound: 0.9f, music: 0.4f);
        var panel = world.Place();

        panel.soundToggle!.isOn = false;
        panel.musicToggle!.isOn = false;
        // Music returns while sound is still off. With one shared memory, 0.9 would have been
        // overwritten by 0.4 when music went off, and sound would come back at 0.4 below.
        panel.musicToggle.isOn = true;
        Assert.Equal(0f, NTSound.volume);
        Assert.Equal(0.4f, NTMusic.volume, Tolerance);
        panel.soundToggle.isOn = true;
        Assert.Equal(0.9f, NTSound.volume, Tolerance);
    }

    [Fact]
    public void A_player_taps_the_icon_and_drags_the_slider_to_the_left_end()
    {
        using var world = new SoundPanelWorld(sound: 0.8f, music: 0.6f);
        var panel = world.Place();

        // Goes through simulated input instead of setting isOn, so it also shows that the icon can
        // be reached by a tap.
        world.Tap(panel.soundToggle!);
        Assert.False(panel.soundToggle!.isOn);
        Assert.Equal(0f, NTSound.volume);
        world.Tap(panel.soundToggle);
        Assert.Equal(0.8f, NTSound.volume, Tolerance);

        // The drag ends at -0.2, beyond the left end, and the value must stop at 0. The 0.2
        // expected below is the midpoint between 0.6 and -0.2.
        world.Drag(panel.musicSlider!, 0.6f, -0.2f);
        Assert.Equal(0f, NTMusic.volume);
        Assert.False(panel.musicToggle!.isOn);
        Assert.Equal("UI/Icons/music_off", SpriteOf(panel.musicToggle));
        world.Tap(panel.musicToggle);
        Assert.True(panel.musicToggle.isOn);
        // The drag passed 0.2 of the way on its way to the left end: the last volume above 0 comes back.
        Assert.Equal(0.2f, NTMusic.volume, 3);
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void A_fresh_engine_forgets_the_remembered_volumes()
    {
        // The first world is disposed before the second is created, so the two engines never
        // overlap.
        using (var first = new SoundPanelWorld(sound: 0.8f))
        {
            var panel = first.Place();
            panel.soundToggle!.isOn = false; // remembers 0.8
            Settings.SetFloat(NTSound.VOLUME_KEY, 0f);
        }

        // Also starts at 0, so switching on shows what is remembered: 0.8 would mean that the
        // first world's memory had leaked into this one.
        using var second = new SoundPanelWorld(sound: 0f);
        var again = second.Place();
        again.soundToggle!.isOn = true;
        Assert.Equal(Panel.FIRST_USE_VOLUME, NTSound.volume);
    }

    [Fact]
    public void The_labels_are_localized_by_the_settings_keys()
    {
        // Searches the raw template text, so the spacing after the colon matters as well as the
        // key.
        var text = SoundPanelWorld.GameTemplateText;
        Assert.Contains("\"key\": \"settings_sound\"", text, StringComparison.Ordinal);
        Assert.Contains("\"key\": \"settings_music\"", text, StringComparison.Ordinal);

        using var world = new SoundPanelWorld();
        var panel = world.Place();
        // Checks the keys again on the built panel. The comparison is ordered: the sound label
        // must come before the music one.
        var keys = panel.GetComponentsInChildren<Localize>().Select(l => l.key).ToArray();
        Assert.Equal(new[] { "settings_sound", "settings_music" }, keys);
    }
}
