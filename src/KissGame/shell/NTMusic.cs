using Engine;

namespace KissGame.Shell;

/// <summary>
/// The background-music player. One music object survives scene changes: a scene that brings its own
/// music object with the same clip and local volume leaves the running music alone (no restart at the
/// seam between scenes); any other music object takes over and starts its clip from the beginning.
/// The master music volume lives in the settings store under "music_volume".
/// </summary>
public sealed class NTMusic : Behaviour
{
    public const string VOLUME_KEY = "music_volume";
    public const float DEFAULT_VOLUME = 0.5f;

    private static readonly StoredVolume stored = new(VOLUME_KEY, DEFAULT_VOLUME);

    [Designer] private float _localVolume = 1f;
    private AudioSource? _source;

    // A restarted engine (or the next test) starts with no music.
    private static NTMusicRunState? Current => RunContext.Peek<NTMusicRunState>();

    private static NTMusicRunState Required => RunContext.Get<NTMusicRunState>();

    /// <summary>The surviving music object, or null.</summary>
    public static NTMusic? instance => Current?.instance is { } music && IsAlive(music) ? music : null;

    /// <summary>True once music has been started and not stopped (a pause keeps it true).</summary>
    public static bool playing => Current?.playing ?? false;

    /// <summary>The master music volume, 0..1; writing stores it and applies it to the surviving music at once.</summary>
    public static float volume
    {
        get => stored.Read();
        set
        {
            float v = stored.Write(value);
            if (instance is { } music) music.source.volume = v * music._localVolume;
        }
    }

    public float localVolume
    {
        get => _localVolume;
        set
        {
            _localVolume = value;
            source.volume = volume * value;
        }
    }

    /// <summary>The audio source on the same object (one is added when the object has none).</summary>
    public AudioSource source
    {
        get
        {
            if (_source is not null) return _source;
            _source = GetComponent<AudioSource>();
            if (_source is null)
            {
                PlatformLog.LogWarning($"NTMusic on '{sceneObject.path}' has no AudioSource; adding one without a clip.");
                _source = sceneObject.AddComponent<AudioSource>();
            }
            return _source;
        }
    }

    public AudioClip? clip => source.clip;

    protected override void Awake()
    {
        var src = source;
        src.playOnAwake = false;
        src.loop = true;
        src.volume = volume * _localVolume;

        var state = Required;
        if (instance is { } old && old != this)
        {
            if (SameClip(old.source.clip, src.clip) && old._localVolume == _localVolume)
            {
                // The running music already is this scene's music: keep it going without a break.
                Destroy(sceneObject);
                return;
            }
            src.Stop();
            state.playing = false;
            Destroy(old.sceneObject);
        }
        state.instance = this;
        // Only a root is kept across scenes: a music object placed inside a part's scenery must not take
        // the rest of the scene along with it.
        if (transform.parent is not null) transform.SetParent(null);
        DontDestroyOnLoad(sceneObject);
        Play();
    }

    protected override void OnDestroy()
    {
        if (Current is { } state && state.instance == this) state.instance = null;
    }

    /// <summary>Resumes paused music where it stopped; otherwise starts the clip from its beginning.</summary>
    public void Play()
    {
        var state = Required;
        var src = source;
        src.volume = volume * _localVolume;
        if (state.playing && !src.isPlaying)
        {
            src.UnPause();
            return;
        }
        state.playing = true;
        src.Play();
    }

    public void Stop()
    {
        source.Stop();
        Required.playing = false;
    }

    /// <summary>Holds the music; it stays marked as playing, so Play or UnPause go on from here.</summary>
    public void Pause() => source.Pause();

    public void UnPause()
    {
        source.volume = volume * _localVolume;
        source.UnPause();
    }

    /// <summary>Changes the clip; music that was playing starts the new clip from its beginning.</summary>
    public void SetAudioClip(AudioClip? newClip)
    {
        bool wasPlaying = Required.playing;
        if (wasPlaying) source.Stop();
        source.clip = newClip;
        if (wasPlaying) source.Play();
    }

    // One resource loaded twice is the same music.
    private static bool SameClip(AudioClip? a, AudioClip? b) =>
        ReferenceEquals(a, b) || (a is not null && b is not null && a.name == b.name && a.samples == b.samples);
}

/// <summary>The surviving music of this run.</summary>
public sealed class NTMusicRunState
{
    public NTMusic? instance;
    public bool playing;
}
