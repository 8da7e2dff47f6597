/*
 * Checks how the engine's clocks move as a test host feeds them frames of a chosen length. Advance
 * runs frames for a span of seconds, at 60 a second unless told otherwise, and the static Time
 * class is then read. Time.timeScale is shared static state, so tests set it only after the engine
 * is built.
 */
namespace Engine.Tests;

public sealed class TimeTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class TickCounter : Behaviour
    {
        public int ticks;
        public float lastFixedDelta;
        protected override void FixedUpdate()
        {
            ticks++;
            // Inside FixedUpdate, Time.deltaTime is the fixed step and not the length of the
            // frame.
            lastFixedDelta = Time.deltaTime;
        }
    }

    /// <summary>
    /// The step is 0.02 s of game time, so a real second holds 50 * timeScale ticks whatever the
    /// frame rate.
    /// </summary>
    [Theory]
    [InlineData(1f, 60.0, 50)]
    [InlineData(0.5f, 60.0, 25)]
    [InlineData(0f, 60.0, 0)]
    [InlineData(1f, 144.0, 50)]
    [InlineData(1f, 30.0, 50)]
    [InlineData(2f, 60.0, 100)]
    public void Physics_ticks_per_real_second(float timeScale, double fps, int expected)
    {
        var counter = new SceneObject("Counter").AddComponent<TickCounter>();
        _engine.Frame(); // Start
        // Drops any tick from the starting frame.
        counter.ticks = 0;
        Time.timeScale = timeScale;
        _engine.host.Advance(1.0, 1.0 / fps);
        Assert.Equal(expected, counter.ticks);
        if (expected > 0) Assert.Equal(0.02f, counter.lastFixedDelta, 5);
    }

    [Fact]
    public void Game_time_follows_the_scale_and_unscaled_time_does_not()
    {
        _engine.host.Advance(1.0);
        Time.timeScale = 0.25f;
        _engine.host.Advance(2.0);
        // 1 s at full speed plus 2 s at a quarter gives 1.5.
        Assert.Equal(1.5f, Time.time, 3);
        Assert.Equal(3f, Time.unscaledTime, 3);
        Assert.Equal(3f, Time.realtimeSinceStartup, 3);
        Assert.Equal(180, Time.frameCount);
    }

    [Fact]
    public void A_stalled_frame_advances_game_time_by_at_most_a_quarter_second()
    {
        _engine.Frame();
        double before = Time.time;
        _engine.host.RunFrames(1, frameSeconds: 3.0);
        Assert.Equal(0.25, Time.time - before, 3);
        Assert.Equal(3.0, Time.unscaledDeltaTime, 3);
    }

    [Fact]
    public void Time_since_level_load_restarts_with_each_scene()
    {
        using var assets = new SceneFixture().Scene("One", """{"objects": []}""").Build();
        using var engine = new TestEngine(assets.path);
        engine.host.Advance(1.0);
        SceneManager.LoadScene("One");
        engine.Frame();
        engine.host.Advance(0.5);
        // The loading frame is not counted: 0.517 would round to 0.52 and fail.
        Assert.Equal(0.5f, Time.timeSinceLevelLoad, 2);
        Assert.True(Time.time > 1.4f);
    }

    [Fact]
    public void Negative_time_scale_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1);
    }
}
