namespace Engine;

/// <summary>A parsed, validated scene, ready to be built.</summary>
internal sealed class SceneDocument
{
    public SceneDocument(string name, string file, List<ObjectNode> roots)
    {
        this.name = name;
        this.file = file;
        this.roots = roots;
    }

    public string name { get; }
    public string file { get; }
    public List<ObjectNode> roots { get; }
}
