using Engine;

namespace KissGame.Shell;

/// <summary>
/// A sound effect, registered under its scene object's name so gameplay plays it by name
/// (`NTSound.GetSound("Win").PlayOneShot()`). The master effects volume lives in the settings store
/// under "sound_volume". Looping effects can be paused, resumed or stopped all at once, which popups do
/// while they freeze the game; a one-shot that is sounding at that moment plays on.
/// </summary>
public sealed class NTSound : Behaviour
{
    public const string VOLUME_KEY = "sound_volume";
    public const float DEFAULT_VOLUME = 1f;

    private static readonly StoredVolume stored = new(VOLUME_KEY, DEFAULT_VOLUME);

    [Designer] private float _localVolume = 1f;
    private AudioSource? _source;
    private string? _registeredName;

    // Scene object name → sound object, for the run.
    private static Dictionary<string, NTSound>? dictionary => EngineHost.Current is null ? null : RunContext.Get<NTSoundRunState>().sounds;

    /// <summary>The last play of this sound was a one-shot.</summary>
    public bool oneShot { get; private set; }

    /// <summary>The master effects volume, 0..1; writing stores it and applies it to every registered sound at once.</summary>
    public static float volume
    {
        get => stored.Read();
        set
        {
            float v = stored.Write(value);
            if (dictionary is not { } sounds) return;
            foreach (var sound in sounds.Values) sound.source.volume = v * sound._localVolume;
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
                PlatformLog.LogWarning($"NTSound on '{sceneObject.path}' has no AudioSource; adding one without a clip.");
                _source = sceneObject.AddComponent<AudioSource>();
            }
            return _source;
        }
    }

    /// <summary>The registered sound of that name; null, with one error line, when the open scenes have none.</summary>
    public static NTSound? GetSound(string name)
    {
        if (dictionary is { } sounds && sounds.TryGetValue(name, out var sound) && IsAlive(sound)) return sound;
        PlatformLog.LogError("NTSound " + name + " not found in scene!");
        return null;
    }

    protected override void Awake()
    {
        _registeredName = sceneObject.name;
        var sounds = dictionary!;
        // The first object of a name wins.
        sounds.TryAdd(_registeredName, this);
        var src = source;
        src.playOnAwake = false;
        src.volume = volume * _localVolume;
    }

    protected override void OnDestroy()
    {
        // Whoever holds the name loses it, so a scene that ends takes all its names with it.
        if (_registeredName is not null) dictionary?.Remove(_registeredName);
    }

    /// <summary>Plays the clip once over whatever this sound plays; several may sound at once.</summary>
    public void PlayOneShot()
    {
        oneShot = true;
        source.loop = false;
        source.PlayOneShot(source.clip);
    }

    /// <summary>Starts the clip from its beginning (as it is set to loop or not).</summary>
    public void Play()
    {
        oneShot = false;
        source.Play();
    }

    public void PlayLoop()
    {
        oneShot = false;
        source.loop = true;
        source.Play();
    }

    public void Stop() => source.Stop();

    /// <summary>Holds every sounding effect that was not last played as a one-shot.</summary>
    public static void PauseAllLoops()
    {
        if (dictionary is not { } sounds) return;
        foreach (var sound in sounds.Values)
            if (sound.source.isPlaying && !sound.oneShot) sound.source.Pause();
    }

    public static void UnpauseAllLoops()
    {
        if (dictionary is not { } sounds) return;
        foreach (var sound in sounds.Values)
            if (sound.source.loop || !sound.oneShot) sound.source.UnPause();
    }

    public static void StopAllLoops()
    {
        if (dictionary is not { } sounds) return;
        foreach (var sound in sounds.Values)
            if (sound.source.isPlaying && sound.source.loop) sound.source.Stop();
    }
}

/// <summary>The sounds registered by name in this run.</summary>
public sealed class NTSoundRunState
{
    public readonly Dictionary<string, NTSound> sounds = new(StringComparer.Ordinal);
}
