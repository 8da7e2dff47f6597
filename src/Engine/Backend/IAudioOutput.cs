namespace Engine;

/// <summary>A playing (or paused) sound in the backend.</summary>
public readonly record struct VoiceHandle(int id)
{
    public bool isValid => id != 0;
}

/// <summary>Where a voice is: sounding, held (by its own pause or the global one), or gone (stopped, finished, unknown).</summary>
public enum VoiceState
{
    Stopped,
    Playing,
    Paused,
}

/// <summary>PCM sound with a name, as the audio output plays it.</summary>
public sealed class SoundData
{
    public SoundData(string name, float[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sound needs a sample rate above 0.");
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A sound needs at least one channel.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not split into whole frames of {channels} channels.", nameof(samples));
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
        this.channels = channels;
    }

    public string name { get; }

    /// <summary>Interleaved samples in -1..1.</summary>
    public float[] samples { get; }
    public int sampleRate { get; }
    public int channels { get; }

    /// <summary>Samples per channel.</summary>
    public int frameCount => samples.Length / channels;
    public double length => (double)frameCount / sampleRate;
}

/// <summary>
/// Plays sounds. Without a sound device every call still succeeds and nothing is heard, but each voice
/// keeps its state by the clock: it plays for its sound's length (forever when looping), holds while
/// paused, and reports so; a game that waits for a sound to end behaves the same on a silent machine.
/// Every member except Decode is called on the main thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when no sound device could be opened: the game runs silent.</summary>
    bool isReady { get; }

    /// <summary>Starts the sound from its beginning. While the global pause is on, the voice starts held.</summary>
    VoiceHandle Play(SoundData sound, float volume, bool loop);
    void Stop(VoiceHandle voice);
    void Pause(VoiceHandle voice);
    void Resume(VoiceHandle voice);
    void SetVolume(VoiceHandle voice, float volume);

    /// <summary>Switching looping off lets the voice finish the pass it is in.</summary>
    void SetLoop(VoiceHandle voice, bool loop);

    VoiceState GetState(VoiceHandle voice);
    bool IsPlaying(VoiceHandle voice) => GetState(voice) == VoiceState.Playing;

    /// <summary>Seconds into the sound (within the current pass for a loop); 0 for a voice that is gone.</summary>
    double GetTime(VoiceHandle voice);

    /// <summary>Holds or releases every voice at once; a voice paused on its own stays paused after release.</summary>
    void SetGlobalPause(bool paused);

    /// <summary>Scales every voice (0..1).</summary>
    void SetMasterVolume(float volume);

    /// <summary>
    /// Decodes a compressed sound file (".ogg") to PCM; null when this backend has no decoder for the
    /// format, InvalidDataException (saying what to do) when the data is broken. Safe on worker threads.
    /// </summary>
    SoundData? Decode(byte[] data, string extension);

    /// <summary>Called once a frame so streams can be fed and finished voices retired.</summary>
    void Update();
}
