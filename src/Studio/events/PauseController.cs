using Engine;
using System.Collections;

namespace QZEvents;

/// <summary>
/// Keeps the game frozen while an interstitial is on screen. These are the entry points the events hub
/// calls; the freezing itself (time scale and audio on impression and close) is not part of this build
/// yet, so nothing here pauses anything.
/// </summary>
public static class PauseController
{
    /// <summary>An interstitial is showing and the game must stay paused.</summary>
    public static bool needToPause
    {
        get => RunContext.Peek<PauseControllerRunState>()?.needToPause ?? default;
        private set => RunContext.Get<PauseControllerRunState>().needToPause = value;
    }

    /// <summary>Hooks the controller to the interstitial's impression and close.</summary>
    public static void Init()
    {
    }

    /// <summary>The routine the hub starts on a scene load while <see cref="needToPause"/> is set; it ends once the pause is over.</summary>
    public static IEnumerator SetPauseIfNecessery()
    {
        while (needToPause) yield return null;
    }
}

/// <summary>Whether an interstitial holds the game paused in this run.</summary>
public sealed class PauseControllerRunState
{
    public bool needToPause;
}
