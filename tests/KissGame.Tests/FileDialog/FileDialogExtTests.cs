/*
 * Opens the game's file dialog on the temporary tree of FileDialogWorld and checks what it lists,
 * where it leads and what it reports. A test calls Open, taps rows by their text, and then
 * compares the visible rows, the shown folder, the logs and the paths collected in _chosen. The
 * last shown folder is kept in Settings, so within one test a later Open depends on the earlier
 * ones. Folder paths end with a separator throughout and file paths do not.
 */
using Engine;
using KissGame.UI;
using TestSupport;
using static KissGame.Tests.FileDialog.FileDialogWorld;

namespace KissGame.Tests.FileDialog;

/// <summary>The file dialog over a temporary storage tree, driven by taps on its rows through the pointer router.</summary>
public sealed class FileDialogExtTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test has its own tree, engine and empty
    /// list of chosen paths.
    /// </summary>
    private readonly FileDialogWorld _world = new();
    private readonly List<string> _chosen = new();

    public FileDialogExtTests() => _world.dialog.onFileSelected.Add(path => _chosen.Add(path));

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The properties are set before ShowDialog so that the first listing already obeys them. The
    /// 0.6 seconds let the popup open before a test reads or taps its rows. No extensions means any
    /// file.
    /// </summary>
    private void Open(RootPathType root, bool restrict = true, params string[] extensions)
    {
        _world.dialog.rootType = root;
        _world.dialog.restrictByRootPath = restrict;
        _world.dialog.extensions = extensions;
        _world.dialog.ShowDialog();
        _world.Seconds(0.6);
    }

    /// <summary>
    /// Puts a separator after each name: Storage("Documents", "Sub") is the storage path followed
    /// by Documents/Sub/ on Unix. The storage path itself already ends with one.
    /// </summary>
    private string Storage(params string[] names) => _world.storage + string.Concat(names.Select(n => n + Path.DirectorySeparatorChar));

    /// <summary>
    /// Each row holds the root, the endings asked for, the folders expected and the files expected.
    /// With ".png", Pictures shows p.png and drops q.jpg and r.
    /// </summary>
    public static TheoryData<RootPathType, string[], string[], string[]> Listings => new()
    {
        // hidden and unreadable folders left out; hidden files listed as any file
        { RootPathType.Documents, Array.Empty<string>(), new[] { "Sub" }, new[] { "a.txt", "b.xml", "noext", ".hidden.xml" } },
        // one ending: other endings and names without a "." are left out
        { RootPathType.Documents, new[] { ".xml" }, new[] { "Sub" }, new[] { "b.xml", ".hidden.xml" } },
        { RootPathType.Pictures, new[] { ".png" }, Array.Empty<string>(), new[] { "p.png" } },
        { RootPathType.Music, Array.Empty<string>(), new[] { "Rock" }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Listings))]
    public void A_root_opens_without_an_up_row_folders_first(RootPathType root, string[] extensions, string[] folders, string[] files)
    {
        Open(root, true, extensions);
        Assert.True(_world.panel.isShowing);
        Assert.Equal(Storage(root.ToString()), _world.dialog.shownFolder);
        // Showing a folder is enough to store it as the last one; no file has to be chosen.
        Assert.Equal(Storage(root.ToString()), Settings.GetString(FileDialogExt.LAST_FILE_PATH_KEY));
        var rows = _world.rows;
        // the file system's own order within each group
        Assert.Equal(folders.Order(StringComparer.Ordinal), rows.Take(folders.Length).Order(StringComparer.Ordinal));
        // Everything after the folder rows must be a file. For Documents without endings that is
        // row 0 for Sub and rows 1 to 4 for the files, so a stray ".." at the top would break both
        // comparisons.
        Assert.Equal(files.Order(StringComparer.Ordinal), rows.Skip(folders.Length).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Folders_come_before_files_and_each_row_has_its_path()
    {
        Open(RootPathType.Documents);
        var paths = _world.dialog.paths;
        Assert.Equal(_world.rows.Count, paths.Count);
        // Here this is 1, as Sub is the only folder. Were no file listed it would be -1: Take
        // gives nothing, Skip gives the whole list, and the second check fails on the folder.
        int firstFile = paths.FindIndex(p => p.isFile);
        Assert.All(paths.Take(firstFile), p => Assert.False(p.isFile));
        Assert.All(paths.Skip(firstFile), p => Assert.True(p.isFile));
        Assert.Contains(new PathInfo(false, Storage("Documents", "Sub")), paths);
        Assert.Contains(new PathInfo(true, Path.Combine(_world.storage, "Documents", "b.xml")), paths);
    }

    [UnreadableFolderFact]
    public void A_folder_without_read_rights_is_left_out_and_checks_false()
    {
        // If the folder had not been made, its absence from the rows would prove nothing.
        Assert.True(_world.lockedMade);
        Open(RootPathType.Documents);
        Assert.DoesNotContain("Locked", _world.rows);
        Assert.False(_world.dialog.CheckFolder(Path.Combine(_world.storage, "Documents", "Locked")));
        Assert.True(_world.dialog.CheckFolder(Path.Combine(_world.storage, "Documents", "Sub")));
        // This folder can be read; it is refused for its leading dot.
        Assert.False(_world.dialog.CheckFolder(Path.Combine(_world.storage, "Documents", ".secret")));
    }

    [UnreadableFolderFact]
    public void Opening_an_unreadable_folder_says_so_once_and_leaves_the_way_up()
    {
        Open(RootPathType.None);
        // Called directly because the listing leaves Locked out, so there is no row to tap.
        _world.dialog.LoadDirectory(Storage("Documents", "Locked"), true);
        _world.Frame();
        Assert.Equal(new[] { ".." }, _world.rows);
        Assert.Single(_world.logs, l => l.message.StartsWith("FileDialogExt: cannot read the folder", StringComparison.Ordinal));
        _world.TapRow("..");
        Assert.Equal(Storage("Documents"), _world.dialog.shownFolder);
        Assert.Contains("Sub", _world.rows);
    }

    [Fact]
    public void Choosing_a_folder_opens_it_and_the_up_row_comes_back()
    {
        Open(RootPathType.Documents);
        _world.TapRow("Sub");
        Assert.Equal(Storage("Documents", "Sub"), _world.dialog.shownFolder);
        Assert.Equal(new[] { "..", "c.xml" }, _world.rows);
        Assert.True(_world.panel.isShowing);
        _world.TapRow("..");
        Assert.Equal(Storage("Documents"), _world.dialog.shownFolder);
        // Documents is the root of this restricted dialog, so the way up ends here, though the
        // folder has a parent on the disk.
        Assert.DoesNotContain("..", _world.rows);
    }

    [Fact]
    public void Choosing_a_file_closes_the_dialog_and_calls_each_callback_once_with_its_full_path()
    {
        var second = new List<string>();
        // A second listener beside the one from the constructor shows that each of them gets the
        // path, once.
        _world.dialog.onFileSelected.Add(second.Add);
        Open(RootPathType.Documents);
        _world.TapRow("Sub");
        _world.TapRow("c.xml");
        _world.Seconds(0.6);
        var full = Path.Combine(_world.storage, "Documents", "Sub", "c.xml");
        Assert.Equal(new[] { full }, _chosen);
        Assert.Equal(new[] { full }, second);
        Assert.False(_world.panel.isShowing);
    }

    [Fact]
    public void A_file_removed_while_shown_says_so_once_and_the_list_is_read_again()
    {
        Open(RootPathType.Documents);
        // Deleted after the listing was read, so the row is still on screen and can be tapped.
        File.Delete(Path.Combine(_world.storage, "Documents", "a.txt"));
        _world.TapRow("a.txt");
        Assert.Empty(_chosen);
        Assert.True(_world.panel.isShowing);
        Assert.DoesNotContain("a.txt", _world.rows);
        Assert.Single(_world.logs, l => l.message.StartsWith("FileDialogExt: the file ", StringComparison.Ordinal) && l.message.Contains("a.txt", StringComparison.Ordinal));
        // The dialog must stay usable after the failed choice: the next tap on an existing file
        // goes through.
        _world.TapRow("b.xml");
        Assert.Single(_chosen);
    }

    [Fact]
    public void Without_the_restriction_the_start_folder_has_an_up_row_that_leads_out()
    {
        Open(RootPathType.Pictures, restrict: false);
        // The same folder opened with the restriction has no such row.
        Assert.Equal("..", _world.rows[0]);
        _world.TapRow("..");
        Assert.Equal(_world.storage, _world.dialog.shownFolder);
        Assert.Contains("Documents", _world.rows);
    }

    [Fact]
    public void At_the_top_most_folder_there_is_no_up_row_even_unrestricted()
    {
        // The top is the root of the drive or file system that holds the data folder, "/" on Unix.
        var top = FileDialogExt.GetAbsoluteRootPath();
        Assert.Equal(Path.GetPathRoot(Path.GetFullPath(Application.persistentDataPath)), top);
        _world.dialog.restrictByRootPath = false;
        _world.dialog.LoadDirectory(top, true);
        _world.Frame();
        // Checked first, so that reading row 0 cannot fail on an empty list.
        Assert.NotEmpty(_world.rows);
        Assert.NotEqual("..", _world.rows[0]);
    }

    /// <summary>
    /// The leading empty name gives a leading separator, so on Unix the first case is
    /// /sdcard/Music/Rock/ to /sdcard/Music/. A doubled separator at the end gives the same result,
    /// and the root leads to itself.
    /// </summary>
    public static TheoryData<string, string> Ups => new()
    {
        { Folder("", "sdcard", "Music", "Rock"), Folder("", "sdcard", "Music") },
        { Folder("", "sdcard", "Music", "Rock") + Path.DirectorySeparatorChar, Folder("", "sdcard", "Music") },
        { Path.DirectorySeparatorChar.ToString(), Path.DirectorySeparatorChar.ToString() },
    };

    [Theory]
    [MemberData(nameof(Ups))]
    public void Up_folder_cuts_the_last_name(string path, string up) => Assert.Equal(up, FileDialogExt.UpFolder(path));

    [Fact]
    public void The_last_folder_is_shown_again_next_time_unless_it_is_outside_or_gone()
    {
        Open(RootPathType.Documents);
        _world.TapRow("Sub");
        // Closed without a choice, yet Sub must be remembered.
        _world.panel.ClosePanel();
        _world.Seconds(0.6);
        Open(RootPathType.Documents);
        Assert.Equal(Storage("Documents", "Sub"), _world.dialog.shownFolder);

        _world.panel.ClosePanel();
        _world.Seconds(0.6);
        // This folder exists but lies outside the Documents root, so the dialog falls back to the
        // root.
        Settings.SetString(FileDialogExt.LAST_FILE_PATH_KEY, Storage("Music", "Rock"));
        Open(RootPathType.Documents);
        Assert.Equal(Storage("Documents"), _world.dialog.shownFolder);

        _world.panel.ClosePanel();
        _world.Seconds(0.6);
        // This one lies inside the root but does not exist, which leads to the same fallback.
        Settings.SetString(FileDialogExt.LAST_FILE_PATH_KEY, Storage("Documents", "Gone"));
        Open(RootPathType.Documents);
        Assert.Equal(Storage("Documents"), _world.dialog.shownFolder);
    }
}
