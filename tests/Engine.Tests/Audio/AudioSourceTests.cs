/*
 * Checks AudioSource and AudioListener against a headless audio backend, so no sound device is
 * needed. Time comes from a manual clock that moves when a test runs frames or advances the
 * engine, which makes the end of a clip predictable. The recorder lists the sounds started and
 * tells which are still sounding and how loud. Most tests make a source with the helper, play it,
 * move time on and compare what the source reports with what the recorder saw.
 */
using System.Collections;

namespace Engine.Tests;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private HeadlessAudio Recorder => _engine.backend.audioRecorder;

    /// <summary>A silent clip of the given length (1 kHz samples keep it small).</summary>
    private static AudioClip Clip(string name, double seconds) => AudioClip.Create(name, new float[(int)System.Math.Round(seconds * 1000)], 1, 1000);

    /// <summary>
    /// playOnAwake is settled before the frame runs, so by default nothing starts by itself and the
    /// recorder stays empty. The object takes the clip's name, which warnings then quote.
    /// </summary>
    private AudioSource Source(AudioClip? clip, bool playOnAwake = false)
    {
        var source = new SceneObject(clip?.name ?? "Source").AddComponent<AudioSource>();
        source.playOnAwake = playOnAwake;
        source.clip = clip;
        _engine.Frame();
        return source;
    }

    /// <summary>
    /// Frames run along the way, so coroutines move on during the call too.
    /// </summary>
    private void Seconds(double s) => _engine.host.Advance(s);

    [Fact]
    public void A_clip_plays_for_its_length_then_is_no_longer_playing()
    {
        var source = Source(Clip("Beep", 0.5));
        source.Play();
        Assert.True(source.isPlaying);
        Assert.Equal(new HeadlessAudio.StartedSound("Beep", 1f, false, _engine.backend.manualClock.now), Recorder.started.Single());

        Seconds(0.3);
        Assert.True(source.isPlaying);
        Assert.Equal(0.3, source.time, 3);
        // That makes 0.55 s, past the 0.5 s clip. Once it is over, time goes back to 0 instead of
        // resting at the end.
        Seconds(0.25);
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.time);
    }

    [Fact]
    public void Pause_holds_the_place_and_UnPause_goes_on_from_it()
    {
        var source = Source(Clip("Beep", 0.5));
        source.Play();
        Seconds(0.2);
        source.Pause();
        Assert.False(source.isPlaying);
        // The wait is longer than the whole clip, so any time counted during the pause would have
        // ended it.
        Seconds(2);
        Assert.Equal(0.2, source.time, 3);

        source.UnPause();
        Assert.True(source.isPlaying);
        // The place reaches 0.2 + 0.25 = 0.45 s, just short of the end; the next 0.1 s crosses it.
        Seconds(0.25);
        Assert.True(source.isPlaying);
        Assert.Equal(0.45, source.time, 3);
        Seconds(0.1);
        Assert.False(source.isPlaying);
        Assert.Single(Recorder.started); // resuming is not a new start
    }

    [Fact]
    public void Stop_ends_the_clip_and_UnPause_does_not_bring_it_back()
    {
        var source = Source(Clip("Beep", 0.5));
        source.Play();
        Seconds(0.1);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.time);
        // UnPause resumes what was paused; a stopped clip has no place left to go on from.
        source.UnPause();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_beginning()
    {
        var source = Source(Clip("Beep", 0.5));
        source.Play();
        Seconds(0.4);
        source.Play();
        Assert.Equal(0, source.time, 3);
        // Without a restart the clip would have ended 0.1 s after the second Play. With it, the
        // clip lasts past 0.4 s and is over by 0.55 s.
        Seconds(0.4);
        Assert.True(source.isPlaying);
        Seconds(0.15);
        Assert.False(source.isPlaying);
        Assert.Equal(2, Recorder.StartCount("Beep"));
    }

    [Fact]
    public void A_loop_plays_on_past_its_length_and_switching_loop_off_finishes_the_pass()
    {
        var source = Source(Clip("Hum", 0.5));
        source.loop = true;
        source.Play();
        Assert.True(Recorder.started.Single().loop);
        // Two full passes take 1.0 s, which leaves the place at 0.2 s in the third.
        Seconds(1.2);
        Assert.True(source.isPlaying);
        Assert.Equal(0.2, source.time, 3);

        source.loop = false; // the third pass ends at 1.5 s
        // At 1.45 s the pass is still running; at 1.55 s it is over and no new one begins.
        Seconds(0.25);
        Assert.True(source.isPlaying);
        Seconds(0.1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_Stop_ends_them_all()
    {
        var kiss = Clip("Kiss", 0.3);
        var source = Source(Clip("Music", 2));
        source.volume = 0.5f;
        source.Play();
        source.PlayOneShot(kiss);
        Seconds(0.1);
        source.PlayOneShot(kiss, 0.5f);
        // A one-shot's own scale is multiplied by the source's volume: 0.5 * 0.5 = 0.25.
        Assert.Equal(new[] { ("Music", 0.5f), ("Kiss", 0.5f), ("Kiss", 0.25f) }, Recorder.started.Select(s => (s.name, s.volume)));
        Assert.True(Recorder.IsSounding("Kiss"));

        // The shots run from 0 to 0.3 s and from 0.1 to 0.4 s, so the checks at 0.35 s and 0.45 s
        // fall on either side of the second one's end.
        Seconds(0.25); // the first shot is over, the second plays on
        Assert.True(Recorder.IsSounding("Kiss"));
        Seconds(0.1);
        Assert.False(Recorder.IsSounding("Kiss"));
        Assert.True(source.isPlaying);

        source.PlayOneShot(kiss);
        // Music has well over a second left and the new shot has just begun, so it is Stop that
        // silences them, not their own end.
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.False(Recorder.IsSounding("Kiss"));
        Assert.False(Recorder.IsSounding("Music"));
    }

    [Fact]
    public void A_source_is_playing_while_only_a_one_shot_sounds()
    {
        var source = Source(null);
        source.PlayOneShot(Clip("Win", 0.4));
        Assert.True(source.isPlaying);
        source.Pause();
        Assert.False(source.isPlaying);
        // Pausing holds one-shots as well: a full second passes, yet the 0.4 s sound still has all
        // its time left after UnPause.
        Seconds(1);
        source.UnPause();
        Assert.True(source.isPlaying);
        Seconds(0.45);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Volume_and_mute_reach_every_voice_at_once()
    {
        var source = Source(Clip("Music", 5));
        source.Play();
        source.PlayOneShot(Clip("Kiss", 5), 0.5f);
        // The handles rely on the backend numbering voices from 1 in order of starting: 1 is the
        // main clip, 2 the one-shot.
        var voices = Enumerable.Range(1, 2).Select(i => new VoiceHandle(i)).ToArray();

        source.volume = 0.8f;
        // The one-shot keeps its scale of 0.5 while it sounds, so a later change of volume gives
        // 0.8 * 0.5 = 0.4.
        Assert.Equal(new[] { 0.8f, 0.4f }, voices.Select(Recorder.VolumeOf));
        source.mute = true;
        Assert.Equal(new[] { 0f, 0f }, voices.Select(Recorder.VolumeOf));
        Assert.True(source.isPlaying); // muted is still playing
        source.mute = false;
        Assert.Equal(new[] { 0.8f, 0.4f }, voices.Select(Recorder.VolumeOf));
        // Values above 1 are limited to 1.
        source.volume = 7;
        Assert.Equal(1f, source.volume);

        // The listener's volume goes to the backend as one master level, apart from the volumes of
        // single voices.
        AudioListener.volume = 0.25f;
        Assert.Equal(0.25f, Recorder.masterVolume);
        Assert.Equal(0.25f, AudioListener.volume);
    }

    [Fact]
    public void The_global_pause_holds_everything_and_its_release_resumes_exactly_what_was_playing()
    {
        // Three cases side by side: a playing clip, a clip paused on its own, and a source with
        // nothing but a one-shot.
        var music = Source(Clip("Music", 10));
        var paused = Source(Clip("Paused", 10));
        var shots = Source(null);
        music.Play();
        paused.Play();
        paused.Pause();
        shots.PlayOneShot(Clip("Kiss", 0.5));
        Seconds(0.1);

        AudioListener.pause = true;
        Assert.True(AudioListener.pause);
        Assert.False(music.isPlaying);
        Assert.False(shots.isPlaying);
        var late = Source(Clip("Late", 0.3));
        late.Play(); // started during the pause: held until it ends
        Assert.False(late.isPlaying);
        // Five seconds would outlast both the one-shot and the late clip if the pause did not hold
        // them.
        Seconds(5);
        Assert.Equal(0.1, music.time, 3);

        AudioListener.pause = false;
        Assert.True(music.isPlaying);
        Assert.True(shots.isPlaying);
        Assert.True(late.isPlaying);
        Assert.False(paused.isPlaying); // paused on its own before: stays paused
        Assert.Equal(0.1, music.time, 3);
        // The late clip had its full 0.3 s to play, so it ends within this step too.
        Seconds(0.45); // the one-shot had 0.4 s left
        Assert.False(shots.isPlaying);
        Assert.False(late.isPlaying);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void Disabling_or_destroying_the_component_stops_its_voices()
    {
        var a = Source(Clip("A", 10));
        var b = Source(Clip("B", 10));
        a.Play();
        a.PlayOneShot(Clip("Shot", 10));
        b.loop = true;
        b.Play();

        // Disabling takes effect within the call and ends one-shots along with the main clip.
        a.enabled = false;
        Assert.False(a.isPlaying);
        Assert.False(Recorder.IsSounding("Shot"));

        EngineObject.Destroy(b.sceneObject);
        Assert.True(b.isPlaying); // destroys happen at the end of the frame
        _engine.Frame();
        Assert.False(Recorder.IsSounding("B"));
    }

    [Fact]
    public void Deactivating_the_object_stops_it_and_a_disabled_source_refuses_to_play_with_one_warning()
    {
        var source = Source(Clip("A", 10));
        source.Play();
        source.sceneObject.SetActive(false);
        Assert.False(Recorder.IsSounding("A"));

        // Both calls are refused while the object is inactive, and together they leave one
        // warning, not two.
        source.Play();
        source.PlayOneShot(source.clip);
        _engine.Frame();
        Assert.False(source.isPlaying);
        Assert.Single(Recorder.started);
        var warning = Assert.Single(_engine.logs, l => l.type == LogType.Warning);
        Assert.Contains("'A'", warning.message, StringComparison.Ordinal);
        Assert.Contains("enable it", warning.message, StringComparison.Ordinal);
    }

    [Fact]
    public void Playing_without_a_clip_warns_once_and_plays_nothing()
    {
        var source = Source(null);
        // Three attempts, one of them a one-shot without a clip, must share a single warning.
        source.Play();
        source.Play();
        source.PlayOneShot(null);
        _engine.Frame();
        Assert.Empty(Recorder.started);
        var warning = Assert.Single(_engine.logs, l => l.type == LogType.Warning);
        Assert.Contains("no clip", warning.message, StringComparison.Ordinal);
    }

    [Fact]
    public void Finished_voices_are_forgotten_even_when_no_one_asks_about_them()
    {
        // The timeline is used directly here, and no state is asked for before the clean-up, so
        // finished voices must be found by the clock alone. Of 101 voices, only the looping one
        // may remain.
        var timeline = new VoiceTimeline(_engine.backend.manualClock);
        for (int i = 0; i < 100; i++) timeline.Start(0.1, loop: false);
        int looping = timeline.Start(0.1, loop: true);
        Seconds(0.2);
        timeline.ForgetFinished();
        Assert.Equal(1, timeline.count);
        Assert.Equal(VoiceState.Playing, timeline.StateOf(looping));
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var source = Source(Clip("Old", 10));
        source.Play();
        // Assigning a clip ends the old sound but does not start the new one; that takes another
        // Play.
        source.clip = Clip("New", 10);
        Assert.False(source.isPlaying);
        source.Play();
        Assert.True(Recorder.IsSounding("New"));
        Assert.False(Recorder.IsSounding("Old"));
    }

    [Fact]
    public void A_routine_waiting_for_a_sound_to_end_goes_on_when_it_ends_even_without_a_sound_device()
    {
        // With no device ready, the end of a sound must still come from the clock, or a routine
        // waiting on isPlaying would never go on.
        Recorder.isReady = false;
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        var source = waiter.sceneObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Clip("Win", 0.2);
        _engine.Frame();
        waiter.StartCoroutine(waiter.PlayAndWait(source));

        Seconds(0.15);
        Assert.Null(waiter.endedAt);
        Seconds(0.1);
        Assert.NotNull(waiter.endedAt);
        // The routine looks once per frame, so it may notice the end up to 1/60 s late; the last
        // term allows for rounding.
        Assert.InRange(waiter.endedAt!.Value, 0.2, 0.2 + 1.0 / 60 + 1e-6);
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Null until the wait is over, which lets the test tell "still waiting" from a measured
        /// time.
        /// </summary>
        public double? endedAt;

        public IEnumerator PlayAndWait(AudioSource source)
        {
            double start = Time.realtimeSinceStartup;
            source.Play();
            while (source.isPlaying) yield return null;
            endedAt = Time.realtimeSinceStartup - start;
        }
    }

    [Fact]
    public void Play_on_awake_starts_before_the_first_frame_unless_a_sibling_turns_it_off_in_its_Awake()
    {
        // Built by hand because the helper sets playOnAwake itself and runs a frame at once, which
        // would leave no room to add a sibling.
        var on = new SceneObject("On");
        var source = on.AddComponent<AudioSource>();
        source.clip = Clip("Auto", 1);
        var off = new SceneObject("Off");
        var quiet = off.AddComponent<AudioSource>();
        quiet.clip = Clip("Quiet", 1);
        // Added after the source on purpose: its Awake must still count, so the decision to play
        // has to wait until the siblings' Awake has run.
        off.AddComponent<SilenceOnAwake>();
        Assert.Empty(Recorder.started);

        _engine.Frame();
        Assert.True(source.isPlaying);
        Assert.False(quiet.isPlaying);
        Assert.Equal(new[] { "Auto" }, Recorder.started.Select(s => s.name));

        source.enabled = false;
        source.enabled = true; // enabling again plays again
        Assert.Equal(2, Recorder.StartCount("Auto"));
    }

    private sealed class SilenceOnAwake : Behaviour
    {
        /// <summary>
        /// Needs the AudioSource to be on the object already, as the lookup is not allowed to fail.
        /// </summary>
        protected override void Awake() => GetComponent<AudioSource>()!.playOnAwake = false;
    }
}
