using System.Text;
using Engine;
using QZLogging;

namespace QZUtils;

/// <summary>
/// File helpers for games: write a text file (making its folder) and delete a file. Everything is static;
/// the component only exists so a scene can hold one persistent instance. Failures reach the caller.
/// </summary>
public class QZFiles : Behaviour
{
    internal const int WRITE_BUFFER_SIZE = 262144;

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The single component instance, or null when none is placed in a scene.</summary>
    public static QZFiles? Instance
    {
        get => RunContext.Peek<QZFilesRunState>()?.instance;
        private set => RunContext.Get<QZFilesRunState>().instance = value;
    }

    /// <summary>The utility's logger.</summary>
    public static QZLogger amLogger => RunContext.find is null ? QZLogger.GetInstance("QZFiles: ") : RunContext.Get<QZFilesRunState>().amLogger;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && IsAlive(Instance))
        {
            Destroy(sceneObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(sceneObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Writes `fileContent` as UTF-8 (no byte-order mark) to `filePath` + "/" + `fileName`, creating the folder
    /// with its parents. An existing file is replaced in one step: a failure leaves it as it was, never half
    /// written. `fileName` must be a plain file name (no folder part). A read-only file is not replaced.
    /// </summary>
    public static void Create(string filePath, string fileName, string fileContent)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        RequirePlainFileName(fileName);
        string path = filePath + "/" + fileName;

        Directory.CreateDirectory(filePath);
        if (Directory.Exists(path))
            throw new IOException($"Cannot write {path}: it is a folder.");
        if (File.Exists(path) && IsReadOnly(path))
            throw new UnauthorizedAccessException($"Cannot write {path}: the file is read-only.");

        string staging = Path.Combine(filePath, $".{fileName}.{Guid.NewGuid().ToString("N")[..8]}.tmp");
        try
        {
            using (var stream = new FileStream(staging, FileMode.CreateNew, FileAccess.Write, FileShare.None, WRITE_BUFFER_SIZE))
            using (var writer = new StreamWriter(stream, Utf8NoMark))
            {
                writer.Write(fileContent ?? "");
                writer.Flush();
                // On disk before the rename, so a power cut leaves the old file or the new one.
                stream.Flush(flushToDisk: true);
            }
            File.Move(staging, path, overwrite: true);
        }
        catch
        {
            TryDelete(staging);
            throw;
        }
        amLogger.Log("Created file: " + path);
    }

    /// <summary>Deletes the file at `path` if there is one (a read-only file is refused); logs what happened.</summary>
    public static void Delete(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (File.Exists(path))
        {
            if (IsReadOnly(path))
                throw new UnauthorizedAccessException($"Cannot delete {path}: the file is read-only.");
            File.Delete(path);
            amLogger.Log(path + " deleted successfully!");
        }
        else
        {
            amLogger.LogWarning(path + " not found!");
        }
    }

    /// <summary>The name is written inside the given folder, never beside or above it.</summary>
    private static void RequirePlainFileName(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        bool plain = fileName != "." && fileName != ".."
            && fileName.IndexOfAny(['/', '\\']) < 0
            && fileName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
            && !Path.IsPathRooted(fileName);
        if (!plain)
            throw new ArgumentException($"'{fileName}' is not a plain file name: name the folder in filePath and only the file in fileName.", nameof(fileName));
    }

    // Honoured on every platform alike (a plain rename or unlink would ignore it on Linux and macOS).
    private static bool IsReadOnly(string path) => (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>The file utility's instance and logger for this run.</summary>
public sealed class QZFilesRunState
{
    public QZFiles? instance;
    public readonly QZLogger amLogger = QZLogger.GetInstance("QZFiles: ");
}
