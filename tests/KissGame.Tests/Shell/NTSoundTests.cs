/*
 * Tests the sound effects of the Effects scene, which is loaded before each test on the engine and
 * assets of AudioScenes. Sounds are looked up by object name through a static registry that
 * follows the scene, then played as one-shots, singly or as loops. How a sound was last started
 * decides whether the group calls for pausing, resuming and stopping touch it. The checks read the
 * sources for the present state and the audio recorder for the history of starts.
 */
using Engine;
using KissGame.Shell;

namespace KissGame.Tests.Shell;

public sealed class NTSoundTests : IDisposable
{
    private readonly AudioScenes _engine = new();

    public NTSoundTests() => _engine.Load("Effects");

    public void Dispose() => _engine.Dispose();

    private HeadlessAudio Audio => _engine.audio;

    [Fact]
    public void Effects_are_found_by_their_object_name_and_nothing_plays_by_itself()
    {
        var win = NTSound.GetSound("Win");
        Assert.NotNull(win);
        Assert.Equal("Win", win!.name);
        Assert.Equal("Sounds/Beep", win.source.clip!.name);
        Assert.Empty(Audio.started); // the documents leave playOnAwake on; a sound object switches it off
        Assert.Empty(_engine.errors);
    }

    [Fact]
    public void A_name_no_sound_carries_answers_null_with_one_error_line_naming_it()
    {
        Assert.Null(NTSound.GetSound("Fanfare"));
        Assert.Equal(new[] { "NTSound Fanfare not found in scene!" }, _engine.errors);
    }

    [Fact]
    public void The_first_object_of_a_name_wins_and_destroying_the_second_removes_the_name()
    {
        var objects = SceneManager.activeScene.GetRootObjects().Where(o => o.name == "Dup").ToArray();
        Assert.Equal(2, objects.Length);
        var dup = NTSound.GetSound("Dup")!;
        Assert.Equal("Sounds/Beep", dup.source.clip!.name);

        // The name is removed even though the first object is still alive, so the lookup answers
        // null and logs the one error counted below.
        EngineObject.Destroy(objects[1]);
        _engine.host.RunFrames(1);

        Assert.Null(NTSound.GetSound("Dup"));
        Assert.Single(_engine.errors);
    }

    [Fact]
    public void A_scene_change_takes_its_sounds_with_it()
    {
        _engine.Load("Silent");
        Assert.Null(NTSound.GetSound("Win"));
        _engine.Load("Effects");
        Assert.NotNull(NTSound.GetSound("Win"));
    }

    [Fact]
    public void One_shots_overlap_while_Play_restarts_and_PlayLoop_loops()
    {
        // The starts are at 0 and 0.2 s and the clip lasts 0.5 s. At 0.6 s the first has ended,
        // while the second runs until 0.7 s, so the source still counts as playing.
        var win = NTSound.GetSound("Win")!;
        win.PlayOneShot();
        _engine.Seconds(0.2);
        win.PlayOneShot();
        Assert.True(win.oneShot);
        Assert.False(win.source.loop);
        Assert.Equal(2, Audio.StartCount("Sounds/Beep"));
        _engine.Seconds(0.4); // the first has ended (0.5 s), the second sounds on
        Assert.True(win.source.isPlaying);

        var loop = NTSound.GetSound("Loop")!;
        // Switched off by hand, so that the check below proves PlayLoop turns looping on itself.
        loop.source.loop = false;
        loop.PlayLoop();
        Assert.False(loop.oneShot);
        Assert.True(loop.source.loop);
        Assert.True(Audio.started[^1].loop);
        // Longer than two rounds of the one-second clip, so a source that did not loop would have
        // fallen silent.
        _engine.Seconds(2.5);
        Assert.True(loop.source.isPlaying);

        loop.Play();
        // One start from PlayLoop and one from Play.
        Assert.Equal(2, Audio.StartCount("Sounds/TuneA"));
        Assert.True(loop.source.time < 0.05, "Play starts the clip again from its beginning");
        loop.Stop();
        Assert.False(loop.source.isPlaying);
    }

    [Fact]
    public void Loops_are_paused_resumed_and_stopped_together_and_a_one_shot_is_left_alone()
    {
        var loop = NTSound.GetSound("Loop")!;
        var win = NTSound.GetSound("Win")!;
        loop.PlayLoop();
        win.PlayOneShot();

        NTSound.PauseAllLoops();
        Assert.False(loop.source.isPlaying);
        Assert.True(win.source.isPlaying);

        // Shorter than the 0.5 s effect, so the one-shot can still be heard sounding after the
        // loops are stopped.
        _engine.Seconds(0.3);
        NTSound.UnpauseAllLoops();
        Assert.True(loop.source.isPlaying);
        Assert.InRange(loop.source.time, 0f, 0.02f); // held while paused

        NTSound.StopAllLoops();
        Assert.False(loop.source.isPlaying);
        Assert.True(win.source.isPlaying);
        NTSound.UnpauseAllLoops();
        Assert.False(loop.source.isPlaying); // a stopped loop is not brought back
    }

    [Fact]
    public void A_sound_last_played_on_its_own_is_paused_with_the_loops()
    {
        // Not a one-shot: a popup holds it like a loop, and resumes it.
        var win = NTSound.GetSound("Win")!;
        // The source of Win does not loop, so the group pause must go by how the sound was started
        // and not by the source's loop setting.
        win.Play();
        NTSound.PauseAllLoops();
        Assert.False(win.source.isPlaying);
        NTSound.UnpauseAllLoops();
        Assert.True(win.source.isPlaying);
    }

    [Fact]
    public void The_master_volume_defaults_to_full_is_clamped_stored_and_applied_to_every_sound_times_its_local_volume()
    {
        var win = NTSound.GetSound("Win")!;
        var loop = NTSound.GetSound("Loop")!;
        Assert.Equal(1f, NTSound.volume);
        // The master volume of 1 times the local volumes, which are 1 for Win and 0.5 for Loop.
        Assert.Equal((1f, 0.5f), (win.source.volume, loop.source.volume));

        foreach (var (set, stored) in new[] { (0.4f, 0.4f), (3f, 1f), (-1f, 0f) })
        {
            NTSound.volume = set;
            Assert.Equal(stored, Settings.GetFloat("sound_volume", -1));
            Assert.Equal((stored, stored * 0.5f), (win.source.volume, loop.source.volume));
        }

        NTSound.volume = 0.8f;
        win.localVolume = 0.25f;
        // 0.8 times 0.25; the one-shot below must start at this same product.
        Assert.Equal(0.2f, win.source.volume, 5);
        win.PlayOneShot();
        Assert.Equal(0.2f, Audio.started[^1].volume, 5);
    }
}
