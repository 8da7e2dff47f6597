using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// The download cache of asset bundles, in the player's cache folder: one folder per bundle address and in it
/// one copy per version. A copy appears only once it was downloaded whole and checked.
/// </summary>
public static class Caching
{
    public const string FolderName = "bundles";

    /// <summary>The cache's folder.</summary>
    public static string cachePath => Path.Combine(Application.temporaryCachePath, FolderName);

    /// <summary>Deletes every cached bundle; false (with one warning line) when some could not be deleted.</summary>
    public static bool ClearCache()
    {
        var folder = cachePath;
        if (!Directory.Exists(folder)) return true;
        try
        {
            Directory.Delete(folder, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.LogWarning($"The bundle cache {folder} could not be cleared: {e.Message} Close other copies of the game and try again.");
            return false;
        }
    }

    /// <summary>The versions cached for this bundle address, lowest first.</summary>
    public static int[] GetCachedVersions(string address) => CachedVersions(cachePath, address);

    public static bool IsVersionCached(string address, int version) => File.Exists(FileFor(cachePath, address, version));

    internal static int[] CachedVersions(string root, string address)
    {
        var folder = EntryFolder(root, address);
        if (!Directory.Exists(folder)) return Array.Empty<int>();
        var versions = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories(folder))
        {
            if (int.TryParse(Path.GetFileName(dir), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
                && File.Exists(FileFor(root, address, v)))
                versions.Add(v);
        }
        versions.Sort();
        return versions.ToArray();
    }

    /// <summary>The folder of one bundle address: its file name (for people looking) and a digest of the whole address.</summary>
    internal static string EntryFolder(string root, string address)
    {
        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(address)))[..16];
        return Path.Combine(root, SafeName(LastSegment(address)) + "-" + digest);
    }

    internal static string FileFor(string root, string address, int version) =>
        Path.Combine(EntryFolder(root, address), version.ToString(CultureInfo.InvariantCulture), SafeName(LastSegment(address)));

    private static readonly System.Buffers.SearchValues<char> Separators = System.Buffers.SearchValues.Create("/\\");
    private static readonly System.Buffers.SearchValues<char> QueryStarts = System.Buffers.SearchValues.Create("?#");

    private static string LastSegment(string address)
    {
        var trimmed = address.TrimEnd('/', '\\');
        int cut = trimmed.AsSpan().LastIndexOfAny(Separators);
        var last = cut >= 0 ? trimmed[(cut + 1)..] : trimmed;
        int query = last.AsSpan().IndexOfAny(QueryStarts);
        return query >= 0 ? last[..query] : last;
    }

    private static string SafeName(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        var safe = sb.ToString().Trim('.');
        return safe.Length == 0 ? "bundle" : safe;
    }
}
