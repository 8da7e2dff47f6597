namespace Engine;

/// <summary>The platform log: messages with a severity, written to the console and the log file, and heard by listeners on the main thread.</summary>
public static class PlatformLog
{
    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null", "");
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", "");
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", Environment.StackTrace);
    public static void LogAssertion(object? message) => Write(LogType.Assert, message?.ToString() ?? "Null", Environment.StackTrace);

    /// <summary>Logs an exception as one line "Type: message" (with where it happened), its stack trace alongside.</summary>
    public static void LogException(Exception exception, string? context = null)
    {
        var line = $"{exception.GetType().Name}: {exception.Message}";
        if (context is not null) line += $" (in {context})";
        Write(LogType.Exception, line, exception.StackTrace ?? "");
    }

    /// <summary>Every message, with its stack trace (empty for plain messages) and severity; always on the main thread.</summary>
    public static event Action<string, string, LogType> messageReceived
    {
        add => EngineHost.Require().log.messageReceived += value;
        remove
        {
            var host = EngineHost.Current;
            if (host is not null) host.log.messageReceived -= value;
        }
    }

    /// <summary>The file this run logs to, or null when it could not be opened.</summary>
    public static string? logFilePath => EngineHost.Current?.log.logFilePath;

    private static void Write(LogType type, string message, string stack)
    {
        var host = EngineHost.Current;
        if (host is not null) host.log.Write(type, message, stack);
        else if (type == LogType.Log) Console.Out.WriteLine(message);
        else Console.Error.WriteLine($"[{type}] {message}");
    }
}
