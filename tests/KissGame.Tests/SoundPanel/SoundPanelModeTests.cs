/*
 * Checks how each ToggleMode presents an off toggle: by another sprite, by a lower opacity, or not
 * at all. Each test starts with sound at 0 and music at 0.7, so one panel shows an off and an on
 * toggle at once, then flips toggles and reads their images again.
 */
using Engine;
using KissGame.Shell;
using Panel = KissGame.Shell.SoundPanel;
using ToggleMode = KissGame.Shell.SoundPanel.ToggleMode;

namespace KissGame.Tests.SoundPanel;

/// <summary>How each toggle mode shows a toggle's state on its image.</summary>
public sealed class SoundPanelModeTests
{
    private const float OffAlpha = 0.3f;

    /// <summary>
    /// Needs a toggle whose target graphic is an Image; another graphic fails the cast.
    /// </summary>
    private static Image ImageOf(Toggle t) => (Image)t.targetGraphic!;

    [Fact]
    public void Sprite_swap_shows_the_off_sprite_at_once_for_a_volume_of_0_and_follows_the_toggle()
    {
        using var world = new SoundPanelWorld(sound: 0f, music: 0.7f);
        var panel = world.PlaceWithMode(ToggleMode.SpriteSwap, OffAlpha);

        // Read before any toggle is touched, so the sprite must come from the stored volume, not
        // from a change event.
        Assert.Same(panel.soundOff, ImageOf(panel.soundToggle!).sprite);
        Assert.Same(panel.musicOn, ImageOf(panel.musicToggle!).sprite);

        panel.soundToggle!.isOn = true;
        panel.musicToggle!.isOn = false;
        Assert.Same(panel.soundOn, ImageOf(panel.soundToggle).sprite);
        Assert.Same(panel.musicOff, ImageOf(panel.musicToggle).sprite);
        Assert.Equal(1f, ImageOf(panel.musicToggle).color.a); // the sprite changes, not the opacity
    }

    [Fact]
    public void Alpha_fades_an_off_toggle_to_the_off_alpha_and_keeps_its_colour()
    {
        using var world = new SoundPanelWorld(sound: 0f, music: 0.7f);
        var panel = world.PlaceWithMode(ToggleMode.Alpha, OffAlpha);
        var sound = ImageOf(panel.soundToggle!);
        var music = ImageOf(panel.musicToggle!);

        // Compared to 5 decimals, while full opacity is expected to be exactly 1.
        Assert.Equal(OffAlpha, sound.color.a, 5);
        Assert.Equal(1f, music.color.a);
        Assert.Equal("UI/Icons/sound_on", sound.sprite!.name); // the sprite stays the designer's

        panel.soundToggle!.isOn = true;
        panel.musicToggle!.isOn = false;
        Assert.Equal(1f, sound.color.a);
        Assert.Equal(OffAlpha, music.color.a, 5);
        // Only the alpha may change; writing a whole new colour would lose the tint.
        Assert.Equal((Color.white.r, Color.white.g, Color.white.b), (music.color.r, music.color.g, music.color.b));
    }

    [Fact]
    public void Toggle_mode_leaves_the_images_alone_while_the_volumes_still_follow()
    {
        using var world = new SoundPanelWorld(sound: 0f, music: 0.7f);
        var panel = world.PlaceWithMode(ToggleMode.Toggle, OffAlpha);
        var sound = ImageOf(panel.soundToggle!);

        Assert.False(panel.soundToggle!.isOn);
        Assert.Equal("UI/Icons/sound_on", sound.sprite!.name);
        Assert.Equal(1f, sound.color.a);

        // The mode governs the image alone: switching off must still store 0.
        panel.musicToggle!.isOn = false;
        Assert.Equal(0f, NTMusic.volume);
        Assert.Equal("UI/Icons/music_on", ImageOf(panel.musicToggle).sprite!.name);
        Assert.Equal(1f, ImageOf(panel.musicToggle).color.a);
        // Sound began at 0, so there is no earlier volume to return to and the first-use one
        // applies.
        panel.soundToggle.isOn = true;
        Assert.Equal(Panel.FIRST_USE_VOLUME, NTSound.volume);
    }
}
