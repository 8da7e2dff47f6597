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
    public static List<Log>? logs { get; set; }

    /// <summary>One record per distinct message, in order of first capture; none until the first capture.</summary>
    public static List<Log>? collapsedLogs { get; set; }

    /// <summary>The most records each list keeps.</summary>
    public static int lineSize { get; set; } = 300;

    /// <summary>The console runs under the plugin host (set by the host).</summary>
    public static bool customCodeEnable { get; set; }

    /// <summary>The plugin host has finished its start-up (set by the host).</summary>
    public static bool customCodeIsInit { get; set; }

    /// <summary>The single console component, or none.</summary>
    public static QZLoggerConsole? Instance { get; set; }

    /// <summary>Empties both lists of the store where they exist.</summary>
    public static void ClearLogs()
    {
        logs?.Clear();
        collapsedLogs?.Clear();
    }
}
