namespace Engine;

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<Transform> roots = new();

    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        isPersistentScene = persistent;
    }

    public string name { get; }

    /// <summary>Index in the build list, or -1 for the persistent scene.</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; }
    internal bool isPersistentScene { get; }
    public int rootCount => roots.Count;

    public SceneObject[] GetRootObjects()
    {
        var result = new SceneObject[roots.Count];
        for (int i = 0; i < roots.Count; i++) result[i] = roots[i].sceneObject;
        return result;
    }

    public override string ToString() => $"{name} (#{buildIndex})";
}
