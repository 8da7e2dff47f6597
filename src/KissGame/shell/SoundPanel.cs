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

    private VolumeControl? _sound;
    private VolumeControl? _music;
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

        _sound = new VolumeControl(this, "sound", soundToggle, soundSlider, soundOn, soundOff,
            () => NTSound.volume, v => NTSound.volume = v,
            () => remembered.soundVolume, v => remembered.soundVolume = v);
        _music = new VolumeControl(this, "music", musicToggle, musicSlider, musicOn, musicOff,
            () => NTMusic.volume, v => NTMusic.volume = v,
            () => remembered.musicVolume, v => remembered.musicVolume = v);
        _sound.ShowMode();
        _music.ShowMode();
        _sound.Wire();
        _music.Wire();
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

    /// <summary>
    /// One volume's toggle and slider (effects or music): the slider sets the volume and follows it with
    /// the toggle; the toggle mutes, or gives back the remembered volume.
    /// </summary>
    private sealed class VolumeControl
    {
        private readonly SoundPanel _owner;
        private readonly string _what;
        private readonly Toggle? _toggle;
        private readonly Slider? _slider;
        private readonly Sprite? _on;
        private readonly Sprite? _off;
        private readonly Image? _image;
        private readonly Func<float> _volume;
        private readonly Action<float> _setVolume;
        private readonly Func<float> _remembered;
        private readonly Action<float> _remember;
        private bool _changedBySlider;

        public VolumeControl(SoundPanel owner, string what, Toggle? toggle, Slider? slider, Sprite? on, Sprite? off,
            Func<float> volume, Action<float> setVolume, Func<float> remembered, Action<float> remember)
        {
            _owner = owner;
            _what = what;
            _toggle = toggle;
            _slider = slider;
            _on = on;
            _off = off;
            _image = ImageOf(toggle);
            _volume = volume;
            _setVolume = setVolume;
            _remembered = remembered;
            _remember = remember;
        }

        /// <summary>Makes the toggle's image follow its state, as the panel's mode says.</summary>
        public void ShowMode()
        {
            switch (_owner.toggleMode)
            {
                case ToggleMode.SpriteSwap:
                    _toggle?.onValueChanged.AddListener(on => ShowSprite(_image, on ? _on : _off));
                    ShowSprite(_image, _volume() == 0 ? _off : _on);
                    break;
                case ToggleMode.Alpha:
                    _toggle?.onValueChanged.AddListener(on => _owner.ShowAlpha(_image, on));
                    if (_toggle is not null) _owner.ShowAlpha(_image, _toggle.isOn);
                    break;
            }
        }

        public void Wire()
        {
            if (_slider is null || _toggle is null)
            {
                _owner.WarnMissing(_what, _toggle, _slider);
                return;
            }
            var toggle = _toggle;
            var slider = _slider;
            slider.onValueChanged.AddListener(v =>
            {
                _setVolume(v);
                if (toggle.isOn != v > 0)
                {
                    _changedBySlider = true;
                    toggle.isOn = v > 0;
                    // A toggle that refused to change raised nothing; the mark must not swallow the next click.
                    _changedBySlider = false;
                }
                if (v > 0) _remember(v);
            });
            toggle.onValueChanged.AddListener(on =>
            {
                if (_changedBySlider)
                {
                    _changedBySlider = false;
                    return;
                }
                if (on)
                {
                    if (_remembered() == 0) _remember(FIRST_USE_VOLUME);
                    slider.value = _remembered();
                }
                else
                {
                    _remember(_volume());
                    _setVolume(0);
                    slider.value = 0;
                }
            });
        }
    }
}

/// <summary>The volumes the sound panel's toggles give back, kept for the run.</summary>
public sealed class SoundPanelRunState
{
    public float soundVolume;
    public float musicVolume;
}
