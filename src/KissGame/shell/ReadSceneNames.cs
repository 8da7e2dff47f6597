using Engine;

namespace KissGame.Shell;

/// <summary>The scene names a <see cref="SceneConstructor"/> on the same object lists.</summary>
public sealed class ReadSceneNames : Behaviour
{
    public string[] scenes = [];
}
