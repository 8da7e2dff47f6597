namespace Engine;

/// <summary>
/// One game process per data folder: an advisory lock on a file in the folder, held while the game runs.
/// The operating system drops the lock when the process ends in any way, so a crash leaves a file that
/// no longer locks anything and the next start takes it over.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "running.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        this.path = path;
    }

    public string path { get; }

    /// <summary>The lock, or null when another process holds it (the folder is in use).</summary>
    public static DataFolderLock? TryAcquire(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        FileStream? unowned = OpenExclusive(path);
        try
        {
            if (unowned is null) return null;
            WriteHolder(unowned);
            var held = new DataFolderLock(unowned, path);
            unowned = null;
            return held;
        }
        finally
        {
            // Anything unexpected while writing the note must not leave the folder locked by a lost stream.
            unowned?.Dispose();
        }
    }

    /// <summary>The lock file opened for this process alone, or null when another process has it open.</summary>
    private static FileStream? OpenExclusive(string path)
    {
        try
        {
            // FileShare.None is an exclusive lock on the open file: flock on Unix, a share lock on Windows.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    // Who holds it, for a person who finds the file.
    private static void WriteHolder(FileStream stream)
    {
        try
        {
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock is what counts; the note inside is a courtesy.
        }
    }

    /// <summary>Releases the lock; the file stays (removing it could let two later starts lock different files).</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
