using Engine;

namespace KissGame.Shell;

/// <summary>The first scene's controller until the game's own scenes exist: says hello and, when asked, quits after a while.</summary>
public sealed class StartScreen : Behaviour
{
    /// <summary>Real seconds after which the game quits; 0 keeps it running.</summary>
    public float secondsToQuit;

    protected override void Start()
    {
        PlatformLog.Log($"{Application.productName} {Application.version} started in scene '{SceneManager.activeScene.name}'.");
        if (secondsToQuit > 0) StartCoroutine(QuitLater());
    }

    private System.Collections.IEnumerator QuitLater()
    {
        yield return new WaitForSecondsRealtime(secondsToQuit);
        Application.Quit();
    }
}
