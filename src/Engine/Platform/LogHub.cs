using System.Collections.Concurrent;
using System.Text;

namespace Engine;

/// <summary>
/// Where one engine's log messages go: the console, the log file in the data folder, and the listeners,
/// which are always called on the main thread (messages from other threads wait for the next frame).
/// </summary>
internal sealed class LogHub : IDisposable
{
    private const int MaxNesting = 4;
    private readonly ConcurrentQueue<(string message, string stack, LogType type)> _queue = new();
    private readonly object _fileLock = new();
    private readonly bool _console;
    private readonly int _mainThread;
    private StreamWriter? _file;
    private bool _fileDirty;
    private int _nesting;

    public LogHub(string? logFile, bool console)
    {
        _console = console;
        _mainThread = Environment.CurrentManagedThreadId;
        if (logFile is not null) OpenFile(logFile);
    }

    public string? logFilePath { get; private set; }

    public event Action<string, string, LogType>? messageReceived;

    private void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path)) File.Move(path, Path.ChangeExtension(path, ".prev.txt"), overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
            logFilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Warning] The log file {path} could not be opened ({e.Message}); logging to the console only.");
        }
    }

    public void Write(LogType type, string message, string stack)
    {
        if (_console)
        {
            if (type == LogType.Log) Console.Out.WriteLine(message);
            else Console.Error.WriteLine($"[{type}] {message}");
        }
        lock (_fileLock)
        {
            if (_file is not null)
            {
                try
                {
                    // Formatted in place: a line logged during play allocates nothing.
                    Span<char> stamp = stackalloc char[16];
                    if (DateTime.Now.TryFormat(stamp, out int written, "HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture))
                        _file.Write(stamp[..written]);
                    _file.Write(' ');
                    _file.Write(NameOf(type));
                    _file.Write(": ");
                    _file.WriteLine(message);
                    if (stack.Length > 0) _file.WriteLine(stack);
                    _fileDirty = true;
                    if (type is LogType.Error or LogType.Exception or LogType.Assert) FlushFileLocked();
                }
                catch (IOException e) { StopFileLocked(e); }
            }
        }
        if (Environment.CurrentManagedThreadId == _mainThread) Deliver(message, stack, type);
        else _queue.Enqueue((message, stack, type));
    }

    // The names as the enum spells them, without boxing the value to ask it.
    private static string NameOf(LogType type) => type switch
    {
        LogType.Error => nameof(LogType.Error),
        LogType.Assert => nameof(LogType.Assert),
        LogType.Warning => nameof(LogType.Warning),
        LogType.Log => nameof(LogType.Log),
        LogType.Exception => nameof(LogType.Exception),
        _ => type.ToString(),
    };

    private void Deliver(string message, string stack, LogType type)
    {
        var handler = messageReceived;
        if (handler is null || _nesting >= MaxNesting) return;
        _nesting++;
        try
        {
            // Walked without copying the list of listeners, so a line allocates nothing however many listen.
            foreach (var d in Delegate.EnumerateInvocationList(handler))
            {
                try { d(message, stack, type); }
                catch (Exception e) when (_console)
                {
                    Console.Error.WriteLine($"[Exception] A log listener failed: {e.Message}");
                }
                catch (Exception)
                {
                    // A broken listener must not take the log down with it.
                }
            }
        }
        finally { _nesting--; }
    }

    /// <summary>Hands messages written on other threads to the listeners; called at the start of a frame.</summary>
    public void DeliverQueued()
    {
        while (_queue.TryDequeue(out var m)) Deliver(m.message, m.stack, m.type);
    }

    public void FlushFile()
    {
        lock (_fileLock)
        {
            try { FlushFileLocked(); }
            catch (IOException e) { StopFileLocked(e); }
        }
    }

    private void FlushFileLocked()
    {
        if (!_fileDirty || _file is null) return;
        _file.Flush();
        _fileDirty = false;
    }

    /// <summary>A log file that can no longer be written (a full disk) ends file logging; the game goes on.</summary>
    private void StopFileLocked(IOException e)
    {
        var file = _file;
        _file = null;
        _fileDirty = false;
        try { file?.Dispose(); }
        catch (IOException)
        {
            // What could not be written is lost either way.
        }
        Console.Error.WriteLine($"[Warning] The log file {logFilePath} could not be written ({e.Message.TrimEnd('.')}); logging goes on to the console only. Free some disk space, then restart the game to log to the file again.");
    }

    public void Dispose()
    {
        lock (_fileLock)
        {
            try { _file?.Flush(); }
            catch (IOException)
            {
                // A full disk at the end of the run loses only the last lines.
            }
            try { _file?.Dispose(); }
            catch (IOException)
            {
            }
            _file = null;
        }
    }
}
