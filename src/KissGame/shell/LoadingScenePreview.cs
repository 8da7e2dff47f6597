using Engine;

namespace KissGame.Shell;

/// <summary>
/// Development aid, placed only in scenes made for checking the loading scene: as soon as its scene opens,
/// it opens `sceneName` through the loading scene, as the game does for a heavy scene. No scene of the
/// game uses it.
/// </summary>
public sealed class LoadingScenePreview : Main
{
    public string sceneName = "";

    protected override void Start()
    {
        base.Start();
        LoadSceneS(sceneName, asyncronious: true);
    }
}
