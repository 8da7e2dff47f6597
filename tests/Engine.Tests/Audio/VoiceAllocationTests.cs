/*
 * Measures the bytes allocated by the playing thread while voices start, stop and run out, and
 * checks that a new voice inherits nothing from an earlier one. A manual clock moves time, so
 * sounds end exactly when a test says so.
 */
namespace Engine.Tests;

/// <summary>Voices come and go at every press: once warm, starting, stopping and finishing them allocates nothing.</summary>
[Collection(AllocationCollection.Name)]
public sealed class VoiceAllocationTests
{
    private static readonly SoundData Kiss = new("LongKiss", new float[4410], 44100, 1); // 0.1 s

    [Fact]
    public void Sounds_started_and_stopped_or_finished_again_and_again_allocate_nothing_once_warm()
    {
        var clock = new ManualClock();
        var audio = new HeadlessAudio(clock);
        long Round(int presses)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < presses; i++)
            {
                var loop = audio.Play(Kiss, 1f, loop: true);
                audio.Play(Kiss, 0.5f, loop: false);
                audio.Stop(loop);
                // 0.2 s is longer than the 0.1 s sound, so the one that does not loop has run out
                // by Update, and each press ends with no voice sounding.
                clock.Advance(0.2);
                audio.Update();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The recorder keeps every start by design: 1500 warm-up starts leave its list room (2048) for the 120 after.
        Round(750);
        long fewest = long.MaxValue;
        // The lowest of three stretches counts, so a stray allocation in one does not fail the
        // test, while one made at every press shows in all three.
        for (int stretch = 0; stretch < 3; stretch++) fewest = Math.Min(fewest, Round(20));
        Assert.Equal(0, fewest);
        // Two starts per press: 2 * (750 + 3 * 20) = 1620.
        Assert.Equal(1620, audio.started.Count);
        Assert.False(audio.IsSounding("LongKiss"));
    }

    [Fact]
    public void A_voice_started_after_a_paused_and_stopped_one_starts_fresh()
    {
        var clock = new ManualClock();
        var timeline = new VoiceTimeline(clock);
        int first = timeline.Start(1.0, loop: false);
        clock.Advance(0.6);
        timeline.Pause(first);
        timeline.Stop(first);

        // 0.6 s had passed on the first voice, so any time or pause carried over would show here.
        int second = timeline.Start(1.0, loop: false);
        Assert.Equal(VoiceState.Playing, timeline.StateOf(second));
        Assert.Equal(0, timeline.TimeOf(second));
        clock.Advance(0.5);
        Assert.Equal(0.5, timeline.TimeOf(second), 6);
        clock.Advance(0.6);
        Assert.Equal(VoiceState.Stopped, timeline.StateOf(second));
        Assert.Equal(VoiceState.Stopped, timeline.StateOf(first));
    }
}
