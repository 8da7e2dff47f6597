/*
 * Exercises how code learns that configuration reading is over, and how the reader component keeps
 * itself single. Each test first builds a ReaderRun, which supplies the engine and captures its
 * log, then registers callbacks through isParseEnd or directly on Init, and then creates the
 * reader. With both local files present, the end comes within the first frame after creation, so
 * one RunFrames(1), or StartReader, separates "before the end" from "after the end". Callbacks,
 * instance and isInit are static on QZParseJsonConfig, so the tests observe them without holding
 * the reader.
 */
using Engine;
using QZConfigsParser;

namespace Studio.Tests.Config;

/// <summary>Callers waiting for the end of reading, and the reader as a single persistent component.</summary>
public class EndOfReadingTests
{
    [Fact]
    public void Callers_registered_before_the_end_run_once_in_registration_order()
    {
        using var run = new ReaderRun();
        var order = new List<string>();
        QZParseJsonConfig.isParseEnd(() => order.Add("first"));
        QZParseJsonConfig.Init += () => order.Add("direct");
        // The direct Init subscription sits between two isParseEnd calls, so the expected order
        // shows that both ways of registering feed one list.
        QZParseJsonConfig.isParseEnd(() => order.Add("third"));

        QZParseJsonConfig.CreateReader();
        Assert.Empty(order); // reading starts before the reader's first frame, not when it is made
        run.host.RunFrames(1);
        Assert.Equal(["first", "direct", "third"], order);
        Assert.True(QZParseJsonConfig.isInit);

        // Further frames must leave the count at 3, because the end is a single event and not
        // something repeated per frame.
        run.host.RunFrames(5);
        Assert.Equal(3, order.Count);
    }

    [Fact]
    public void A_caller_registered_after_the_end_runs_at_once_inside_the_call()
    {
        using var run = new ReaderRun();
        run.StartReader();
        int before = 0;
        bool ranInside = false;
        // Subscribing to Init directly after the end does nothing at once, unlike isParseEnd,
        // which checks for the finished state; the count therefore stays 0.
        QZParseJsonConfig.Init += () => before++;

        QZParseJsonConfig.isParseEnd(() => ranInside = true);
        Assert.True(ranInside);

        // Registered after the end, it is not kept: nothing runs it again.
        run.host.RunFrames(3);
        Assert.Equal(0, before);
    }

    [Fact]
    public void A_removed_caller_does_not_run()
    {
        using var run = new ReaderRun();
        int kept = 0, removed = 0;
        // Held in a variable because removal needs an equal delegate; a second lambda with the
        // same body would not match the registered one.
        Action drop = () => removed++;
        QZParseJsonConfig.isParseEnd(() => kept++);
        QZParseJsonConfig.isParseEnd(drop);
        QZParseJsonConfig.Init -= drop;

        run.StartReader();
        Assert.Equal((1, 0), (kept, removed));
    }

    [Fact]
    public void A_failing_caller_is_logged_and_the_others_still_run()
    {
        using var run = new ReaderRun();
        var order = new List<string>();
        QZParseJsonConfig.isParseEnd(() => order.Add("before"));
        QZParseJsonConfig.isParseEnd(() => throw new InvalidOperationException("plugin broke"));
        QZParseJsonConfig.isParseEnd(() => order.Add("after"));

        run.StartReader();

        Assert.Equal(["before", "after"], order);
        Assert.Contains(run.logs, l => l.type == LogType.Exception && l.message.Contains("plugin broke", StringComparison.Ordinal));
        // An exception in a callback is only logged; it must not end the application.
        Assert.False(run.host.quitRequested);

        // The immediate path has to catch as well: an exception escaping isParseEnd here would
        // fail the test before the log is checked.
        QZParseJsonConfig.isParseEnd(() => throw new InvalidOperationException("late plugin broke"));
        Assert.Contains(run.logs, l => l.type == LogType.Exception && l.message.Contains("late plugin broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_caller_registering_another_from_inside_the_end_gets_it_run_at_once()
    {
        using var run = new ReaderRun();
        var order = new List<string>();
        QZParseJsonConfig.isParseEnd(() =>
        {
            order.Add("outer");
            // Runs while the end is still being announced, so the finished state must already be
            // visible to isParseEnd at this point.
            QZParseJsonConfig.isParseEnd(() => order.Add("inner"));
        });

        run.StartReader();
        Assert.Equal(["outer", "inner"], order);
    }

    [Fact]
    public void No_callback_is_ignored()
    {
        using var run = new ReaderRun();
        // None is passed once before the end and once after it, covering both the registering path
        // and the immediate one.
        QZParseJsonConfig.isParseEnd(null);
        run.StartReader();
        QZParseJsonConfig.isParseEnd(null);
        Assert.Empty(run.Errors());
    }

    [Fact]
    public void The_reader_becomes_the_persistent_instance_on_its_named_object()
    {
        using var run = new ReaderRun();
        var reader = run.StartReader();

        Assert.Same(reader, QZParseJsonConfig.instance);
        Assert.Equal("QZConfigsParser", reader.sceneObject.name);
        Assert.True(reader.sceneObject.isPersistent);
    }

    [Fact]
    public void A_second_reader_destroys_its_object_and_reads_nothing()
    {
        using var run = new ReaderRun();
        // Set before the first read, so that its header line is logged and can be counted below: a
        // second read would add another.
        QZParseJsonConfig.printDebug = true;
        var first = run.StartReader();
        int ends = 0;
        QZParseJsonConfig.Init += () => ends++;

        var second = QZParseJsonConfig.CreateReader();
        run.host.RunFrames(1);

        Assert.True(second.sceneObject.isDestroyed);
        Assert.False(first.sceneObject.isDestroyed);
        Assert.Same(first, QZParseJsonConfig.instance);
        Assert.Single(run.Lines(), l => l == "qz_builds.txt parse:");
        Assert.Equal(0, ends);
    }

    [Fact]
    public void Two_readers_made_in_one_frame_read_once()
    {
        using var run = new ReaderRun();
        int ends = 0;
        QZParseJsonConfig.isParseEnd(() => ends++);
        var first = QZParseJsonConfig.CreateReader();
        // Both exist before either has started; the first one made wins, and the other's object is
        // destroyed without a second end.
        var second = QZParseJsonConfig.CreateReader();
        run.host.RunFrames(1);

        Assert.Same(first, QZParseJsonConfig.instance);
        Assert.True(second.sceneObject.isDestroyed);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void EnsureReader_makes_one_reader_however_many_plugins_ask()
    {
        using var run = new ReaderRun();
        var made = QZParseJsonConfig.EnsureReader();
        Assert.Same(made, QZParseJsonConfig.EnsureReader()); // not started yet, still the same
        run.host.RunFrames(1);

        Assert.Same(made, QZParseJsonConfig.instance);
        Assert.Same(made, QZParseJsonConfig.EnsureReader());
        Assert.Single(EngineObject.FindObjectsOfType<QZParseJsonConfig>());
    }
}
