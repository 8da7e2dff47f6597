namespace Engine;

/// <summary>Whether the player's data folder can hold the settings and the log, asked before anything opens.</summary>
public static class DataFolder
{
    /// <summary>Null when the folder exists (or was made) and can be written; otherwise why not, in a few words.</summary>
    public static string? Problem(string path)
    {
        try
        {
            if (File.Exists(path)) return "it is a file, not a folder";
            Directory.CreateDirectory(path);
            // A folder can exist and still refuse new files (read-only disk, another owner).
            var probe = Path.Combine(path, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message.TrimEnd('.');
        }
    }
}
