using Engine;

namespace KissGame.Levels;

/// <summary>
/// Shows its target only while one level is played (the first level's tutorial, say). The target is
/// placed hidden, so on any other level its components never start: a tutorial there neither opens nor
/// marks itself seen.
/// </summary>
public sealed class ActiveOnLevel : Behaviour
{
    /// <summary>The object shown on that level.</summary>
    public SceneObject? target;

    /// <summary>The level (from 0) it is shown on.</summary>
    public int level;

    protected override void Awake()
    {
        if (target is null) return;
        bool shown = LevelManager.instance.currentLevel == level;
        if (target.activeSelf != shown) target.SetActive(shown);
    }
}
