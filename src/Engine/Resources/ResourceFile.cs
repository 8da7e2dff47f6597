namespace Engine;

/// <summary>A file of the resource folder, as a loader sees it.</summary>
public sealed class ResourceFile
{
    internal ResourceFile(string name, string path, string extension)
    {
        this.name = name;
        this.path = path;
        this.extension = extension;
    }

    /// <summary>The resource name: the path under Resources/ without extension, with '/' separators.</summary>
    public string name { get; }
    public string path { get; }

    /// <summary>Lower case, with the dot; compound for documents (".template.json", ".anim.json", ".sfx.json").</summary>
    public string extension { get; }

    public byte[] ReadBytes() => File.ReadAllBytes(path);
    public string ReadText() => new TextAsset(name, ReadBytes()).text;
}
