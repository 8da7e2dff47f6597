/*
 * Opens a folder listing, lets the player walk up and down through it, and reports the file they
 * pick. ShowDialog chooses a starting folder and hands it to LoadDirectory, which rebuilds the
 * popup's rows and the matching list of paths. A chosen row comes back through the listener added
 * in Start to OnFileItemClick, which either loads another folder or runs the callbacks. Folders
 * are compared as plain strings, so their paths have to be written alike, trailing separator
 * included. The last folder lives in the settings store, while the roots are kept in the run's
 * state.
 */
using Engine;

namespace KissGame.UI;

/// <summary>
/// A file picker in a <see cref="ListPopup"/>: a ".." row to go up, the folder's readable, visible
/// subfolders, then its files (only those with one of <see cref="extensions"/> when any are given).
/// Choosing a file hands its full path to every callback of <see cref="onFileSelected"/>; choosing a
/// folder opens it. The folder shown last is kept in the settings store and shown again next time.
/// </summary>
public class FileDialogExt : Behaviour
{
    public const string LAST_FILE_PATH_KEY = "last_file_path";
    public const string UP_ROW = "..";
    private const string Tag = "FileDialogExt: ";

    public Button? openButton;
    public ListPopup? dialogPopup;
    public RootPathType rootType = RootPathType.None;
    public bool restrictByRootPath = true;
    public bool savePreviousPath = true;
    public bool closeAfterSelection = true;
    public string[] extensions = Array.Empty<string>();

    public List<Action<string>> onFileSelected = new();
    /// <summary>
    /// Runs parallel to the popup's rows: paths[i] describes row i, the up row included.
    /// </summary>
    public List<PathInfo> paths = new();

    private Action? _show;
    private Action<int, string>? _onRow;
    private string _shown = "";

    /// <summary>The folder the rows describe.</summary>
    public string shownFolder => _shown;

    /// <summary>The top-most existing folder above the app's data folder, found on first use.</summary>
    public static string absRootPath => GetAbsoluteRootPath();

    /// <summary>Where the roots are in this run; the platform's own folders unless a game or test set others.</summary>
    public static UserFolders userFolders
    {
        get
        {
            var run = RunContext.Get<FileDialogRunState>();
            return run.userFolders ??= UserFolders.ForPlatform(Application.platform);
        }
        set => RunContext.Get<FileDialogRunState>().userFolders = value;
    }

    protected override void Start()
    {
        if (IsAlive(openButton))
        {
            _show = ShowDialog;
            openButton.onClick.AddListener(_show);
        }
        if (IsAlive(dialogPopup))
        {
            // The handler reads the field at each call, so it sees the new list assigned below; an
            // index outside the list is ignored.
            _onRow = (index, text) =>
            {
                if (index >= 0 && index < paths.Count) OnFileItemClick(text, paths[index]);
            };
            dialogPopup.onItemSelected.AddListener(_onRow);
        }
        paths = new List<PathInfo>();
    }

    protected override void OnDestroy()
    {
        // Removal needs the same delegate instance that was added, hence the fields; they stay
        // null when Start linked nothing.
        if (_show is not null && IsAlive(openButton)) openButton.onClick.RemoveListener(_show);
        if (_onRow is not null && IsAlive(dialogPopup)) dialogPopup.onItemSelected.RemoveListener(_onRow);
    }

    public static string GetRootPath(RootPathType rootPathType) => UserFolders.WithSeparator(userFolders.For(rootPathType));

    public void ShowDialog()
    {
        var start = GetRootPath(rootType);
        var folder = start;
        if (savePreviousPath)
        {
            folder = Settings.GetString(LAST_FILE_PATH_KEY, start);
            // Only a folder inside the start folder: a saved one elsewhere would walk past the restriction.
            if (!folder.StartsWith(start, StringComparison.Ordinal)) folder = start;
        }
        // The saved folder may have been deleted since. The start folder is not tested here: if it
        // cannot be read, LoadDirectory logs that and lists no folders or files.
        if (!Directory.Exists(folder)) folder = start;
        LoadDirectory(folder, false);
        dialogPopup?.panel?.OpenPanel(false);
    }

