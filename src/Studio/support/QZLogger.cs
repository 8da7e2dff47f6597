using System.Globalization;
using System.Text;
using Engine;

namespace QZLogging;

/// <summary>
/// A tagged logger: every line it writes starts with its tag ("Tallyfold: ", "QZNetwork: ") and goes to the
/// platform log with the matching severity. While the plugin host is starting up it also writes its own
/// lines into the console's log store, because the console cannot hear the platform log yet.
/// </summary>
public class QZLogger
{
    /// <summary>The general date-time form: 19 characters, month/day/year hour:minute:second.</summary>
    internal const string DATE_TIME_FORMAT = "MM/dd/yyyy HH:mm:ss";

    /// <summary>The shared logger with the empty tag; the console hooks its <see cref="HandleLog(string, string, int)"/> into the platform log.</summary>
    public static QZLogger Logger => RunContext.find is null ? new QZLogger() : RunContext.Get<QZLoggerRunState>().logger;

    /// <summary>The tag written before every message; empty by default.</summary>
    public string logPrefix = "";

    /// <summary>Working buffer of the line being built; replaced on every call.</summary>
    public StringBuilder logBuilder = new();

    // The last lines stored and how they split, by identity: a line logged again as the same string
    // (a step's fixed message) is stored without building its timestamp and message again.
    private readonly SplitLine[] _recentSplits = new SplitLine[RecentSplitCount];
    private int _nextSplit;
    private const int RecentSplitCount = 8;

    private struct SplitLine
    {
        public string? source;
        public string timestamp;
        public string message;
    }

    public QZLogger()
    {
    }

    /// <summary>A logger with this tag; a tag that does not end with a space gets one appended.</summary>
    public QZLogger(string? logPrefix)
    {
        if (string.IsNullOrEmpty(logPrefix)) return;
        this.logPrefix = logPrefix.EndsWith(' ') ? logPrefix : logPrefix + " ";
    }

    /// <summary>A new logger with this tag (every call makes a new one; callers keep theirs).</summary>
    public static QZLogger GetInstance(string? logPrefix) => new(logPrefix);

    public void Log(string? message) => Write(message, LogType.Log);

    public void LogWarning(string? message) => Write(message, LogType.Warning);

    public void LogError(string? message) => Write(message, LogType.Error);

    /// <summary>Writes the exception (without the tag); during the host's start-up also into the store.</summary>
    public void LogException(Exception? exception)
    {
        if (exception is null) return;
        try
        {
            PlatformLog.LogException(exception);
            if (CapturesDirectly) HandleLog(exception.ToString(), "", (int)LogType.Exception);
        }
        catch (Exception failure)
        {
            PlatformLog.LogException(failure);
        }
    }

    /// <summary>
    /// Stores one message in the console log store. The shape is the platform log stream's, with the kind as an integer.
    /// A message that starts with "[" + date-time + "] " is split into its timestamp and the rest.
    /// </summary>
    public void HandleLog(string logString, string stackTrace, int type)
    {
        logString ??= "";
        stackTrace ??= "";
        var all = QZLoggerConsole.logs ??= new List<QZLoggerConsole.Log>();
        var collapsed = QZLoggerConsole.collapsedLogs ??= new List<QZLoggerConsole.Log>();

        // The store may have been lowered below what it holds: shrink until there is room for one more.
        int limit = QZLoggerConsole.lineSize;
        TrimForOneMore(all, limit);
        TrimForOneMore(collapsed, limit);

        SplitRemembered(logString, out var timestamp, out var message);
        var record = new QZLoggerConsole.Log(timestamp, message, stackTrace, type, 1);
        all.Add(record);

        int equalCount = 0;
        foreach (var existing in all)
            if (existing.Equals(record)) equalCount++;

        int index = collapsed.IndexOf(record);
        if (index < 0)
        {
            collapsed.Add(new QZLoggerConsole.Log(timestamp, message, stackTrace, type, equalCount));
        }
        else
        {
            var first = collapsed[index];
            first.logCount = equalCount;
            collapsed[index] = first;
        }
    }

    /// <summary>The same as <see cref="HandleLog(string, string, int)"/>, in the exact shape of <see cref="PlatformLog.messageReceived"/>.</summary>
    public void HandleLog(string logString, string stackTrace, LogType type) => HandleLog(logString, stackTrace, (int)type);

    /// <summary>True while the host is starting up: the console runs under the host but cannot hear the platform log yet.</summary>
    private static bool CapturesDirectly => QZLoggerConsole.customCodeEnable && !QZLoggerConsole.customCodeIsInit;

    private void Write(string? message, LogType kind)
    {
        if (message is null) return;
        try
        {
            logBuilder = new StringBuilder(logPrefix.Length + message.Length + 24);
            if (IsDevelopmentEnvironment() && EngineObject.IsAlive(QZLoggerConsole.Instance))
                logBuilder.Append('[').Append(DateTime.Now.ToString(DATE_TIME_FORMAT, CultureInfo.InvariantCulture)).Append("] ");
            logBuilder.Append(logPrefix).Append(message);
            var line = logBuilder.ToString();

            switch (kind)
            {
                case LogType.Warning: PlatformLog.LogWarning(line); break;
                case LogType.Error: PlatformLog.LogError(line); break;
                default: PlatformLog.Log(line); break;
            }

            if (CapturesDirectly) HandleLog(line, "", (int)kind);
        }
        catch (Exception failure)
        {
            PlatformLog.LogException(failure);
        }
    }

    /// <summary>Running inside the development environment rather than on a device (no engine: not known, so no).</summary>
    private static bool IsDevelopmentEnvironment() => EngineHost.Current is not null && Application.isEditor;

    private void SplitRemembered(string logString, out string timestamp, out string message)
    {
        foreach (ref readonly var seen in _recentSplits.AsSpan())
            if (ReferenceEquals(seen.source, logString))
            {
                timestamp = seen.timestamp;
                message = seen.message;
                return;
            }
        SplitTimestamp(logString, out timestamp, out message);
        _recentSplits[_nextSplit] = new SplitLine { source = logString, timestamp = timestamp, message = message };
        _nextSplit = (_nextSplit + 1) % RecentSplitCount;
    }

    private static void TrimForOneMore(List<QZLoggerConsole.Log> list, int limit)
    {
        int excess = list.Count - Math.Max(limit, 1) + 1;
        if (excess > 0) list.RemoveRange(0, Math.Min(excess, list.Count));
    }

    /// <summary>Characters 2 to 20 read as a date-time: the timestamp is that date-time written again, the message what follows "] ".</summary>
    internal static void SplitTimestamp(string logString, out string timestamp, out string message)
    {
        const int DateLength = 19;
        const int PrefixLength = DateLength + 3; // "[" + date-time + "] "
        if (logString.Length > DateLength
            && DateTime.TryParseExact(logString.AsSpan(1, DateLength), DATE_TIME_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var when))
        {
            timestamp = "[" + when.ToString(DATE_TIME_FORMAT, CultureInfo.InvariantCulture) + "] ";
            message = logString.Length > PrefixLength ? logString.Substring(PrefixLength) : "";
            return;
        }
        timestamp = "";
        message = logString;
    }
}

/// <summary>The shared logger with the empty tag, one per run (its line buffer is not for two runs at once).</summary>
public sealed class QZLoggerRunState
{
    public readonly QZLogger logger = new();
}
