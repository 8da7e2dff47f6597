namespace KissGame.Tests.FileDialog;

/// <summary>
/// A folder this process cannot list: one without read rights, or, for a process that reads every
/// folder regardless of rights (root), a link to a system folder that still refuses it.
/// </summary>
internal static class UnreadableFolder
{
    private const string RefusingSystemFolder = "/proc/1/map_files";

    /// <summary>Makes `name` under `parent` unreadable to this process; false when nothing here can be.</summary>
    public static bool TryMake(string parent, string name)
    {
        var path = Path.Combine(parent, name);
        if (OperatingSystem.IsWindows()) return false;
        Directory.CreateDirectory(path);
        File.SetUnixFileMode(path, UnixFileMode.None);
        if (!CanList(path)) return true;
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(path);
        if (!Directory.Exists(RefusingSystemFolder) || CanList(RefusingSystemFolder)) return false;
        Directory.CreateSymbolicLink(path, RefusingSystemFolder);
        return true;
    }

    /// <summary>Gives a folder made by <see cref="TryMake"/> its rights back, so it can be deleted.</summary>
    public static void Release(string parent, string name)
    {
        var path = Path.Combine(parent, name);
        var info = new DirectoryInfo(path);
        if (!info.Exists) return;
        if (info.LinkTarget is not null) { info.Delete(); return; }
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public static bool available { get; } = Probe();

    private static bool Probe()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kissgame-files-probe", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try { return TryMake(dir, "x"); }
        finally
        {
            Release(dir, "x");
            Directory.Delete(dir, recursive: true);
        }
    }

    private static bool CanList(string path)
    {
        try
        {
            Directory.GetDirectories(path);
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }
}

/// <summary>A test that needs a folder this process cannot read; skipped, saying why, where none can be made.</summary>
public sealed class UnreadableFolderFactAttribute : FactAttribute
{
    public UnreadableFolderFactAttribute()
    {
        if (!UnreadableFolder.available) Skip = "no folder here refuses this process (it reads every folder whatever its rights)";
    }
}
