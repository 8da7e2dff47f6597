namespace Engine;

/// <summary>
/// Plays an AudioClip: one main voice (Play, Pause, UnPause, Stop; looping or not) and any number of
/// overlapping one-shots. isPlaying is true while the main voice or a one-shot sounds; Pause, UnPause
/// and Stop act on all of them. Disabling or destroying the component stops its voices. With
/// playOnAwake the clip starts before the component's first frame (so other components may switch it
/// off in their Awake) and again each time the component is enabled.
/// On a machine without a sound device the voices keep their state all the same (see IAudioOutput).
/// A clip still being rendered (long music, see AudioClip) starts in the first frame it is ready; until
/// then the source counts as playing, and Pause, UnPause and Stop act on the start that waits.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private VoiceHandle _voice;
    private readonly List<(VoiceHandle voice, float scale)> _oneShots = new(4);
    private bool _warnedNoClip;
    private bool _warnedDisabled;
    private bool _mainWaits;
    private bool _waitingPaused;
    private readonly List<(AudioClip clip, float scale)> _waitingOneShots = new();
    private Coroutine? _waiter;
    private bool _waiterRunning;

    private static IAudioOutput? Output => EngineHost.Current?.backend.audio;

    /// <summary>Changing the clip stops the main voice; one-shots play on.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _mainWaits = false;
            _clip = value;
        }
    }

    /// <summary>0..1, applied at once to every voice of this source.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : 0f;
            ApplyVolumes();
        }
    }

    /// <summary>Takes effect at once: a voice that stops looping finishes the pass it is in.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice.isValid) Output?.SetLoop(_voice, value);
        }
    }

    /// <summary>Silences the voices without stopping them.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolumes();
        }
    }

    public bool playOnAwake { get; set; } = true;

    /// <summary>True while the main voice or a one-shot is sounding; false while paused (also by AudioListener.pause), stopped, or finished.</summary>
    public bool isPlaying
    {
        get
        {
            var output = Output;
            if (output is null) return false;
            if ((_mainWaits || _waitingOneShots.Count > 0) && !_waitingPaused) return true;
            if (_voice.isValid && output.GetState(_voice) == VoiceState.Playing) return true;
            foreach (var (voice, _) in _oneShots)
                if (output.GetState(voice) == VoiceState.Playing) return true;
            return false;
        }
    }

    /// <summary>Seconds into the clip of the main voice (within the current pass of a loop); 0 when it is not playing or paused.</summary>
    public float time => _voice.isValid && Output is { } output ? (float)output.GetTime(_voice) : 0f;

    /// <summary>Starts the clip from its beginning (restarting it if it was playing or paused).</summary>
    public void Play()
    {
        if (!CanPlay(_clip, nameof(Play))) return;
        StopMain();
        if (!_clip!.isReady)
        {
            _mainWaits = true;
            _waitingPaused = false;
            WaitForClips();
            return;
        }
        _mainWaits = false;
        _voice = Output!.Play(_clip.data, VoiceVolume(1f), _loop);
    }

    /// <summary>Plays a clip once over whatever this source plays; several may sound at once.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, nameof(PlayOneShot))) return;
        var output = Output!;
        // Finished one-shots make room; a loop, not a predicate, so a shot every press allocates nothing.
        int kept = 0;
        for (int i = 0; i < _oneShots.Count; i++)
            if (output.GetState(_oneShots[i].voice) != VoiceState.Stopped) _oneShots[kept++] = _oneShots[i];
        if (kept < _oneShots.Count) _oneShots.RemoveRange(kept, _oneShots.Count - kept);
        float scale = float.IsFinite(volumeScale) ? System.Math.Max(0f, volumeScale) : 0f;
        if (!clip!.isReady)
        {
            _waitingOneShots.Add((clip, scale));
            WaitForClips();
            return;
        }
        _oneShots.Add((output.Play(clip.data, VoiceVolume(scale), loop: false), scale));
    }

    private void WaitForClips()
    {
        if (_waiterRunning) return;
        _waiterRunning = true;
        var routine = StartCoroutine(StartWhenReady());
        // A clip that became ready meanwhile has started already, and the routine ended at once.
        if (_waiterRunning) _waiter = routine;
    }

    // Checked once a frame: the voices start in the first frame their clip is ready.
    private System.Collections.IEnumerator StartWhenReady()
    {
        while (true)
        {
            var output = Output;
            if (output is not null && _mainWaits && _clip is { isReady: true } clip)
            {
                _mainWaits = false;
                _voice = output.Play(clip.data, VoiceVolume(1f), _loop);
                if (_waitingPaused) output.Pause(_voice);
            }
            for (int i = _waitingOneShots.Count - 1; output is not null && i >= 0; i--)
            {
                var (shot, scale) = _waitingOneShots[i];
                if (!shot.isReady) continue;
                _waitingOneShots.RemoveAt(i);
                var voice = output.Play(shot.data, VoiceVolume(scale), loop: false);
                if (_waitingPaused) output.Pause(voice);
                _oneShots.Add((voice, scale));
            }
            if (!_mainWaits && _waitingOneShots.Count == 0) break;
            yield return null;
        }
        _waiterRunning = false;
        _waiter = null;
    }

    public void Pause()
    {
        var output = Output;
        if (output is null) return;
        if (_voice.isValid) output.Pause(_voice);
        foreach (var (voice, _) in _oneShots) output.Pause(voice);
        _waitingPaused = true;
    }

    /// <summary>Resumes what Pause held; a stopped or finished source stays silent.</summary>
    public void UnPause()
    {
        var output = Output;
        if (output is null) return;
        if (_voice.isValid) output.Resume(_voice);
        foreach (var (voice, _) in _oneShots) output.Resume(voice);
        _waitingPaused = false;
    }

    public void Stop()
    {
        StopMain();
        _mainWaits = false;
        _waitingOneShots.Clear();
        var output = Output;
        if (output is not null)
            foreach (var (voice, _) in _oneShots) output.Stop(voice);
        _oneShots.Clear();
    }

    protected override void Start()
    {
        if (playOnAwake && _clip is not null) Play();
    }

    protected override void OnEnable()
    {
        // The first start waits for Start (above); later enables start at once.
        if (started && playOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        // Routines end with the component's activity; a later Play starts a new wait.
        if (_waiter is not null) StopCoroutine(_waiter);
        _waiter = null;
        _waiterRunning = false;
    }

    protected override void OnDestroy() => Stop();

    private void StopMain()
    {
        if (!_voice.isValid) return;
        Output?.Stop(_voice);
        _voice = default;
    }

    private float VoiceVolume(float scale) => _mute ? 0f : _volume * scale;

    private void ApplyVolumes()
    {
        var output = Output;
        if (output is null) return;
        if (_voice.isValid) output.SetVolume(_voice, VoiceVolume(1f));
        foreach (var (voice, scale) in _oneShots) output.SetVolume(voice, VoiceVolume(scale));
    }

    private bool CanPlay(AudioClip? clip, string call)
    {
        if (isDestroyed) return false;
        if (!isActiveAndEnabled)
        {
            if (!_warnedDisabled)
            {
                _warnedDisabled = true;
                PlatformLog.LogWarning($"Audio: {call}() on '{sceneObject.path}' does nothing because its AudioSource is disabled or its object inactive; enable it first.");
            }
            return false;
        }
        if (clip is null)
        {
            if (!_warnedNoClip)
            {
                _warnedNoClip = true;
                PlatformLog.LogWarning($"Audio: {call}() on '{sceneObject.path}' has no clip to play; set the AudioSource's clip (a sound resource name in the scene).");
            }
            return false;
        }
        return true;
    }
}
