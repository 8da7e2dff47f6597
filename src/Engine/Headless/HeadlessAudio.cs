namespace Engine;

/// <summary>Audio that plays nothing but keeps every voice's state, and the list of sounds started.</summary>
public sealed class HeadlessAudio : IAudioOutput
{
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<StartedSound> _started = new();
    private int _next = 1;
    private bool _globalPause;

    public readonly record struct StartedSound(string name, float volume, bool loop);

    private sealed class Voice
    {
        public required SoundData sound;
        public float volume;
        public bool loop;
        public bool paused;
        public double played;
    }

    /// <summary>Set to false to act as a machine without a sound device.</summary>
    public bool isReady { get; set; } = true;

    public IReadOnlyList<StartedSound> started => _started;
    public bool globalPause => _globalPause;

    /// <summary>Seconds of sound the clock has moved per Update; the engine sets it from the frame time.</summary>
    internal double frameSeconds;

    public VoiceHandle Play(SoundData sound, float volume, bool loop)
    {
        _started.Add(new StartedSound(sound.name, volume, loop));
        int id = _next++;
        _voices[id] = new Voice { sound = sound, volume = volume, loop = loop };
        return new VoiceHandle(id);
    }

    public void Stop(VoiceHandle voice) => _voices.Remove(voice.id);
    public void Pause(VoiceHandle voice) { if (_voices.TryGetValue(voice.id, out var v)) v.paused = true; }
    public void Resume(VoiceHandle voice) { if (_voices.TryGetValue(voice.id, out var v)) v.paused = false; }
    public void SetVolume(VoiceHandle voice, float volume) { if (_voices.TryGetValue(voice.id, out var v)) v.volume = volume; }
    public bool IsPlaying(VoiceHandle voice) => !_globalPause && _voices.TryGetValue(voice.id, out var v) && !v.paused;
    public float VolumeOf(VoiceHandle voice) => _voices.TryGetValue(voice.id, out var v) ? v.volume : 0f;
    public void SetGlobalPause(bool paused) => _globalPause = paused;

    public void Update()
    {
        if (_globalPause || _voices.Count == 0) return;
        List<int>? ended = null;
        foreach (var (id, v) in _voices)
        {
            if (v.paused || v.loop) continue;
            v.played += frameSeconds;
            if (v.played >= v.sound.length) (ended ??= new List<int>()).Add(id);
        }
        if (ended is not null) foreach (var id in ended) _voices.Remove(id);
    }
}
