using Engine;

namespace KissGame.UI;

/// <summary>
/// Runs designer-set steps once, a little after the scene has started (real seconds, so a frozen game
/// still runs them): for attract screens, tutorials that open a popup, and scripted screenshots.
/// </summary>
public sealed class ScriptedStart : Behaviour
{
    /// <summary>Real seconds after the first frame.</summary>
    public float delay = 0.5f;

    /// <summary>The steps, run in order.</summary>
    public UiEvent steps = new();

    protected override void Start() => StartCoroutine(RunLater());

    private System.Collections.IEnumerator RunLater()
    {
        yield return new WaitForSecondsRealtime(delay);
        steps.Invoke();
    }
}
