/*
 * Tests QZFiles.Create and QZFiles.Delete against real files, checking the disk content, the
 * exception and the log line together. Each case works in a "files" folder under its own engine's
 * root, made by the constructor. A success must leave one log line and no extra file; a failure
 * must leave the earlier content untouched and log nothing. Dispose clears file attributes before
 * it releases the engine, because some cases leave read-only files behind.
 */
using System.Text;
using Engine;
using QZUtils;
using Studio.Tests.Network;

namespace Studio.Tests.Files;

public sealed class QZFilesTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly string _base;

    public QZFilesTests()
    {
        _base = Path.Combine(_engine.root, "files");
        Directory.CreateDirectory(_base);
    }

    public void Dispose()
    {
        // Windows refuses to delete a read-only file, so the flag is removed from whatever the
        // tests left before the engine is disposed; the order matters.
        foreach (var file in Directory.EnumerateFiles(_engine.root, "*", SearchOption.AllDirectories))
            File.SetAttributes(file, FileAttributes.Normal);
        _engine.Dispose();
    }

    /// <summary>
    /// Filters the engine's log afresh on every read, so a value read before a call lacks the lines
    /// that call adds. The tag stays in the messages.
    /// </summary>
    private List<(LogType type, string message)> Lines => _engine.Tagged("QZFiles: ");

    [Theory]
    [InlineData("plain", "save.txt")]
    [InlineData("with spaces/and more spaces", "my save 1.txt")]
    [InlineData("ünïcödé/日本語のフォルダ", "сохранение ✓.json")]
    public void Create_makes_the_missing_folders_writes_utf8_without_a_mark_and_logs(string folder, string name)
    {
        string filePath = Path.Combine(_base, folder);
        const string content = "{\"name\": \"Zoë\", \"city\": \"東京\", \"mood\": \"😀\"}\nline two";

        QZFiles.Create(filePath, name, content);

        // The expected path is joined with "/" and not with Path.Combine, because the logged text
        // uses "/" on every platform.
        string path = filePath + "/" + name;
        // Bytes are compared instead of text because reading as text would silently skip a byte
        // order mark; here its three extra bytes would fail. The next check shows that no
        // temporary file stays beside the result.
        Assert.Equal(Encoding.UTF8.GetBytes(content), File.ReadAllBytes(path));
        Assert.Equal([name], Directory.GetFiles(filePath).Select(Path.GetFileName));
        Assert.Equal([(LogType.Log, "QZFiles: Created file: " + path)], Lines);
    }

    /// <summary>
    /// Starting from 10,000 characters, a write that did not cut the old content off would leave
    /// 9,995 of them after "short".
    /// </summary>
    [Fact]
    public void Create_replaces_an_existing_file_with_a_shorter_one()
    {
        File.WriteAllText(Path.Combine(_base, "a.txt"), new string('x', 10_000));

        QZFiles.Create(_base, "a.txt", "short");

        Assert.Equal("short", File.ReadAllText(Path.Combine(_base, "a.txt")));
        Assert.Single(Directory.GetFiles(_base));
    }

    [Fact]
    public void Create_writes_content_larger_than_its_buffer_and_an_empty_one()
    {
        // One line is 20 characters but 28 bytes, since its characters take one to three bytes
        // each, so the file has 1,120,000 bytes. The mixed widths let a buffer boundary fall
        // inside a character, which must not damage it.
        var big = string.Concat(Enumerable.Repeat("0123456789 ✓ ünï 東京\n", 40_000)); // about 1 MB
        QZFiles.Create(_base, "big.txt", big);
        QZFiles.Create(_base, "empty.txt", "");

        Assert.Equal(Encoding.UTF8.GetBytes(big), File.ReadAllBytes(Path.Combine(_base, "big.txt")));
        Assert.Empty(File.ReadAllBytes(Path.Combine(_base, "empty.txt")));
    }

    /// <summary>
    /// The exception must reach the caller, and the folder must still hold just the one file, so a
    /// failed attempt leaves no partial copy next to it.
    /// </summary>
    [Fact]
    public void Create_over_a_read_only_file_fails_keeps_it_and_logs_nothing()
    {
        string path = Path.Combine(_base, "locked.txt");
        File.WriteAllText(path, "original");
        File.SetAttributes(path, FileAttributes.ReadOnly);

        Assert.Throws<UnauthorizedAccessException>(() => QZFiles.Create(_base, "locked.txt", "new"));

        Assert.Equal("original", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(_base));
        Assert.Empty(Lines);
    }

    [Fact]
    public void Create_where_a_file_blocks_the_folder_fails_and_logs_nothing()
    {
        string blocker = Path.Combine(_base, "not a folder");
        File.WriteAllText(blocker, "I am a file");

        // ThrowsAny also accepts classes derived from IOException, such as
        // DirectoryNotFoundException; Throws would insist on one exact class.
        Assert.ThrowsAny<IOException>(() => QZFiles.Create(Path.Combine(blocker, "sub"), "a.txt", "text"));

        Assert.Equal("I am a file", File.ReadAllText(blocker));
        Assert.Empty(Lines);
    }

    [Fact]
    public void Create_onto_a_folder_fails_and_leaves_the_folder()
    {
        Directory.CreateDirectory(Path.Combine(_base, "taken"));

        Assert.Throws<IOException>(() => QZFiles.Create(_base, "taken", "text"));

        Assert.True(Directory.Exists(Path.Combine(_base, "taken")));
        Assert.Empty(Directory.GetFiles(_base));
        Assert.Empty(Lines);
    }

    /// <summary>
    /// The name may not carry a path: both separators are refused, also where a backslash would be
    /// legal in a file name, and so are the dot names and the empty name.
    /// </summary>
    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("sub/inner.txt")]
    [InlineData("..\\escaped.txt")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    public void Create_accepts_only_a_plain_file_name(string fileName)
    {
        string folder = Path.Combine(_base, "inside");

        Assert.Throws<ArgumentException>(() => QZFiles.Create(folder, fileName, "text"));

        // The search starts at the engine's root and not at the target folder, because
        // "../escaped.txt" would land one level above it, in the base folder.
        Assert.Empty(Directory.GetFiles(_engine.root, "*", SearchOption.AllDirectories));
        Assert.Empty(Lines);
    }

    [Fact]
    public void Delete_removes_the_file_and_logs_it()
    {
        string path = Path.Combine(_base, "old save ✓.txt");
        File.WriteAllText(path, "bye");

        QZFiles.Delete(path);

        Assert.False(File.Exists(path));
        Assert.Equal([(LogType.Log, "QZFiles: " + path + " deleted successfully!")], Lines);
    }

    /// <summary>
    /// A missing file is a warning and no exception, even when its folder does not exist either.
    /// </summary>
    [Fact]
    public void Delete_of_a_missing_file_warns()
    {
        string path = Path.Combine(_base, "no such folder", "ghost.txt");

        QZFiles.Delete(path);

        Assert.Equal([(LogType.Warning, "QZFiles: " + path + " not found!")], Lines);
    }

    /// <summary>
    /// A folder counts as "not found", so Delete removes files only and reports a folder path with
    /// the same warning as a missing one.
    /// </summary>
    [Fact]
    public void Delete_of_a_folder_path_warns_and_keeps_the_folder()
    {
        string folder = Path.Combine(_base, "keep me");
        Directory.CreateDirectory(folder);

        QZFiles.Delete(folder);

        Assert.True(Directory.Exists(folder));
        Assert.Equal([(LogType.Warning, "QZFiles: " + folder + " not found!")], Lines);
    }

    /// <summary>
    /// Unlike a missing file, a file that exists but cannot be removed raises the exception to the
    /// caller and writes no line.
    /// </summary>
    [Fact]
    public void Delete_of_a_read_only_file_fails_and_keeps_it()
    {
        string path = Path.Combine(_base, "locked.txt");
        File.WriteAllText(path, "stay");
        File.SetAttributes(path, FileAttributes.ReadOnly);

        Assert.Throws<UnauthorizedAccessException>(() => QZFiles.Delete(path));

        Assert.Equal("stay", File.ReadAllText(path));
        Assert.Empty(Lines);
    }

    [Fact]
    public void A_created_file_can_be_deleted_by_the_path_it_was_logged_with()
    {
        string folder = Path.Combine(_base, "round trip");
        QZFiles.Create(folder, "note.txt", "hi");
        // The path is cut out of the log message after its fixed prefix. This has to happen before
        // Delete, which logs a second line and would make Single throw.
        string logged = Lines.Single().message["QZFiles: Created file: ".Length..];

        QZFiles.Delete(logged);

        Assert.False(File.Exists(logged));
        Assert.Empty(Directory.GetFiles(folder));
    }
}
