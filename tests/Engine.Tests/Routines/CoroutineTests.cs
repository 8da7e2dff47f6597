/*
 * Tests when coroutines start, wait, resume and end. The routines write to the shared _log, and
 * the tests compare it with what should have run so far. StartCoroutine runs a routine up to its
 * first yield within the call; after that it moves on only when the test runs frames with Frame or
 * lets time pass with Advance. Tests that care only about later steps clear the log first.
 */
using System.Collections;

namespace Engine.Tests;

public sealed class CoroutineTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly List<string> _log = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Empty on purpose: it only gives the routines a component to run on.
    /// </summary>
    private sealed class Host : Behaviour { }

    private Host MakeHost() => new SceneObject("Host").AddComponent<Host>();

    /// <summary>
    /// Writes one entry before the wait and one after it, so a log of two entries means the routine
    /// has resumed.
    /// </summary>
    private IEnumerator Waits(object instruction, string label)
    {
        _log.Add($"{label} start");
        yield return instruction;
        _log.Add($"{label} resumed at {Time.unscaledTime:0.00}");
    }

    [Fact]
    public void Runs_to_the_first_yield_at_once_and_resumes_on_the_next_frame()
    {
        var h = MakeHost();
        // Yielding null means waiting for the next frame.
        h.StartCoroutine(Waits(null!, "next"));
        Assert.Equal(new[] { "next start" }, _log);
        _engine.Frame();
        Assert.Equal(2, _log.Count);
    }

    /// <summary>
    /// The wait is 1 second. Game time is the advance times the scale: 1.5 × 0.5 = 0.75 is too
    /// short, 2.1 × 0.5 = 1.05 is enough, and at scale 0 it never ends. The real-time waits finish
    /// after 1.05 at any scale.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1.0, true)]
    [InlineData(1f, false, 0.9, false)]
    [InlineData(0.5f, false, 1.5, false)]
    [InlineData(0.5f, false, 2.1, true)]
    [InlineData(0f, false, 5.0, false)]
    [InlineData(0f, true, 1.05, true)]
    [InlineData(0.5f, true, 1.05, true)]
    public void Game_time_waits_follow_the_scale_real_time_waits_do_not(float scale, bool realtime, double advance, bool resumed)
    {
        var h = MakeHost();
        _engine.Frame();
        Time.timeScale = scale;
        object wait = realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
        h.StartCoroutine(Waits(wait, "w"));
        _engine.host.Advance(advance);
        Assert.Equal(resumed, _log.Count == 2);
    }

    private IEnumerator Outer()
    {
        _log.Add("outer start");
        // Yields the enumerator itself, without StartCoroutine, so the inner routine runs as part
        // of this one.
        yield return Inner();
        _log.Add("outer after inner");
        yield return new WaitForSeconds(0.5f);
        _log.Add("outer done");
    }

    private IEnumerator Inner()
    {
        _log.Add("inner start");
        yield return new WaitForSeconds(1f);
        _log.Add("inner done");
    }

    [Fact]
    public void Nested_routines_run_in_order_and_the_outer_resumes_when_the_inner_ends()
    {
        var h = MakeHost();
        var co = h.StartCoroutine(Outer());
        Assert.Equal(new[] { "outer start", "inner start" }, _log);
        // Passing 1.05 seconds ends the inner 1-second wait and carries the outer routine into its
        // own 0.5-second wait, which the further 0.6 then covers.
        _engine.host.Advance(1.05);
        Assert.Equal(new[] { "outer start", "inner start", "inner done", "outer after inner" }, _log);
        Assert.True(co.isRunning);
        _engine.host.Advance(0.6);
        Assert.Equal("outer done", _log[^1]);
        Assert.False(co.isRunning);
    }

    [Fact]
    public void A_routine_can_wait_for_another_started_routine()
    {
        var h = MakeHost();
        // The inner routine is already running here and is waited for through its handle; "inner
        // start" appears once, so waiting does not start it again.
        var inner = h.StartCoroutine(Inner());
        h.StartCoroutine(WaitFor(inner));
        _engine.host.Advance(1.05);
        Assert.Equal(new[] { "inner start", "inner done", "waited" }, _log);
    }

    private IEnumerator WaitFor(Coroutine other)
    {
        yield return other;
        _log.Add("waited");
    }

    [Fact]
    public void Routines_end_with_their_component_and_when_the_object_is_deactivated()
    {
        var a = MakeHost();
        var b = MakeHost();
        a.StartCoroutine(Forever("a"));
        b.StartCoroutine(Forever("b"));
        _engine.Frame(2);
        // Destroys only the component, while the next line switches off a whole object; both must
        // end the routine.
        EngineObject.Destroy(a);
        b.sceneObject.SetActive(false);
        _engine.Frame(); // the destroy happens at the end of this frame
        // Routine "a" may still have written during the frame that destroyed it, so the log is
        // cleared only after that frame.
        _log.Clear();
        _engine.Frame(3);
        Assert.Empty(_log);
        b.sceneObject.SetActive(true);
        _engine.Frame();
        Assert.Empty(_log); // a deactivated object's routines do not come back
    }

    private IEnumerator Forever(string label)
    {
        while (true)
        {
            _log.Add(label);
            yield return null;
        }
    }

    [Fact]
    public void Stop_one_or_all()
    {
        var h = MakeHost();
        var one = h.StartCoroutine(Forever("one"));
        h.StartCoroutine(Forever("two"));
        h.StopCoroutine(one);
        // Both routines wrote an entry when they started, so the log is cleared to leave only what
        // the next frame adds.
        _log.Clear();
        _engine.Frame();
        Assert.Equal(new[] { "two" }, _log);
        h.StopAllCoroutines();
        _log.Clear();
        _engine.Frame();
        Assert.Empty(_log);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_with_one_error()
    {
        var h = MakeHost();
        h.sceneObject.SetActive(false);
        // The call still returns a handle, one that is not running, and the routine's body is not
        // entered at all.
        var co = h.StartCoroutine(Forever("x"));
        Assert.False(co.isRunning);
        Assert.Empty(_log);
        Assert.Single(_engine.Errors, e => e.Contains("inactive", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends()
    {
        var h = MakeHost();
        var co = h.StartCoroutine(Throws());
        // The routine gets past its first yield and throws when a frame resumes it, so the
        // exception must be caught by the engine and not reach the test.
        _engine.Frame(2);
        Assert.False(co.isRunning);
        Assert.Contains(_engine.logs, l => l.type == LogType.Exception && l.message.Contains("bad step", StringComparison.Ordinal));
    }

    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("bad step");
    }

    [Fact]
    public void Wait_until_a_condition()
    {
        var h = MakeHost();
        bool flag = false;
        h.StartCoroutine(Waits(new WaitUntil(() => flag), "until"));
        // The condition reads the captured variable, so three frames with it false leave only the
        // start entry, and the first frame after it turns true resumes the routine.
        _engine.Frame(3);
        Assert.Single(_log);
        flag = true;
        _engine.Frame();
        Assert.Equal(2, _log.Count);
    }
}
