using Engine;
using KissGame.UI;

namespace KissGame.Shell;

/// <summary>
/// The sound settings: a toggle and a slider for the effects volume (<see cref="NTSound.volume"/>) and
/// for the music volume (<see cref="NTMusic.volume"/>). The slider sets the volume; the toggle mutes it
/// and, switched back on, restores the volume it had (0.5 the first time, when there is none to restore).
/// On a popup panel it refreshes its controls each time the popup opens; without one, once when it starts.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "Scene documents name the field (toggleMode) and its kind (ToggleMode) alike.")]
public sealed class SoundPanel : Behaviour
{
    public enum ToggleMode
    {
        /// <summary>The toggles look after themselves (a check mark, say).</summary>
        Toggle = 0,

        /// <summary>Each toggle's image shows the on or the off sprite.</summary>
        SpriteSwap = 1,

        /// <summary>Each toggle's image is opaque when on and faded to offAlpha when off.</summary>
        Alpha = 2,
    }

    /// <summary>The volume a toggle restores when switched on with nothing remembered.</summary>
    public const float FIRST_USE_VOLUME = 0.5f;

    public const string OPEN_LISTENER_NAME = nameof(OnOpenSoundPanel);

    public Toggle? soundToggle;
    public Toggle? musicToggle;
    public Slider? soundSlider;
    public Slider? musicSlider;
    public ToggleMode toggleMode = ToggleMode.Toggle;
    public Sprite? soundOn;
    public Sprite? soundOff;
    public Sprite? musicOn;
    public Sprite? musicOff;

    /// <summary>The opacity of a switched-off toggle's image in the Alpha mode.</summary>
    public float offAlpha = 0.5f;

    /// <summary>The popup that shows this panel, found when the panel is created.</summary>
    public PopupPanel? panel;

    private Image? _soundImage;
    private Image? _musicImage;
    private bool isChangedBySliderSound;
    private bool isChangedBySliderMusic;
    private Action? _openListener;

    // The volumes a toggle restores: for the whole run, 0 until a volume above 0 has been seen.
    private static SoundPanelRunState remembered => RunContext.Get<SoundPanelRunState>();

    /// <summary>Shows the stored volumes: each toggle is on when its volume is not 0, each slider at its volume.</summary>
    public void OnOpenSoundPanel()
    {
        if (soundToggle is not null) soundToggle.isOn = NTSound.volume != 0;
        if (soundSlider is not null) soundSlider.value = NTSound.volume;
        if (musicToggle is not null) musicToggle.isOn = NTMusic.volume != 0;
        if (musicSlider is not null) musicSlider.value = NTMusic.volume;
    }

    protected override void Awake()
    {
        // On the popup's own object, or placed into a slot of the popup that shows it.
        panel ??= GetComponentInParent<PopupPanel>();
        if (panel is not null && !HasDesignerOpenListener(panel))
        {
            _openListener = OnOpenSoundPanel;
            panel.onOpenPanel.AddListener(_openListener);
        }

        _soundImage = ImageOf(soundToggle);
        _musicImage = ImageOf(musicToggle);
        switch (toggleMode)
        {
            case ToggleMode.SpriteSwap:
                soundToggle?.onValueChanged.AddListener(on => ShowSprite(_soundImage, on ? soundOn : soundOff));
                musicToggle?.onValueChanged.AddListener(on => ShowSprite(_musicImage, on ? musicOn : musicOff));
                ShowSprite(_soundImage, NTSound.volume == 0 ? soundOff : soundOn);
                ShowSprite(_musicImage, NTMusic.volume == 0 ? musicOff : musicOn);
                break;
            case ToggleMode.Alpha:
                soundToggle?.onValueChanged.AddListener(on => ShowAlpha(_soundImage, on));
                musicToggle?.onValueChanged.AddListener(on => ShowAlpha(_musicImage, on));
                if (soundToggle is not null) ShowAlpha(_soundImage, soundToggle.isOn);
                if (musicToggle is not null) ShowAlpha(_musicImage, musicToggle.isOn);
                break;
        }

        WireSound();
        WireMusic();
    }

