/*
 * Checks steps scheduled by method name on a component: when they run, how they repeat, and what
 * ends them. Each test adds a Steps component to a new object, schedules Ping or Pong, moves the
 * engine's clock with Advance or Frame, and then reads the calls list. Time moves only through
 * those engine calls, so no test waits in real time.
 */
namespace Engine.Tests;

public sealed class InvokeTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Steps : Behaviour
    {
        public readonly List<string> calls = new();
        public void Ping() => calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Ping@{Time.time:0.00}"));
        private void Pong() => calls.Add("Pong");
    }

    private Steps Make() => new SceneObject("S").AddComponent<Steps>();

    [Fact]
    public void Invoke_runs_once_after_the_delay_in_game_time()
    {
        var s = Make();
        s.Invoke(nameof(Steps.Ping), 1f);
        Assert.True(s.IsInvoking(nameof(Steps.Ping)));
        _engine.host.Advance(0.9);
        Assert.Empty(s.calls);
        // 0.9 + 0.2 = 1.1 seconds, just past the delay of 1.
        _engine.host.Advance(0.2);
        Assert.Single(s.calls);
        Assert.False(s.IsInvoking(nameof(Steps.Ping)));
        _engine.host.Advance(2);
        Assert.Single(s.calls);
    }

    [Fact]
    public void Private_methods_can_be_invoked_by_name()
    {
        var s = Make();
        s.Invoke("Pong", 0f);
        _engine.Frame();
        Assert.Equal(new[] { "Pong" }, s.calls);
    }

    [Fact]
    public void Repeating_uses_the_first_delay_then_the_period()
    {
        var s = Make();
        s.InvokeRepeating(nameof(Steps.Ping), 0.5f, 1f);
        // Runs fall at 0.5, 1.5 and 2.5; the next would be at 3.5, beyond the 3.2 advanced.
        _engine.host.Advance(3.2);
        Assert.Equal(new[] { "Ping@0.50", "Ping@1.50", "Ping@2.50" }, s.calls);
    }

    [Fact]
    public void Delayed_steps_stop_while_the_time_scale_is_zero()
    {
        var s = Make();
        s.Invoke(nameof(Steps.Ping), 0.5f);
        Time.timeScale = 0;
        _engine.host.Advance(5);
        Assert.Empty(s.calls);
        Time.timeScale = 1;
        _engine.host.Advance(0.6);
        Assert.Single(s.calls);
    }

    [Fact]
    public void Cancel_by_name_or_all()
    {
        var s = Make();
        s.Invoke(nameof(Steps.Ping), 0.5f);
        s.InvokeRepeating("Pong", 0.1f, 0.1f);
        s.CancelInvoke("Pong");
        // Ping is still pending, so cancelling Pong by name must not clear it.
        Assert.True(s.IsInvoking());
        _engine.host.Advance(1);
        Assert.Equal(new[] { "Ping@0.50" }, s.calls);
        s.InvokeRepeating("Pong", 0.1f, 0.1f);
        s.Invoke(nameof(Steps.Ping), 0.1f);
        s.CancelInvoke();
        Assert.False(s.IsInvoking());
        _engine.host.Advance(1);
        // The one entry is the Ping from the first half; neither step scheduled since has run.
        Assert.Single(s.calls);
    }

    [Fact]
    public void Steps_end_with_their_component()
    {
        var s = Make();
        s.InvokeRepeating(nameof(Steps.Ping), 0.1f, 0.1f);
        _engine.host.Advance(0.25);
        // Counted rather than fixed, since only growth after Destroy matters.
        int before = s.calls.Count;
        EngineObject.Destroy(s);
        _engine.host.Advance(1);
        Assert.Equal(before, s.calls.Count);
        Assert.False(s.IsInvoking());
    }

    [Fact]
    public void An_unknown_method_logs_one_error_and_runs_nothing()
    {
        var s = Make();
        s.Invoke("Nope", 0f);
        _engine.Frame(2);
        Assert.Single(_engine.Errors, e => e.Contains("Steps.Nope", StringComparison.Ordinal));
        Assert.False(s.IsInvoking());
    }
}
