/*
 * Works in two stages. Collect walks the source and returns sorted entry names with their paths,
 * plus a list of problems. Only if that list is empty does Pack touch the output folder: it writes
 * the zip under a temporary name, moves it into place, then reads it back to get the size and
 * CRC-32 for info.json.
 */
using System.Globalization;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text.Json;
using Engine;

namespace BundleBuilder;

/// <summary>
/// Packs a folder holding Scenes/ and Resources/ into an asset bundle "package" with its "info.json". Only scene
/// documents and resources go in; anything else in those folders stops the build, so no code can reach a player
/// through a bundle. The same folder always gives the same bytes (sorted entries, fixed times), so the checksum
/// changes only when the content does.
/// </summary>
public static class BundlePacker
{
    public const string PackageName = "package";
    public const string InfoName = "info.json";

    // Zip times cannot be earlier than 1980; one fixed time keeps the package's bytes reproducible.
    private static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Files with these extensions, in any letter case, are passed over silently instead of being
    /// reported as problems.
    /// </summary>
    private static readonly HashSet<string> Skipped = new(StringComparer.OrdinalIgnoreCase) { ".md", ".meta" };

    /// <summary>Builds `output`/package and `output`/info.json; throws InvalidDataException listing every file that cannot go in.</summary>
    public static BundleInfo Pack(string source, string output, int version)
    {
        if (!Directory.Exists(source)) throw new DirectoryNotFoundException($"The folder {Path.GetFullPath(source)} does not exist.");
        var files = Collect(source, out var problems);
        // Added only when nothing else was reported; a folder whose files were all refused already
        // has its reasons.
        if (files.Count == 0 && problems.Count == 0)
            problems.Add($"{Path.GetFullPath(source)} has no Scenes/*.scene.json and no Resources/ to pack");
        // Thrown before the output is touched, so an earlier package survives a refused build.
        if (problems.Count > 0) throw new InvalidDataException("The bundle was not built: " + string.Join("; ", problems) + ".");

        Directory.CreateDirectory(output);
        var package = Path.Combine(output, PackageName);
        var temporary = package + ".building";
        // Both usings must close before the move, because disposing the archive writes the zip's
        // directory. FileMode.Create overwrites a leftover from an interrupted build.
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create))
        {
            foreach (var (entry, path) in files)
            {
                var item = zip.CreateEntry(entry, CompressionLevel.Optimal);
                // Must be set before Open: in Create mode the entry's time is frozen once writing
                // starts.
                item.LastWriteTime = FixedTime;
                using var to = item.Open();
                using var from = File.OpenRead(path);
                from.CopyTo(to);
            }
        }
        File.Move(temporary, package, overwrite: true);

        // Size and checksum describe the finished zip, not the files inside it.
        var bytes = File.ReadAllBytes(package);
        var info = new BundleInfo(bytes.Length, version, Crc32.HashToUInt32(bytes), files.Select(f => f.entry).ToList());
        // Entries are not written here; only the returned record carries them.
        File.WriteAllText(Path.Combine(output, InfoName), string.Create(CultureInfo.InvariantCulture,
            $"{{\n    \"size\": {info.size},\n    \"version\": {info.version},\n    \"checksum\": {info.checksum}\n}}\n"));
        return info;
    }

    private static List<(string entry, string path)> Collect(string source, out List<string> problems)
    {
        problems = new List<string>();
        var files = new List<(string, string)>();
        foreach (var folder in new[] { "Scenes", "Resources" })
        {
            var dir = Path.Combine(source, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var path in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                var name = Path.GetFileName(path);
                if (name.StartsWith('.') || Skipped.Contains(Path.GetExtension(name))) continue;
                // Relative to source, so the top folder stays in the name: on Windows,
                // Scenes\a\b.scene.json becomes Scenes/a/b.scene.json.
                var entry = Path.GetRelativePath(source, path).Replace('\\', '/');
                // A null refusal means the entry may go in; otherwise its text is the problem
                // reported.
                if (AssetBundleContent.Refusal(entry) is { } refusal)
                {
                    problems.Add(refusal);
                    continue;
                }
                if (entry.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && BrokenJson(path) is { } broken)
                {
                    problems.Add($"'{entry}' is not valid JSON ({broken})");
                    continue;
                }
                files.Add((entry, path));
            }
        }
        // The match is case-sensitive, and folders starting with a dot are reported too, unlike
        // such files.
        foreach (var folder in Directory.EnumerateDirectories(source))
        {
            var name = Path.GetFileName(folder);
            if (name is not ("Scenes" or "Resources")) problems.Add($"'{name}/' is neither Scenes/ nor Resources/");
        }
        foreach (var file in Directory.EnumerateFiles(source))
        {
            var name = Path.GetFileName(file);
            if (!name.StartsWith('.') && !Skipped.Contains(Path.GetExtension(name))) problems.Add($"'{name}' lies outside Scenes/ and Resources/");
        }
        // Enumeration order is not guaranteed, so an ordinal sort fixes the zip's order whatever
        // the culture; "B" comes before "a".
        files.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return files;
    }

    private static string? BrokenJson(string path)
    {
        try
        {
            // Parsed only to check syntax. Comments and trailing commas pass, and the file is
            // packed with them unchanged.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }
}
