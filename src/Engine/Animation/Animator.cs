namespace Engine;

/// <summary>
/// Plays the named states of an animation set on the SpriteRenderer of its object, in game time (it holds
/// still while the time scale is 0) unless useRealtime is set. On its first frame it plays defaultState
/// (empty: the set's first state), unless something was played before. Disabled or removed, it stops
/// where it is and the renderer keeps the frame it showed. A non-looping state stops on its last frame.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The states (a resource name in documents: "Anim/KingOfSea").</summary>
    public AnimationSet? animations;

    /// <summary>The state played first; empty for the set's first state.</summary>
    public string defaultState = "";

    /// <summary>Runs on real time, so it keeps playing while the time scale is 0.</summary>
    public bool useRealtime;

    private AnimationState? _state;
    private double _time;        // seconds into the current state
    private bool _playing;
    private int _playFrame = -1; // the frame Play was called in: it shows frame 0 for that whole frame
    private int _shown = -1;     // the frame index last put on the renderer
    private SpriteRenderer? _renderer;
    private bool _warnedNoRenderer;

    /// <summary>The name of the state played last, or null before anything was played.</summary>
    public string? currentState => _state?.name;

    /// <summary>The state played last, or null.</summary>
    public AnimationState? state => _state;

    /// <summary>True while a state runs: a looping one until another is played, a non-looping one until its last frame is reached.</summary>
    public bool isPlaying => _playing;

    /// <summary>Plays through the current state: 0 at its start, 1 at the end of one play; a looping state goes on to 2, 3... (the whole part counts the plays).</summary>
    public float normalizedTime
    {
        get
        {
            if (_state is null) return 0f;
            float t = (float)(_time / _state.length);
            return _state.loop ? t : System.Math.Min(t, 1f);
        }
    }

    /// <summary>The index of the frame shown, or -1 before anything was played.</summary>
    public int currentFrame => _state is null ? -1 : FrameAt(_state, _time);

    public bool HasState(string stateName) => animations?.Find(stateName) is not null;

    /// <summary>
    /// Plays the state from its first frame, shown at once. Asking for the state that is already playing
    /// changes nothing. An unknown name logs one error and the current state goes on.
    /// </summary>
    public void Play(string stateName)
    {
        if (_playing && _state is not null && _state.name == stateName && ReferenceEquals(animations?.Find(stateName), _state)) return;
        Play(stateName, 0f);
    }

    /// <summary>Plays the state from a point of its length (0 start, 0.5 halfway), even when it is the current one.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        var next = Resolve(stateName);
        if (next is null) return;
        _state = next;
        _time = float.IsFinite(normalizedTime) && normalizedTime > 0 ? normalizedTime * next.length : 0;
        _playing = next.loop || _time + TimeState.Epsilon < next.length;
        if (!_playing) _time = next.length;
        _playFrame = Time.frameCount;
        _shown = -1;
        Show();
    }

    /// <summary>Stops on the frame shown; Play starts again.</summary>
    public void Stop() => _playing = false;

    private AnimationState? Resolve(string stateName)
    {
        if (animations is null)
        {
            PlatformLog.LogError($"Animator on '{sceneObject.path}' has no animations; it cannot play '{stateName}'.");
            return null;
        }
        var found = animations.Find(stateName ?? "");
        if (found is null)
            PlatformLog.LogError($"Animator on '{sceneObject.path}': '{animations.name}' has no state named '{stateName}' (it has {string.Join(", ", animations.states.Select(s => $"'{s.name}'"))}); {(_state is null ? "nothing is played" : $"'{_state.name}' goes on")}.");
        return found;
    }

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        if (_state is not null || animations is null) return;
        if (string.IsNullOrEmpty(defaultState)) Play(animations.firstState.name, 0f);
        else Play(defaultState, 0f);
    }

    protected override void Update()
    {
        if (!_playing || _state is null || _playFrame == Time.frameCount) return;
        _time += useRealtime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (!_state.loop && _time + TimeState.Epsilon >= _state.length)
        {
            _time = _state.length;
            _playing = false;
        }
        Show();
    }

    private static int FrameAt(AnimationState s, double time)
    {
        // Slack so that frames summing to a frame boundary (ten of 1/60 s at 6 fps) reach it.
        int i = (int)System.Math.Floor(time * s.fps + TimeState.Epsilon);
        return s.loop ? i % s.frameCount : System.Math.Clamp(i, 0, s.frameCount - 1);
    }

    private void Show()
    {
        int index = FrameAt(_state!, _time);
        if (index == _shown) return;
        if (_renderer is null || _renderer.isDestroyed)
        {
            _renderer = GetComponent<SpriteRenderer>();
            if (_renderer is null)
            {
                if (!_warnedNoRenderer)
                {
                    _warnedNoRenderer = true;
                    PlatformLog.LogError($"Animator on '{sceneObject.path}' has no SpriteRenderer on its object to show '{_state!.name}' on.");
                }
                return;
            }
        }
        _shown = index;
        _renderer.sprite = _state!.Frame(index);
    }
}
