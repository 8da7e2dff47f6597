/*
 * Turns the JSON text of the build list into two ordered name lists, scenes and sorting layers.
 * Parse checks the document's shape and reads both lists through ReadNames, reporting malformed
 * content as a FormatException that starts with the file label. A scene's position in its list is
 * its build index, which IndexOf recovers from the name.
 */
using System.Text.Json;

namespace Engine;

/// <summary>The build order of scenes and the sorting layers, read from "build.json".</summary>
public sealed class BuildSettings
{
    public BuildSettings(IReadOnlyList<string> scenes, IReadOnlyList<string> sortingLayers)
    {
        this.scenes = scenes;
        this.sortingLayers = sortingLayers;
    }

    public IReadOnlyList<string> scenes { get; }
    public IReadOnlyList<string> sortingLayers { get; }

    /// <summary>
    /// Matches case-sensitively; -1 tells SceneRegistry that the name is not in the build.
    /// </summary>
    public int IndexOf(string sceneName)
    {
        for (int i = 0; i < scenes.Count; i++)
            if (scenes[i] == sceneName) return i;
        return -1;
    }

    public static BuildSettings Empty { get; } = new(Array.Empty<string>(), new[] { "Default" });

    /// <summary>
    /// Reads {"scenes": [...], "sortingLayers": [...]}; a file that lists no layers draws on layersWhenUnlisted,
    /// else on "Default". Throws FormatException naming the problem.
    /// </summary>
    public static BuildSettings Parse(string json, string file, IReadOnlyList<string>? layersWhenUnlisted = null)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{file}: expected an object with a \"scenes\" list.");
            var scenes = ReadNames(root, "scenes", file, required: true);
            var layers = ReadNames(root, "sortingLayers", file, required: false);
            // An absent key and an empty array both give a count of 0, so both take the fallback,
            // copied into this new list.
            if (layers.Count == 0) layers.AddRange(layersWhenUnlisted is { Count: > 0 } ? layersWhenUnlisted : Empty.sortingLayers);
            // IndexOf stops at the first match: with A, B, A, index 2 could never be reached by
            // name.
            var dup = scenes.GroupBy(s => s).FirstOrDefault(g => g.Count() > 1);
            if (dup is not null) throw new FormatException($"{file}: scene \"{dup.Key}\" is listed twice.");
            return new BuildSettings(scenes, layers);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{file}: not valid JSON ({e.Message}).", e);
        }
    }

    /// <summary>
    /// The required flag concerns only a missing key; an empty array is accepted either way.
    /// </summary>
    private static List<string> ReadNames(JsonElement root, string key, string file, bool required)
    {
        var list = new List<string>();
        if (!root.TryGetProperty(key, out var arr))
        {
            if (required) throw new FormatException($"{file}: missing \"{key}\".");
            return list;
        }
        if (arr.ValueKind != JsonValueKind.Array) throw new FormatException($"{file}: \"{key}\" must be a list of names.");
        foreach (var e in arr.EnumerateArray())
        {
            // The kind is tested first because GetString throws InvalidOperationException on a
            // number, object or array.
            if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
                throw new FormatException($"{file}: every entry of \"{key}\" must be a non-empty name.");
            list.Add(e.GetString()!);
        }
        return list;
    }
}
