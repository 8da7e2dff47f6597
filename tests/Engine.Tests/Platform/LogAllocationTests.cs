/*
 * Checks that writing a log line allocates no managed memory once the log is warm, with a file and
 * five listeners attached. The listeners' count and the file's lines are checked too, so that
 * dropped lines cannot pass for free ones.
 */
namespace Engine.Tests;

[Collection(AllocationCollection.Name)]
public sealed class LogAllocationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-log-alloc", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which must not fail the
        // test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_line_logged_to_the_file_and_to_several_listeners_allocates_nothing()
    {
        var file = Path.Combine(_dir, "log.txt");
        int heard = 0;
        using (var log = new LogHub(file, console: false))
        {
            // Several listeners, as the game has (console, tagged logger, crash reporter...).
            for (int i = 0; i < 5; i++) log.messageReceived += (_, _, _) => heard++;
            // One-time allocations of the first writes fall here, before the counter is read.
            for (int i = 0; i < 20; i++) log.Write(LogType.Warning, "warming up", "");
            log.FlushFile();

            // Counts this thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) log.Write(LogType.Log, "TUTA", "");
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            log.FlushFile();

            Assert.Equal(0, bytes);
            // Five listeners, each hearing 20 + 200 lines.
            Assert.Equal(5 * 220, heard);
        }
        var lines = File.ReadAllLines(file);
        Assert.Equal(220, lines.Length);
        // The time stamp is still written: "HH:mm:ss.fff Log: TUTA".
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d Log: TUTA$", lines[^1]);
    }
}
