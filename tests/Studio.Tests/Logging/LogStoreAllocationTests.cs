using QZLogging;

namespace Studio.Tests.Logging;

/// <summary>A full log store takes a line it has seen before, as the same string, without allocating.</summary>
[Collection(AllocationCollection.Name)]
public sealed class LogStoreAllocationTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly QZLogger _logger = QZLogger.Logger;

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("TUTA", "", "TUTA")]
    [InlineData("[06/11/2024 21:05:09] TUTA", "[06/11/2024 21:05:09] ", "TUTA")]
    public void Storing_a_repeated_line_in_a_full_store_allocates_nothing(string line, string timestamp, string message)
    {
        // Full lists, and the line stored once so its split is known.
        for (int i = 0; i < QZLoggerConsole.lineSize + 10; i++) _logger.HandleLog("filler " + i, "", 3);
        _logger.HandleLog(line, "", 3);

        // The fewest of three stretches: the runtime's own first-run work shows in one, a real cost in all.
        long fewest = long.MaxValue;
        for (int stretch = 0; stretch < 3; stretch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) _logger.HandleLog(line, "", 3);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        var last = QZLoggerConsole.logs![^1];
        Assert.Equal((timestamp, message), (last.timestamp, last.message));
        Assert.Equal(QZLoggerConsole.lineSize, QZLoggerConsole.logs.Count);
    }

    [Fact]
    public void Lines_that_take_turns_beyond_the_remembered_few_still_split_each_as_its_own()
    {
        var lines = Enumerable.Range(0, 12).Select(i => $"[06/11/2024 21:05:{i:00}] step {i}").ToArray();
        for (int round = 0; round < 3; round++)
            foreach (var line in lines) _logger.HandleLog(line, "", 3);

        var logs = QZLoggerConsole.logs!;
        for (int i = 0; i < lines.Length; i++)
        {
            var record = logs[logs.Count - lines.Length + i];
            Assert.Equal(($"[06/11/2024 21:05:{i:00}] ", $"step {i}"), (record.timestamp, record.message));
        }
        Assert.Equal(3, QZLoggerConsole.collapsedLogs!.Single(r => r.message == "step 5").logCount);
    }
}
