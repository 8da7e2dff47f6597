namespace Engine;

/// <summary>
/// Audio that plays nothing but keeps every voice's state by the backend's clock (the rules of
/// <see cref="VoiceTimeline"/>), and records every sound started so tests can check what was heard.
/// It decodes no compressed formats: an .ogg clip fails to load here with one error line.
/// </summary>
public sealed class HeadlessAudio : IAudioOutput
{
    private readonly IClock _clock;
    private readonly VoiceTimeline _timeline;
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<StartedSound> _started = new();
    private readonly List<int> _gone = new();
    private readonly Stack<Voice> _spare = new();

    /// <summary>A sound as it was started: its name, volume, loop flag and the clock time.</summary>
    public readonly record struct StartedSound(string name, float volume, bool loop, double time);

    private sealed class Voice
    {
        public SoundData sound = null!;
        public float volume;
    }

    public HeadlessAudio(IClock clock)
    {
        _clock = clock;
        _timeline = new VoiceTimeline(clock);
    }

    /// <summary>Set to false to act as a machine without a sound device (voices keep their state all the same).</summary>
    public bool isReady { get; set; } = true;

    /// <summary>Every sound started, in order.</summary>
    public IReadOnlyList<StartedSound> started => _started;
    public bool globalPause => _timeline.globalPause;
    public float masterVolume { get; private set; } = 1f;

    public VoiceHandle Play(SoundData sound, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(sound);
        _started.Add(new StartedSound(sound.name, volume, loop, _clock.now));
        int id = _timeline.Start(sound.length, loop);
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.sound = sound;
        v.volume = volume;
        _voices[id] = v;
        return new VoiceHandle(id);
    }

    public void Stop(VoiceHandle voice)
    {
        _timeline.Stop(voice.id);
        Forget(voice.id);
    }

    public void Pause(VoiceHandle voice) => _timeline.Pause(voice.id);
    public void Resume(VoiceHandle voice) => _timeline.Resume(voice.id);
    public void SetLoop(VoiceHandle voice, bool loop) => _timeline.SetLoop(voice.id, loop);
    public VoiceState GetState(VoiceHandle voice) => _timeline.StateOf(voice.id);
    public bool IsPlaying(VoiceHandle voice) => _timeline.StateOf(voice.id) == VoiceState.Playing;
    public double GetTime(VoiceHandle voice) => _timeline.TimeOf(voice.id);
    public void SetGlobalPause(bool paused) => _timeline.SetGlobalPause(paused);
    public void SetMasterVolume(float volume) => masterVolume = System.Math.Clamp(volume, 0f, 1f);

    public void SetVolume(VoiceHandle voice, float volume)
    {
        if (_voices.TryGetValue(voice.id, out var v)) v.volume = volume;
    }

    /// <summary>The volume last set on a voice (0 once it is gone).</summary>
    public float VolumeOf(VoiceHandle voice) =>
        _timeline.StateOf(voice.id) != VoiceState.Stopped && _voices.TryGetValue(voice.id, out var v) ? v.volume : 0f;

    /// <summary>True while some voice of the sound with this name is playing (not paused, not finished).</summary>
    public bool IsSounding(string soundName)
    {
        foreach (var (id, v) in _voices)
            if (v.sound.name == soundName && _timeline.StateOf(id) == VoiceState.Playing) return true;
        return false;
    }

    /// <summary>How many times a sound of this name was started.</summary>
    public int StartCount(string soundName)
    {
        int n = 0;
        foreach (var s in _started)
            if (s.name == soundName) n++;
        return n;
    }

    private void Forget(int id)
    {
        if (!_voices.Remove(id, out var v)) return;
        v.sound = null!;
        _spare.Push(v);
    }

    public SoundData? Decode(byte[] data, string extension) => null;

    public void Update()
    {
        _timeline.ForgetFinished();
        if (_voices.Count == 0) return;
        foreach (var id in _voices.Keys)
            if (_timeline.StateOf(id) == VoiceState.Stopped) _gone.Add(id);
        foreach (var id in _gone) Forget(id);
        _gone.Clear();
    }
}
