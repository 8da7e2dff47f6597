namespace Engine;

/// <summary>
/// The ears of the game. Its static members act on all audio: `pause` holds every voice of every source
/// at once (and releasing it resumes exactly the voices that were playing: one paused on its own stays
/// paused), `volume` is the master volume. It may also sit on an object of a scene document.
/// </summary>
public sealed class AudioListener : Behaviour
{
    public static bool pause
    {
        get => RunContext.Peek<AudioListenerRunState>()?.paused ?? false;
        set
        {
            var state = RunContext.Get<AudioListenerRunState>();
            state.paused = value;
            EngineHost.Require().backend.audio.SetGlobalPause(value);
        }
    }

    /// <summary>Master volume, 0..1.</summary>
    public static float volume
    {
        get => RunContext.Peek<AudioListenerRunState>()?.volume ?? 1f;
        set
        {
            var state = RunContext.Get<AudioListenerRunState>();
            state.volume = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : 0f;
            EngineHost.Require().backend.audio.SetMasterVolume(state.volume);
        }
    }
}

/// <summary>The listener's process-wide members: a new engine (a test, a restart) starts unpaused at full volume.</summary>
public sealed class AudioListenerRunState
{
    public bool paused;
    public float volume = 1f;
}
