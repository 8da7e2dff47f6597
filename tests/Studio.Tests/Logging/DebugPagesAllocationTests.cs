using Engine;
using QZLogging;
using Studio.Tests.Events;

namespace Studio.Tests.Logging;

/// <summary>A tester may leave a debug page or the console open while playing: neither may allocate per frame once warm.</summary>
[Collection(AllocationCollection.Name)]
public sealed class DebugPagesAllocationTests
{
    private static long BytesOver(EngineHost host, int frames)
    {
        host.RunFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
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