    protected override void Start()
    {
        if (panel is null) OnOpenSoundPanel();
    }

    protected override void OnDestroy()
    {
        if (panel is not null && _openListener is not null) panel.onOpenPanel.RemoveListener(_openListener);
        _openListener = null;
    }

    private void WireSound()
    {
        if (soundSlider is null || soundToggle is null)
        {
            WarnMissing("sound", soundToggle, soundSlider);
            return;
        }
        var toggle = soundToggle;
        var slider = soundSlider;
        slider.onValueChanged.AddListener(v =>
        {
            NTSound.volume = v;
            if (toggle.isOn != v > 0)
            {
                isChangedBySliderSound = true;
                toggle.isOn = v > 0;
                // A toggle that refused to change raised nothing; the mark must not swallow the next click.
                isChangedBySliderSound = false;
            }
            if (v > 0) remembered.soundVolume = v;
        });
        toggle.onValueChanged.AddListener(on =>
        {
            if (isChangedBySliderSound)
            {
                isChangedBySliderSound = false;
                return;
            }
            if (on)
            {
                if (remembered.soundVolume == 0) remembered.soundVolume = FIRST_USE_VOLUME;
                slider.value = remembered.soundVolume;
            }
            else
            {
                remembered.soundVolume = NTSound.volume;
                NTSound.volume = 0;
                slider.value = 0;
            }
        });
    }

    private void WireMusic()
    {
        if (musicSlider is null || musicToggle is null)
        {
            WarnMissing("music", musicToggle, musicSlider);
            return;
        }
        var toggle = musicToggle;
        var slider = musicSlider;
        slider.onValueChanged.AddListener(v =>
        {
            NTMusic.volume = v;
            if (toggle.isOn != v > 0)
            {
                isChangedBySliderMusic = true;
                toggle.isOn = v > 0;
                isChangedBySliderMusic = false;
            }
            if (v > 0) remembered.musicVolume = v;
        });
        toggle.onValueChanged.AddListener(on =>
        {
            if (isChangedBySliderMusic)
            {
                isChangedBySliderMusic = false;
                return;
            }
            if (on)
            {
                if (remembered.musicVolume == 0) remembered.musicVolume = FIRST_USE_VOLUME;
                slider.value = remembered.musicVolume;
            }
            else
            {
                remembered.musicVolume = NTMusic.volume;
                NTMusic.volume = 0;
                slider.value = 0;
            }
        });
    }

    private static bool HasDesignerOpenListener(PopupPanel popup)
    {
        var open = popup.onOpenPanel;
        for (int i = 0; i < open.GetPersistentEventCount(); i++)
            if (open.GetPersistentMethodName(i) == OPEN_LISTENER_NAME) return true;
        return false;
    }

    // The picture a toggle shows of itself: its target graphic, else the image on its own object.
    private static Image? ImageOf(Toggle? toggle) =>
        toggle is null ? null : toggle.targetGraphic as Image ?? toggle.GetComponent<Image>();

    private static void ShowSprite(Image? image, Sprite? sprite)
    {
        if (image is not null && sprite is not null) image.sprite = sprite;
    }

    private void ShowAlpha(Image? image, bool on)
    {
        if (image is not null) image.color = image.color.WithAlpha(on ? 1f : offAlpha);
    }

    private void WarnMissing(string what, Toggle? toggle, Slider? slider)
    {
        if (toggle is null && slider is null) return; // a panel for the other volume only
        PlatformLog.LogWarning($"SoundPanel on '{sceneObject.path}' has a {what} {(toggle is null ? "slider but no toggle" : "toggle but no slider")}; link both, or neither, in the panel's document.");
    }
}

/// <summary>The volumes the sound panel's toggles give back, kept for the run.</summary>
public sealed class SoundPanelRunState
{
    public float soundVolume;
    public float musicVolume;
}
