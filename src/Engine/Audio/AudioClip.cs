namespace Engine;

/// <summary>
/// A sound the game plays: PCM samples with a name, loaded from a .wav, an .ogg or a .sfx.json recipe
/// (`Resources.Load&lt;AudioClip&gt;("Sounds/Win")`, or a sound field of a scene document). A long recipe
/// (music) is rendered on a worker thread after it loads; until then `isReady` is false, an AudioSource
/// asked to play it starts it as soon as it is ready, and reading `data` waits for it.
/// </summary>
public sealed class AudioClip
{
    private SoundData? _data;
    private readonly Task<SoundData>? _rendering;
    private readonly string _name;
    private readonly double _length;
    private readonly int _channels;
    private readonly int _frequency;

    public AudioClip(SoundData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _name = data.name;
        _length = data.length;
        _channels = data.channels;
        _frequency = data.sampleRate;
    }

    /// <summary>A clip whose samples are being made on a worker thread; its length and format are known already.</summary>
    internal AudioClip(string name, Task<SoundData> rendering, double length, int channels, int frequency)
    {
        _rendering = rendering;
        _name = name;
        _length = length;
        _channels = channels;
        _frequency = frequency;
    }

    /// <summary>A clip from interleaved samples in -1..1.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency) =>
        new(new SoundData(name, samples, frequency, channels));

    /// <summary>False while the samples are still being rendered on a worker thread.</summary>
    public bool isReady => _data is not null || _rendering!.IsCompleted;

    /// <summary>The samples; waits for them while they are being rendered.</summary>
    public SoundData data => _data ??= _rendering!.GetAwaiter().GetResult();

    public string name => _name;

    /// <summary>Seconds.</summary>
    public float length => (float)(_data?.length ?? _length);
    public int channels => _channels;

    /// <summary>Sample rate in Hz.</summary>
    public int frequency => _frequency;

    /// <summary>Samples per channel.</summary>
    public int samples => _data?.frameCount ?? (int)System.Math.Round(_length * _frequency);

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
