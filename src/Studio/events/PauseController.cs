using System.Collections;
using Engine;

namespace QZEvents;

/// <summary>
/// Keeps the game frozen while an interstitial is on screen: game time stops and all audio pauses from the
/// impression to the close, and the time scale the game had is put back. A scene that loads meanwhile may set
/// the time scale again, so the hub runs <see cref="SetPauseIfNecessery"/> on every scene load until the close.
/// </summary>
public static class PauseController
{
    private static PauseControllerRunState State => RunContext.Get<PauseControllerRunState>();

    // Made once, so the subscriptions are the same callbacks for the whole run.
    private static readonly Action PauseOnImpression = PauseApp;
    private static readonly Action ResumeOnClose = ResumeApp;

    /// <summary>An interstitial is showing and the game must stay paused.</summary>
    public static bool needToPause => RunContext.Peek<PauseControllerRunState>()?.needToPause ?? false;

    /// <summary>The game's time scale to restore on resume.</summary>
    public static float previousTimeScale => RunContext.Peek<PauseControllerRunState>()?.previousTimeScale ?? 1f;

    /// <summary>The audio pause state to restore on resume.</summary>
    public static bool previousAudioListenerPauseState => RunContext.Peek<PauseControllerRunState>()?.previousAudioListenerPauseState ?? false;

    /// <summary>Pauses on each interstitial impression and resumes on its close, for the rest of the run.</summary>
    public static void Init()
    {
        var state = State;
        if (state.subscribed) return;
        state.subscribed = true;
        Ad.Interstitial.Impression += PauseOnImpression;
        Ad.Interstitial.Closed += ResumeOnClose;
    }

    /// <summary>Stops game time and audio, remembering the time scale unless the game is already at 0.</summary>
    public static void PauseApp()
    {
        var state = State;
        state.needToPause = true;
        // A second pause sees 0 and keeps the scale the first one stored.
        if (Time.timeScale > 0f) state.previousTimeScale = Time.timeScale;
        if (!AudioListener.pause) state.previousAudioListenerPauseState = false;
        Time.timeScale = 0f;
        AudioListener.pause = true;
    }

    /// <summary>Puts back the stored time scale and audio state.</summary>
    public static void ResumeApp()
    {
        var state = State;
        state.needToPause = false;
        Time.timeScale = state.previousTimeScale;
        AudioListener.pause = state.previousAudioListenerPauseState;
    }

    /// <summary>Re-applies the pause every frame while it lasts, so a scene that sets the time scale cannot undo it.</summary>
    public static IEnumerator SetPauseIfNecessery()
    {
        while (needToPause)
        {
            if (Time.timeScale > 0f) PauseApp();
            yield return null;
        }
    }
}

/// <summary>The pause controller's process-wide members.</summary>
public sealed class PauseControllerRunState
{
    public bool needToPause;
    public float previousTimeScale = 1f;
    public bool previousAudioListenerPauseState;

    /// <summary>Init has hooked the controller to the interstitial's events.</summary>
    public bool subscribed;
}
