using System.Collections;

namespace Engine.Tests;

/// <summary>
/// Routine records are reused: a handle kept after its routine ended must never reach the routine that got
/// its record, starting and stopping allocate nothing once warm, and stopping one component's routines
/// leaves every other component's alone.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class RoutinePoolTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly List<string> _log = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Host : Behaviour { }

    private static Host MakeHost(string name = "Host") => new SceneObject(name).AddComponent<Host>();

    private IEnumerator Forever(string label)
    {
        while (true)
        {
            _log.Add(label);
            yield return null;
        }
    }

    private IEnumerator Once(string label)
    {
        _log.Add(label);
        yield return null;
    }

    [Fact]
    public void A_handle_kept_after_its_routine_ended_does_not_reach_the_routine_that_reuses_its_record()
    {
        var h = MakeHost();
        var old = h.StartCoroutine(Once("old"));
        _engine.Frame(3); // ended, and its record back in the pool
        Assert.False(old.isRunning);

        var fresh = h.StartCoroutine(Forever("fresh"));
        Assert.True(fresh.isRunning);
        Assert.NotEqual(old, fresh);
        h.StopCoroutine(old);
        _log.Clear();
        _engine.Frame();
        Assert.Equal(new[] { "fresh" }, _log);
        Assert.True(fresh.isRunning);
        Assert.False(old.isRunning);
    }

    [Fact]
    public void Yielding_a_stale_handle_goes_on_at_once()
    {
        var h = MakeHost();
        var old = h.StartCoroutine(Once("old"));
        _engine.Frame(3);
        h.StartCoroutine(Forever("reuser"));
        h.StartCoroutine(WaitFor(old));
        Assert.Contains("waited", _log);
    }

    private IEnumerator WaitFor(Coroutine other)
    {
        yield return other;
        _log.Add("waited");
    }

    [Fact]
    public void Stopping_one_components_routines_leaves_the_others_running()
    {
        var a = MakeHost("A");
        var b = MakeHost("B");
        a.StartCoroutine(Forever("a1"));
        a.StartCoroutine(Forever("a2"));
        b.StartCoroutine(Forever("b1"));
        var b2 = b.StartCoroutine(Forever("b2"));
        a.StopAllCoroutines();
        _log.Clear();
        _engine.Frame();
        Assert.Equal(new[] { "b1", "b2" }, _log.Order());

        // Stopping the newest, the oldest and the last of a component keeps its chain whole.
        b.StopCoroutine(b2);
        var b3 = b.StartCoroutine(Forever("b3"));
        _log.Clear();
        _engine.Frame();
        Assert.Equal(new[] { "b1", "b3" }, _log.Order());
        b.StopAllCoroutines();
        a.StartCoroutine(Forever("a3"));
        _log.Clear();
        _engine.Frame();
        Assert.Equal(new[] { "a3" }, _log);
        Assert.False(b3.isRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_waiting_on_another_components_routine_goes_on_when_that_one_is_stopped(bool stopAll)
    {
        var a = MakeHost("A");
        var b = MakeHost("B");
        var inner = b.StartCoroutine(Forever("inner"));
        a.StartCoroutine(WaitFor(inner));
        _engine.Frame();
        if (stopAll) b.StopAllCoroutines();
        else b.StopCoroutine(inner);
        Assert.Contains("waited", _log);
    }

    [Fact]
    public void A_stopped_waiter_is_not_resumed_when_the_routine_it_waited_on_ends_later()
    {
        var a = MakeHost("A");
        var b = MakeHost("B");
        var inner = b.StartCoroutine(Once("inner"));
        a.StartCoroutine(WaitFor(inner));
        a.StopAllCoroutines();
        a.StartCoroutine(Forever("a again")); // may take the stopped waiter's record
        _engine.Frame(3);
        Assert.DoesNotContain("waited", _log);
        Assert.Contains("a again", _log);
    }

    /// <summary>A routine that steps once a frame and can be rewound, so one object serves every start.</summary>
    private sealed class Rewindable : IEnumerator
    {
        public int steps;
        public object? Current => null;
        public bool MoveNext()
        {
            steps++;
            return true;
        }
        public void Reset() { }
    }

    [Fact]
    public void Starting_and_stopping_routines_allocates_nothing_once_warm()
    {
        var hosts = Enumerable.Range(0, 10).Select(i => MakeHost("H" + i)).ToArray();
        var routines = Enumerable.Range(0, 100).Select(_ => new Rewindable()).ToArray();
        var handles = new Coroutine[routines.Length];
        void Churn(int frame)
        {
            for (int i = 0; i < routines.Length; i++) handles[i] = hosts[i % hosts.Length].StartCoroutine(routines[i]);
            _engine.Frame();
            // Half by handle, the rest with their components.
            for (int i = 0; i < routines.Length; i += 2) hosts[i % hosts.Length].StopCoroutine(handles[i]);
            foreach (var h in hosts) h.StopAllCoroutines();
        }
        for (int f = 0; f < 20; f++) Churn(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 100; f++) Churn(f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(routines, r => Assert.Equal(240, r.steps)); // at start and once more in each frame
        Assert.All(handles, h => Assert.False(h.isRunning));
        Assert.Equal(0, bytes);
    }
}
