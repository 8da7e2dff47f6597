/*
 * Tests that RunContext keeps one state object per type for as long as an engine runs, creating it
 * in Get and only looking it up in Peek.
 */
namespace Engine.Tests;

public class RunContextTests
{
    private sealed class CounterRunState { public int count; }

    [Fact]
    public void StateIsMadeOnFirstUseAndKeptForTheRun()
    {
        using var engine = new TestEngine();
        Assert.Null(RunContext.Peek<CounterRunState>());
        RunContext.Get<CounterRunState>().count = 3;
        Assert.Same(RunContext.Get<CounterRunState>(), RunContext.Peek<CounterRunState>());
        // The static calls and the engine's own runContext must reach the same object.
        Assert.Equal(3, engine.host.runContext.State<CounterRunState>().count);
    }

    [Fact]
    public void ANewEngineIsACleanRun()
    {
        using (var first = new TestEngine()) RunContext.Get<CounterRunState>().count = 5;
        using var second = new TestEngine();
        Assert.Equal(0, RunContext.Get<CounterRunState>().count);
    }

    [Fact]
    public void WithoutAnEngineGetRefusesAndPeekFindsNothing()
    {
        // Creates and disposes an engine, so that none is running for the checks below.
        using (new TestEngine()) { }
        Assert.Null(RunContext.Peek<CounterRunState>());
        Assert.Throws<InvalidOperationException>(() => RunContext.Get<CounterRunState>());
    }
}
