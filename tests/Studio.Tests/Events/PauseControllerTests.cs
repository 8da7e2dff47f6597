/*
 * Boots a whole headless game per test and feeds the hub the ad messages the native side would
 * send, then reads the process-wide time scale, audio pause and PauseController state. An
 * impression stores the current scale and freezes the game, and a close puts the stored scale
 * back. Between the two a routine keeps re-applying the freeze, so tests step frames to let it
 * run. One test looks at the recording bridge instead, to see the pause and the resume arrive
 * there.
 */
using Engine;
using QZEvents;

namespace Studio.Tests.Events;

/// <summary>The game frozen from an interstitial's impression to its close, through the hub's message callbacks.</summary>
public sealed class PauseControllerTests
{
    private const string Impression = "{\"bannerType\":\"interstitial\",\"event\":\"imp\"}";
    private const string Close = "{\"bannerType\":\"interstitial\",\"event\":\"closed\"}";

    /// <summary>
    /// The setting goes into the host configuration before start-up, because it has to be there
    /// when the plug-in starts. Started then boots and runs two frames, so the hub is ready for
    /// messages.
    /// </summary>
    private static HubWorld AutoPaused(bool autoPause = true) => new HubWorld(a => a.host["qzEventsAutoPause"] = autoPause).Started();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void An_impression_stops_time_and_audio_and_the_close_restores_the_scale_the_game_had(float scale)
    {
        using var w = AutoPaused();
        Time.timeScale = scale;

        w.Deliver("onAdEvent", Impression);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.True(PauseController.needToPause);

        // Three frames pass while frozen, so the close must bring back the scale from before the
        // impression and not the 0 now in force.
        w.world.Frames(3);
        w.Deliver("onAdEvent", Close);
        Assert.Equal(scale, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.False(PauseController.needToPause);
    }

    [Fact]
    public void A_game_already_paused_by_its_own_popup_gets_the_older_scale_back_and_its_audio_unpaused()
    {
        // This first round leaves 0.75 as the stored scale. The second impression finds the scale
        // at 0 and must not store it, so its close returns to 0.75.
        using var w = AutoPaused();
        Time.timeScale = 0.75f;
        w.Deliver("onAdEvent", Impression);
        w.Deliver("onAdEvent", Close);

        // The game's own pause: time scale 0 and its audio paused before the next interstitial.
        Time.timeScale = 0f;
        AudioListener.pause = true;
        w.Deliver("onAdEvent", Impression);
        Assert.Equal(0.75f, PauseController.previousTimeScale);

        w.Deliver("onAdEvent", Close);
        Assert.Equal(0.75f, Time.timeScale);
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void Two_impressions_in_a_row_keep_the_first_stored_scale_and_a_lone_close_restores_the_start_value()
    {
        using var w = AutoPaused();
        // With no impression before it, the close falls back on the initial stored scale of 1.
        w.Deliver("onAdEvent", Close);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);

        Time.timeScale = 0.5f;
        w.Deliver("onAdEvent", Impression);
        // The scale is already 0 here. Storing it again would lose the 0.5 and leave the game
        // frozen after the close.
        w.Deliver("onAdEvent", Impression);
        w.Deliver("onAdEvent", Close);
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void A_scene_that_loads_during_the_interstitial_and_sets_the_time_scale_is_paused_again_within_a_frame_until_the_close()
    {
        using var w = AutoPaused();
        w.Deliver("onAdEvent", Impression);

        // The new scene sets the time scale as it loads (after the hub heard of the load).
        void Unfreeze(Scene scene, LoadSceneMode mode) => Time.timeScale = 1f;
        SceneManager.sceneLoaded += Unfreeze;
        SceneManager.LoadScene("Other");
        w.world.Frames(1); // the load lands at the end of this frame
        Assert.Equal(1f, Time.timeScale);
        // The hub's next tick comes after the load, and there the running routine sets the scale
        // back to 0.
        w.world.Frames(1);
        Assert.Equal(0f, Time.timeScale);

        Time.timeScale = 1f; // set again by the scene: the routine still runs
        w.world.Frames(1);
        Assert.Equal(0f, Time.timeScale);
        SceneManager.sceneLoaded -= Unfreeze;

        w.Deliver("onAdEvent", Close);
        Assert.Equal(1f, Time.timeScale);
        Time.timeScale = 0.3f; // the routine has ended: nothing pauses any more
        w.world.Frames(2);
        Assert.Equal(0.3f, Time.timeScale);
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void With_auto_pause_off_at_plug_in_start_impressions_and_closes_change_neither_time_nor_audio()
    {
        using var w = AutoPaused(autoPause: false);
        Time.timeScale = 0.8f;

        w.Deliver("onAdEvent", Impression);
        Assert.Equal(0.8f, Time.timeScale);
        Assert.False(AudioListener.pause);
        w.Deliver("onAdEvent", Close);
        Assert.Equal(0.8f, Time.timeScale);
        Assert.False(PauseController.needToPause);
    }

    [Fact]
    public void The_pause_and_the_resume_reach_the_native_layer_through_the_hubs_time_scale_watch()
    {
        using var w = AutoPaused();
        // Start-up makes bridge calls of its own, which would spoil the exact comparison below.
        w.bridge.calls.Clear();

        w.Deliver("onAdEvent", Impression);
        // A frame after each message gives the hub a tick in which to notice the changed scale.
        w.world.Frames(1);
        w.Deliver("onAdEvent", Close);
        w.world.Frames(1);

        Assert.Equal(new[] { "PauseSceneEvent", "ResumeSceneEvent" }, w.bridge.calls);
    }
}
