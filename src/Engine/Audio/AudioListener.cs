using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The ears of the game. Its static members act on all audio: `pause` holds every voice of every source
/// at once (and releasing it resumes exactly the voices that were playing: one paused on its own stays
/// paused), `volume` is the master volume. It may also sit on an object of a scene document.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private sealed class State
    {
        public bool paused;
        public float volume = 1f;
    }

    // Per engine, so a new engine (a test, a restart) starts unpaused at full volume.
    private static readonly ConditionalWeakTable<EngineHost, State> States = new();

    private static State Current => States.GetValue(EngineHost.Require(), _ => new State());

    public static bool pause
    {
        get => EngineHost.Current is { } host && States.TryGetValue(host, out var s) && s.paused;
        set
        {
            var state = Current;
            state.paused = value;
            EngineHost.Require().backend.audio.SetGlobalPause(value);
        }
    }

    /// <summary>Master volume, 0..1.</summary>
    public static float volume
    {
        get => EngineHost.Current is { } host && States.TryGetValue(host, out var s) ? s.volume : 1f;
        set
        {
            var state = Current;
            state.volume = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : 0f;
            EngineHost.Require().backend.audio.SetMasterVolume(state.volume);
        }
    }
}
