/*
 * Exercises the two kinds of event: ProcessEvent, which holds plain callbacks, and UiEvent, which
 * runs designer listeners found by component and method name before its runtime callbacks.
 * Listeners write into lists, and the tests compare those lists to prove both which calls were
 * made and in what order. The nested Target component supplies the methods that designer listeners
 * look up. A TestEngine lives for the length of each test, and its logs show what became of a
 * callback's exception.
 */
namespace Engine.Tests;

public sealed class EventTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own engine and
    /// Dispose ends it.
    /// </summary>
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Process_event_calls_in_subscription_order_and_survives_a_throwing_callback()
    {
        var ev = new ProcessEvent<int>();
        var seen = new List<string>();
        ev.Raise(1); // nobody listens: nothing happens
        ev.Add(v => seen.Add($"a{v}"));
        // Sits between two good listeners, so "b7" in the result proves the raise went on past the
        // exception, which ends up in the log once.
        ev.Add(_ => throw new InvalidOperationException("bad listener"));
        ev.Add(v => seen.Add($"b{v}"));
        ev.Raise(7);
        Assert.Equal(new[] { "a7", "b7" }, seen);
        Assert.Single(_engine.logs, l => l.type == LogType.Exception);
    }

    [Fact]
    public void Removing_takes_out_the_last_subscription_of_that_callback()
    {
        var ev = new ProcessEvent();
        int count = 0;
        Action inc = () => count++;
        ev.Add(inc);
        ev.Add(inc);
        ev.Remove(inc);
        ev.Raise();
        Assert.Equal(1, count);
        // One subscription is left at this point, so the second of these two calls finds nothing
        // to remove and must do no harm.
        ev.Remove(inc);
        ev.Remove(inc);
        ev.Raise();
        Assert.Equal(1, count);
        Assert.Equal(0, ev.count);
    }

    [Fact]
    public void Changes_during_a_raise_apply_from_the_next_raise()
    {
        var ev = new ProcessEvent();
        var seen = new List<string>();
        Action late = () => seen.Add("late");
        // The first raise adds late but does not run it. The second raise runs "first", which adds
        // late once more, and then only the copy from the first raise, which gives three entries
        // in all.
        ev.Add(() => { seen.Add("first"); ev.Add(late); });
        ev.Raise();
        Assert.Equal(new[] { "first" }, seen);
        ev.Raise();
        Assert.Equal(new[] { "first", "first", "late" }, seen);
    }

    /// <summary>
    /// Listeners find these methods by name through a string, so renaming one breaks tests that the
    /// compiler will not point to.
    /// </summary>
    public sealed class Target : Behaviour
    {
        public readonly List<string> calls = new();
        public void Open() => calls.Add("Open");
        public void Say(string s) => calls.Add("Say " + s);
        /// <summary>
        /// The invariant culture keeps 0.5 from being written as "0,5" on some machines.
        /// </summary>
        public void Volume(float v) => calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Volume {v}"));
        public static readonly List<string> staticCalls = new();
        public static void GoHome() => staticCalls.Add("GoHome");
    }

    [Fact]
    public void A_designer_listener_may_call_a_public_static_method()
    {
        var so = new SceneObject("T");
        so.AddComponent<Target>();
        // The list is static and outlives a test, so earlier entries must be cleared first.
        Target.staticCalls.Clear();
        var ev = new UiEvent();
        Assert.True(ev.AddPersistentListener(new PersistentListener(so, nameof(Target), "GoHome"), out _));
        ev.Invoke();
        Assert.Equal(new[] { "GoHome" }, Target.staticCalls);
    }

    [Fact]
    public void Ui_event_runs_designer_listeners_then_runtime_ones_and_clearing_keeps_the_designer_ones()
    {
        var so = new SceneObject("T");
        var t = so.AddComponent<Target>();
        var ev = new UiEvent();
        Assert.True(ev.AddPersistentListener(new PersistentListener(so, nameof(Target), "Open"), out _));
        Assert.True(ev.AddPersistentListener(new PersistentListener(so, nameof(Target), "Say", "hi"), out _));
        ev.AddListener(() => t.calls.Add("runtime"));
        ev.Invoke();
        Assert.Equal(new[] { "Open", "Say hi", "runtime" }, t.calls);
        Assert.Equal(2, ev.GetPersistentEventCount());
        Assert.Equal("Say", ev.GetPersistentMethodName(1));

        // Removes just the runtime callback; the two designer listeners still answer the next
        // Invoke.
        ev.RemoveAllListeners();
        t.calls.Clear();
        ev.Invoke();
        Assert.Equal(new[] { "Open", "Say hi" }, t.calls);
    }

    [Fact]
    public void Ui_event_with_a_value_passes_it_to_dynamic_listeners()
    {
        var so = new SceneObject("T");
        var t = so.AddComponent<Target>();
        var ev = new UiEvent<float>();
        // No fixed argument is given: passEventValue hands the 0.5 from Invoke to Volume.
        Assert.True(ev.AddPersistentListener(new PersistentListener(so, nameof(Target), "Volume", passEventValue: true), out _));
        ev.AddListener(v => t.calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"runtime {v}")));
        ev.Invoke(0.5f);
        Assert.Equal(new[] { "Volume 0.5", "runtime 0.5" }, t.calls);
    }

    /// <summary>
    /// Missing is not a method of Target at all, while Say exists but takes a string, so the number
    /// 3 does not fit. Both give the same reason.
    /// </summary>
    [Theory]
    [InlineData("Missing", null, "no public method")]
    [InlineData("Say", 3, "no public method")]
    public void A_listener_whose_method_does_not_fit_is_refused_with_the_reason(string method, object? arg, string reason)
    {
        var so = new SceneObject("T");
        so.AddComponent<Target>();
        var ev = new UiEvent();
        Assert.False(ev.AddPersistentListener(new PersistentListener(so, nameof(Target), method, arg), out var problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.Equal(0, ev.GetPersistentEventCount());
    }

    [Fact]
    public void A_listener_on_a_destroyed_target_is_skipped()
    {
        var so = new SceneObject("T");
        var t = so.AddComponent<Target>();
        var ev = new UiEvent();
        ev.AddPersistentListener(new PersistentListener(so, nameof(Target), "Open"), out _);
        // Destroys at once, so the target is already gone when Invoke runs. The C# object t can
        // still be reached, which lets the test read its calls.
        EngineObject.DestroyImmediate(so);
        ev.Invoke();
        Assert.Empty(t.calls);
    }
}
