using Engine;
using QZLogging;
using Studio.Tests.Events;

namespace Studio.Tests.Logging;

/// <summary>A tester may leave a debug page or the console open while playing: neither may allocate per frame once warm.</summary>
[Collection(AllocationCollection.Name)]
public sealed class DebugPagesAllocationTests
{
    // The fewest bytes of three stretches of frames: a page that allocates per frame shows it in every one,
    // while a one-off (a list that grows once, seen now and then in a full test run) shows in one at most.
    private static long BytesOver(EngineHost host, int frames)
    {
        host.RunFrames(30);
        long fewest = long.MaxValue;
        for (int stretch = 0; stretch < 3; stretch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(frames);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    [Fact]
    public void The_open_events_page_allocates_nothing_per_frame()
    {
        using var w = new HubWorld(a => a.project["custom_code_debug"] = "true").Started();
        GuiPointer.Press(w.world.host, w.world.backend, "QZEvents");
        GuiPointer.Press(w.world.host, w.world.backend, "AD API");

        Assert.Equal(0, BytesOver(w.world.host, 120));
        Assert.Contains("Interstitial", GuiPointer.Texts(w.world.backend));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shown_console_with_sixty_lines_allocates_nothing_per_frame(bool collapsed)
    {
        using var w = new ConsoleWorld(consoleFields: collapsed ? ", \"isCollapsed\": true" : "");
        w.Taps(6);
        w.Type(ConsoleWorld.Password);
        for (int i = 0; i < 60; i++) PlatformLog.Log("message number " + (i % 20));

        Assert.Equal(0, BytesOver(w.world.host, 120));
        Assert.Contains(GuiPointer.Texts(w.world.backend), t => t.EndsWith("message number 1", StringComparison.Ordinal));
    }
}
