using Engine;

namespace QZLogging;

/// <summary>
/// The on-screen log console's log store, which the tagged logger fills: every captured message
/// (<see cref="logs"/>) and one record per distinct message (<see cref="collapsedLogs"/>), each bounded by
/// <see cref="lineSize"/>. The store is process-wide so it outlives scene changes and is filled before any
/// console component exists. The window itself is in the console's other file.
/// </summary>
public partial class QZLoggerConsole : Behaviour
{
    /// <summary>One captured message. Two records are equal when their message and stack trace are equal.</summary>
    public struct Log : IEquatable<Log>
    {
        /// <summary>"[" + date-time + "] ", or empty.</summary>
        public string timestamp;
        public string message;
        public string stackTrace;

        /// <summary>A log kind: Error 0, Assert 1, Warning 2, Log 3, Exception 4.</summary>
        public int type;

        /// <summary>1 in <see cref="logs"/>; in <see cref="collapsedLogs"/> the number of equal records of <see cref="logs"/> when last updated.</summary>
        public int logCount;

        public Log(string timestamp, string message, string stackTrace, int type, int logCount)
        {
            this.timestamp = timestamp;
            this.message = message;
            this.stackTrace = stackTrace;
            this.type = type;
            this.logCount = logCount;
        }

        public readonly bool Equals(Log other) =>
            string.Equals(message, other.message, StringComparison.Ordinal)
            && string.Equals(stackTrace, other.stackTrace, StringComparison.Ordinal);

        public override readonly bool Equals(object? obj) => obj is Log other && Equals(other);

        public override readonly int GetHashCode() => HashCode.Combine(message, stackTrace);

        public static bool operator ==(Log left, Log right) => left.Equals(right);

        public static bool operator !=(Log left, Log right) => !left.Equals(right);

        public override readonly string ToString() => timestamp + message;
    }

    /// <summary>Every captured message, oldest first; none until the first capture.</summary>
    public static List<Log>? logs
    {
        get => RunContext.Peek<QZLoggerConsoleRunState>()?.logs;
        set => RunContext.Get<QZLoggerConsoleRunState>().logs = value;
    }

    /// <summary>One record per distinct message, in order of first capture; none until the first capture.</summary>
    public static List<Log>? collapsedLogs
    {
        get => RunContext.Peek<QZLoggerConsoleRunState>()?.collapsedLogs;
        set => RunContext.Get<QZLoggerConsoleRunState>().collapsedLogs = value;
    }

    /// <summary>The most records each list keeps.</summary>
    public static int lineSize
    {
        get => RunContext.Peek<QZLoggerConsoleRunState>()?.lineSize ?? 300;
        set => RunContext.Get<QZLoggerConsoleRunState>().lineSize = value;
    }

    /// <summary>The console runs under the plugin host (set by the host).</summary>
    public static bool customCodeEnable
    {
        get => RunContext.Peek<QZLoggerConsoleRunState>()?.customCodeEnable ?? default;
        set => RunContext.Get<QZLoggerConsoleRunState>().customCodeEnable = value;
    }

    /// <summary>The plugin host has finished its start-up (set by the host).</summary>
    public static bool customCodeIsInit
    {
        get => RunContext.Peek<QZLoggerConsoleRunState>()?.customCodeIsInit ?? default;
        set => RunContext.Get<QZLoggerConsoleRunState>().customCodeIsInit = value;
    }

    /// <summary>The single console component, or none.</summary>
    public static QZLoggerConsole? Instance
    {
        get => RunContext.Peek<QZLoggerConsoleRunState>()?.instance;
        set => RunContext.Get<QZLoggerConsoleRunState>().instance = value;
    }

    /// <summary>Empties both lists of the store where they exist.</summary>
    public static void ClearLogs()
    {
        logs?.Clear();
        collapsedLogs?.Clear();
    }
}

/// <summary>The log console's process-wide members: its store, its switches, its pictures and password.</summary>
public sealed class QZLoggerConsoleRunState
{
    public bool amLoggerEnable;
    public bool ccEnableConsole;
    public int ccFontSize;
    public int ccLineSize;
    public Sprite? checkboxTrueImage;
    public Sprite? checkboxFalseImage;

    /// <summary>The build's console password, read once (null when the setting is missing).</summary>
    public string? consolePassword;
    public bool passwordRead;

    public List<QZLoggerConsole.Log>? logs;
    public List<QZLoggerConsole.Log>? collapsedLogs;
    public int lineSize = 300;
    public bool customCodeEnable;
    public bool customCodeIsInit;
    public QZLoggerConsole? instance;
}
