/*
 * Packs a small source folder with BundlePacker and checks the package, the returned info and the
 * written info.json. The constructor writes a valid folder under a temp path of the test's own,
 * and a test may add one bad file through Write before packing. Outputs go beside the source under
 * the same root, so Dispose removes everything at once.
 */
using System.IO.Compression;
using System.IO.Hashing;
using BundleBuilder;

namespace Studio.Tests.AssetBundles;

/// <summary>The bundle builder: what it packs, what it refuses, and the info.json it writes.</summary>
public sealed class BundleBuilderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "remote-tests", Guid.NewGuid().ToString("N"));

    public BundleBuilderTests()
    {
        Write("Scenes/Level.scene.json", """{"objects": []}""");
        Write("Resources/Pics/a.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"/>");
        // Expected to be left out without an error: the entry list in the first test does not name
        // it.
        Write("Resources/Pics/README.md", "notes for designers");
        Write("Resources/texts.tsv", "key\ten");
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so the folder may stay
        // behind.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private string Source => Path.Combine(_root, "src");

    private void Write(string relative, string text)
    {
        var path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void It_packs_scenes_and_resources_and_describes_the_package_exactly()
    {
        var output = Path.Combine(_root, "out");
        var info = BundlePacker.Pack(Source, output, version: 5);

        var bytes = File.ReadAllBytes(Path.Combine(output, "package"));
        // The entries are handed back in from info itself, so this line compares size, version and
        // checksum; the next one checks the entries.
        Assert.Equal(new BundleInfo(bytes.Length, 5, Crc32.HashToUInt32(bytes), info.entries), info);
        // The order is part of the check, and it differs from the order in which the constructor
        // wrote the files.
        Assert.Equal(new[] { "Resources/Pics/a.svg", "Resources/texts.tsv", "Scenes/Level.scene.json" }, info.entries);
        using (var zip = ZipFile.OpenRead(Path.Combine(output, "package")))
            Assert.Equal(info.entries, zip.Entries.Select(e => e.FullName));
        var written = QZUtils.JSON.Parse(File.ReadAllText(Path.Combine(output, "info.json")));
        Assert.Equal(bytes.Length, (long)written["size"].AsDouble);
        Assert.Equal(5, written["version"].AsInt);
        // A 32-bit unsigned checksum can exceed the int range, while a double holds it exactly.
        Assert.Equal(info.checksum, (uint)written["checksum"].AsDouble);
    }

    [Fact]
    public void The_same_folder_gives_the_same_bytes()
    {
        var first = BundlePacker.Pack(Source, Path.Combine(_root, "a"), 1);
        // Moves one file's time back three days, so a timestamp stored in the zip would change the
        // bytes.
        File.SetLastWriteTimeUtc(Path.Combine(Source, "Resources", "texts.tsv"), DateTime.UtcNow.AddDays(-3));
        var second = BundlePacker.Pack(Source, Path.Combine(_root, "b"), 1);
        Assert.Equal(first.checksum, second.checksum);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_root, "a", "package")), File.ReadAllBytes(Path.Combine(_root, "b", "package")));
    }

    [Theory]
    [InlineData("Resources/Plugin.dll", "'Resources/Plugin.dll' is not a resource kind a bundle may carry")]
    [InlineData("Scenes/notes.txt", "'Scenes/notes.txt' is in Scenes/ but is not a scene document")]
    [InlineData("Scripts/run.sh", "'Scripts/' is neither Scenes/ nor Resources/")]
    [InlineData("Scenes/Broken.scene.json", "'Scenes/Broken.scene.json' is not valid JSON")]
    public void It_refuses_what_is_not_data_and_writes_nothing(string relative, string problem)
    {
        // The .json case gets JSON cut off in the middle and is refused for its content; the
        // others are refused for their path or extension.
        Write(relative, relative.EndsWith(".json", StringComparison.Ordinal) ? "{\"objects\": [" : "#!/bin/sh");
        var output = Path.Combine(_root, "out");

        var e = Assert.Throws<InvalidDataException>(() => BundlePacker.Pack(Source, output, 1));

        Assert.Contains(problem, e.Message);
        Assert.False(File.Exists(Path.Combine(output, "package")));
        Assert.False(File.Exists(Path.Combine(output, "info.json")));
    }

    [Fact]
    public void The_command_line_names_a_missing_folder_and_fails()
    {
        var error = new StringWriter();
        // Console.Error is shared by the whole process, so it is put back even when the assertion
        // throws.
        var previous = Console.Error;
        Console.SetError(error);
        try { Assert.Equal(1, Program.Main(new[] { Path.Combine(_root, "nowhere"), Path.Combine(_root, "out") })); }
        finally { Console.SetError(previous); }
        Assert.Contains("does not exist", error.ToString());
    }
}
