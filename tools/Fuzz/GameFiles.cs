namespace Fuzz;

/// <summary>The game's real files, the starting points the fuzzer mutates.</summary>
public static class GameFiles
{
    /// <summary>The game's assets folder: the build's copy beside this program, else the source tree's.</summary>
    public static string assets { get; } = Find();

    private static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (File.Exists(Path.Combine(beside, "build.json"))) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "KissGame", "assets");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("The game's assets folder was not found beside " + AppContext.BaseDirectory);
    }

    public static string Text(string relativePath) => File.ReadAllText(Path.Combine(assets, relativePath));

    /// <summary>The text of the first file of the folder with this ending, for kinds the game has many of.</summary>
    public static string FirstText(string folder, string ending)
    {
        var file = Directory.EnumerateFiles(Path.Combine(assets, folder), "*" + ending, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).First();
        return File.ReadAllText(file);
    }
}
