namespace Engine;

/// <summary>
/// A sound the game plays: PCM samples with a name, loaded from a .wav, an .ogg or a .sfx.json recipe
/// (`Resources.Load&lt;AudioClip&gt;("Sounds/Win")`, or a sound field of a scene document).
/// </summary>
public sealed class AudioClip
{
    public AudioClip(SoundData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.data = data;
    }

    /// <summary>A clip from interleaved samples in -1..1.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency) =>
        new(new SoundData(name, samples, frequency, channels));

    public SoundData data { get; }
    public string name => data.name;

    /// <summary>Seconds.</summary>
    public float length => (float)data.length;
    public int channels => data.channels;

    /// <summary>Sample rate in Hz.</summary>
    public int frequency => data.sampleRate;

    /// <summary>Samples per channel.</summary>
    public int samples => data.frameCount;

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