    public void OnFileItemClick(string name, PathInfo info)
    {
        if (name != UP_ROW && info.isFile)
        {
            if (!File.Exists(info.path))
            {
                PlatformLog.LogWarning(Tag + "the file " + info.path + " is no longer there; the list is read again, choose another file");
                LoadDirectory(_shown, true);
                return;
            }
            if (closeAfterSelection) dialogPopup?.panel?.ClosePanel();
            // Iterates over a copy, so a callback may add or remove callbacks while the loop runs;
            // one that throws is logged and the rest still run.
            foreach (var callback in onFileSelected.ToArray())
            {
                try { callback(info.path); }
                catch (Exception e) { PlatformLog.LogException(e, "file dialog onFileSelected callback"); }
            }
            return;
        }
        LoadDirectory(info.path, true);
    }

    public void LoadDirectory(string path, bool resetScroll)
    {
        _shown = path;
        Settings.SetString(LAST_FILE_PATH_KEY, path);
        var popup = IsAlive(dialogPopup) ? dialogPopup : null;
        // Without a list there is nothing to fill, so an empty one is requested and then read
        // back. With no popup at all, only the paths are collected.
        if (popup is not null && popup.entries is null) popup.ResetEntries(Array.Empty<string>());
        var entries = popup?.entries;
        entries?.Clear();
        paths.Clear();

        bool atStart = path == GetRootPath(rootType);
        // The up row is left out at the start folder when restricted, and at the absolute root in
        // either case. It is added before the disk is read, so an unreadable folder can still be
        // left.
        if (!(atStart && restrictByRootPath) && path != GetAbsoluteRootPath()) Add(entries, UP_ROW, new PathInfo(false, UpFolder(path)));

        string[] folders, files;
        try
        {
            // Both listings share one try: if the second fails, the folders already found are
            // dropped too.
            folders = Directory.GetDirectories(path);
            files = Directory.GetFiles(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            PlatformLog.LogWarning(Tag + "cannot read the folder " + path + " (" + e.Message + "); go up or choose another folder");
            folders = files = Array.Empty<string>();
        }
        foreach (var folder in folders)
            if (CheckFolder(folder)) Add(entries, GetName(folder), new PathInfo(false, UserFolders.WithSeparator(folder)));
        foreach (var file in files)
        {
            if (extensions.Length > 0 && !HasExtension(file)) continue;
            Add(entries, GetName(file), new PathInfo(true, file));
        }
        if (resetScroll && popup is not null)
        {
            popup.ResetEntries();
            if (IsAlive(popup.scroll)) popup.scroll.verticalNormalizedPosition = 1f;
        }
    }

    private void Add(List<string>? entries, string name, PathInfo info)
    {
        entries?.Add(name);
        paths.Add(info);
    }

    /// <summary>
    /// Matches by case-sensitive suffix: ".txt" accepts "a.txt" but not "a.TXT". Empty endings are
    /// skipped, since they would match every name.
    /// </summary>
    private bool HasExtension(string file)
    {
        if (!file.Contains('.', StringComparison.Ordinal)) return false;
        foreach (var ending in extensions)
            if (!string.IsNullOrEmpty(ending) && file.EndsWith(ending, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The folder above: trailing separators removed, cut after the last separator, ending with one.</summary>
    public static string UpFolder(string path)
    {
        var sep = Path.DirectorySeparatorChar;
        var trimmed = path.TrimEnd(sep);
        int last = trimmed.LastIndexOf(sep);
        // With '/' as separator, "/a/b/" is trimmed to "/a/b" and cut to "/a/". For "/" the
        // trimmed text is empty, no separator is found, and "/" comes back unchanged.
        var up = last < 0 ? trimmed : trimmed[..(last + 1)];
        return up.EndsWith(sep) ? up : up + sep;
    }

    public static string GetAbsoluteRootPath()
    {
        var run = RunContext.Get<FileDialogRunState>();
        if (run.absRootPath is { } known) return known;
        // UpFolder cuts only at the platform's separator, so forward slashes are converted first.
        var current = Application.persistentDataPath.Replace('/', Path.DirectorySeparatorChar);
        while (true)
        {
            var up = UpFolder(current);
            // Ends at the top, where UpFolder returns its own input, or below the first parent
            // that does not exist or cannot be seen.
            if (up == current || !Directory.Exists(up)) break;
            current = up;
        }
        return run.absRootPath = current;
    }

    public string GetName(string path)
    {
        var trimmed = path.TrimEnd(Path.DirectorySeparatorChar);
        int last = trimmed.LastIndexOf(Path.DirectorySeparatorChar);
        return last < 0 ? trimmed : trimmed[(last + 1)..];
    }

    public bool CheckFolder(string path)
    {
        if (GetName(path).StartsWith('.')) return false;
        try
        {
            // The listing is made only to see whether it throws; its result is discarded.
            Directory.GetDirectories(path);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
