namespace Engine;

/// <summary>
/// Where content comes from: an http or https address, a file:// address, or a plain file path. Bundles and
/// their descriptions may live beside the game or on a server, and are read the same way from either.
/// </summary>
public readonly record struct ContentAddress
{
    private ContentAddress(string text, string? filePath)
    {
        this.text = text;
        this.filePath = filePath;
    }

    /// <summary>The address as given.</summary>
    public string text { get; }

    /// <summary>The local file it names; null for an http or https address.</summary>
    public string? filePath { get; }

    public bool isWeb => filePath is null;

    /// <summary>Reads an address; throws ArgumentException, saying why, for one that is neither a path nor a usable address.</summary>
    public static ContentAddress Parse(string address)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        if (address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return new ContentAddress(address, null);
        if (address.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !uri.IsFile)
                throw new ArgumentException($"'{address}' is not a valid file:// address.", nameof(address));
            return new ContentAddress(address, uri.LocalPath);
        }
        if (address.Contains("://", StringComparison.Ordinal))
            throw new ArgumentException($"'{address}' uses an address kind content cannot be read from (use http://, https://, file:// or a file path).", nameof(address));
        return new ContentAddress(address, Path.GetFullPath(address));
    }

    /// <summary>The address of a file inside this folder address ("…/AssetBundles/Linux" + "info.json").</summary>
    public static string Join(string folder, string name)
    {
        if (folder.Contains("://", StringComparison.Ordinal)) return folder.TrimEnd('/') + "/" + name;
        return Path.Combine(folder, name);
    }

    public override string ToString() => text;
}
