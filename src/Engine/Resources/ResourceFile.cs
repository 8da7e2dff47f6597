namespace Engine;

/// <summary>A file of the resource folder, or of a loaded asset bundle, as a loader sees it.</summary>
public sealed class ResourceFile
{
    private readonly Func<byte[]>? _read;

    internal ResourceFile(string name, string path, string extension)
    {
        this.name = name;
        this.path = path;
        this.extension = extension;
    }

    /// <summary>A file held in memory (an asset bundle's entry); `path` only names it in messages.</summary>
    internal ResourceFile(string name, string path, string extension, Func<byte[]> read, ResourceStore store)
        : this(name, path, extension)
    {
        _read = read;
        this.store = store;
    }

    /// <summary>The resource name: the path under Resources/ without extension, with '/' separators.</summary>
    public string name { get; }
    public string path { get; }

    /// <summary>Lower case, with the dot; compound for documents (".template.json", ".anim.json", ".sfx.json").</summary>
    public string extension { get; }

    /// <summary>The store the file belongs to when it is not the app's own (documents in a bundle resolve their names there first).</summary>
    internal ResourceStore? store { get; }

    public byte[] ReadBytes() => _read is not null ? _read() : File.ReadAllBytes(path);
    public string ReadText() => new TextAsset(name, ReadBytes()).text;
}
