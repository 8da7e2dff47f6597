namespace Engine;

/// <summary>A playing (or paused) sound in the backend.</summary>
public readonly record struct VoiceHandle(int id)
{
    public bool isValid => id != 0;
}

/// <summary>PCM sound with a name, as the audio output plays it.</summary>
public sealed class SoundData
{
    public SoundData(string name, float[] samples, int sampleRate, int channels)
    {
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
    public double length => channels == 0 || sampleRate == 0 ? 0 : (double)samples.Length / channels / sampleRate;
}

/// <summary>Plays sounds. Without a sound device every call still succeeds and nothing is heard.</summary>
public interface IAudioOutput
{
    /// <summary>False when no sound device could be opened: the game runs silent.</summary>
    bool isReady { get; }

    VoiceHandle Play(SoundData sound, float volume, bool loop);
    void Stop(VoiceHandle voice);
    void Pause(VoiceHandle voice);
    void Resume(VoiceHandle voice);
    void SetVolume(VoiceHandle voice, float volume);
    bool IsPlaying(VoiceHandle voice);

    /// <summary>Pauses or resumes every voice at once.</summary>
    void SetGlobalPause(bool paused);

    /// <summary>Called once a frame so streams can be fed and finished voices retired.</summary>
    void Update();
}
