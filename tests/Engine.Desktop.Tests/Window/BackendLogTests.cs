namespace Engine.Desktop.Tests;

/// <summary>The backend is made before its engine: what it says before then must reach the engine's log, in order, and nothing is lost.</summary>
public sealed class BackendLogTests
{
    [Fact]
    public void Lines_said_before_the_engine_is_attached_reach_its_log_in_order_and_later_ones_go_straight_there()
    {
        var log = new BackendLog();
        log.Warning("early warning");
        log.Error("early error");

        using var engine = new TestEngine();
        Assert.Empty(engine.logs);
        log.Attach(engine.host.backendLink);
        log.Warning("late warning");

        Assert.Equal(new[] { (LogType.Warning, "early warning"), (LogType.Error, "early error"), (LogType.Warning, "late warning") }, engine.logs);
        Assert.Equal(engine.host.backendLink, log.engine);
    }

    [Fact]
    public void Lines_written_from_workers_before_the_attach_are_all_kept()
    {
        var log = new BackendLog();
        Parallel.For(0, 200, i => log.Warning($"picture {i}"));

        using var engine = new TestEngine();
        log.Attach(engine.host.backendLink);
        engine.Frame(); // lines from other threads are delivered on the main thread

        Assert.Equal(200, engine.logs.Count(l => l.type == LogType.Warning && l.message.StartsWith("picture ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_engine_a_backend_is_attached_to_is_the_one_it_paces_and_logs_for_whichever_engine_is_current()
    {
        using var first = new TestEngine();
        using var second = new TestEngine();
        // `second` is now current on this thread; the first engine's link still speaks for the first.
        Application.targetFrameRate = 24;
        var link = first.host.backendLink;
        Assert.Equal(60, link.targetFrameRate);
        link.Log(LogType.Warning, "for the first");
        Assert.Contains((LogType.Warning, "for the first"), first.logs);
        Assert.DoesNotContain((LogType.Warning, "for the first"), second.logs);
    }
}
