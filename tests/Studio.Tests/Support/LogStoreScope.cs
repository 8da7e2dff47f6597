using QZLogging;

namespace Studio.Tests;

/// <summary>The console's log store is process-wide: each test starts from its initial state and leaves it so.</summary>
public sealed class LogStoreScope : IDisposable
{
    public LogStoreScope() => Reset();

    public void Dispose() => Reset();

    private static void Reset()
    {
        QZLoggerConsole.logs = null;
        QZLoggerConsole.collapsedLogs = null;
        QZLoggerConsole.lineSize = 300;
        QZLoggerConsole.customCodeEnable = false;
        QZLoggerConsole.customCodeIsInit = false;
        QZLoggerConsole.Instance = null;
    }
}
