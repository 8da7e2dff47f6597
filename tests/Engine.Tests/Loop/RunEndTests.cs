/*
 * Checks what happens to live objects and to EngineHost.Current when a TestEngine is disposed.
 * Make builds a scene object with a Recorder on it, whose lines go to the static Recorder.journal.
 * Each test makes its engine first, then its objects if it needs them, disposes an engine and
 * reads the journal, the logs or the current host.
 */
namespace Engine.Tests;

/// <summary>The end of a run: closing the engine ends every object as a scene change would.</summary>
public sealed class RunEndTests
{
    /// <summary>
    /// The object is deactivated before AddComponent, so a recorder on an inactive object is not
    /// awoken as it is added.
    /// </summary>
    private static Recorder Make(string name, Transform? parent = null, bool active = true)
    {
        var so = new SceneObject(name);
        if (parent is not null) so.transform.SetParent(parent);
        if (!active) so.SetActive(false);
        return so.AddComponent<Recorder>();
    }

    [Fact]
    public void Closing_the_engine_disables_then_destroys_every_awoken_component_the_persistent_ones_too_once()
    {
        var engine = new TestEngine();
        var journal = Recorder.journal;
        var room = Make("Room");
        Make("Chair", room.transform);
        var kept = Make("Kept");
        EngineObject.DontDestroyOnLoad(kept.sceneObject);
        Make("Hidden", active: false); // never awoken: nothing to end
        engine.Frame();
        // Skips the lines of awakening and of the first frame, so that only the closing is
        // compared.
        int mark = journal.Count;

        engine.Dispose();
        engine.Dispose();

        // Room and Chair are both disabled before either is destroyed, and Kept follows with its
        // own pair. The exact list also fails if the second Dispose ends anything again.
        Assert.Equal(new[]
        {
            "Room.OnDisable@1", "Chair.OnDisable@1", "Room.OnDestroy@1", "Chair.OnDestroy@1",
            "Kept.OnDisable@1", "Kept.OnDestroy@1",
        }, journal.Skip(mark));
        Assert.False(EngineObject.IsAlive(room));
        Assert.False(EngineObject.IsAlive(kept));
        Assert.Null(EngineHost.Current);
    }

    [Fact]
    public void A_component_that_throws_as_it_ends_does_not_keep_the_others_from_ending()
    {
        var engine = new TestEngine();
        var journal = Recorder.journal;
        new SceneObject("Bad").AddComponent<ThrowsOnDestroy>();
        Make("Good");
        engine.Frame();

        engine.Dispose();

        Assert.Contains("Good.OnDestroy@1", journal);
        Assert.Contains(engine.logs, l => l.type == LogType.Exception && l.message.Contains("on the way out", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_one_engine_leaves_the_current_engine_current()
    {
        using var first = new TestEngine();
        using var second = new TestEngine();
        Assert.Same(second.host, EngineHost.Current);
        // The older engine closes while the newer one is current, so Dispose may clear Current
        // only when it is its own host.
        first.Dispose();
        Assert.Same(second.host, EngineHost.Current);
    }

    private sealed class ThrowsOnDestroy : Behaviour
    {
        protected override void OnDestroy() => throw new InvalidOperationException("on the way out");
    }
}
