/*
 * Tests the music object against real scene loads, on assets that AudioScenes writes to a
 * temporary folder and a headless audio device that records each start. A scene's music either
 * gives way to the running one, when clip and volume match, or replaces it; the tests tell these
 * apart by object identity, start counts and playback position. NTMusic.instance and the volumes
 * are static, so what one engine leaves to the next is tested as well. AudioScenes also serves the
 * sound effect tests.
 */
using Engine;
using KissGame.Shell;

namespace KissGame.Tests.Shell;

/// <summary>
/// A headless engine on a small assets folder of its own: scene documents with music and sound objects
/// and three tiny recipes, so scene changes are real loads and the clips render in no time.
/// </summary>
internal sealed class AudioScenes : IDisposable
{
    /// <summary>
    /// One second long and looping, so playback positions in the tests stay between 0 and 1 and the
    /// music does not end by itself while time is advanced.
    /// </summary>
    private const string Tune = """{"duration": 1, "loop": true, "layers": [{"type": "tone", "frequency": 440, "volume": 0.3}]}""";
    private const string Beep = """{"layers": [{"type": "tone", "frequency": 880, "duration": 0.5}]}""";

    /// <summary>
    /// Each scene differs from TuneA in one respect that the music has to react to: another object
    /// beside it, another volume, another clip, a parent, or no music. In Effects, the two Dup
    /// objects carry different clips so that a test can tell which one a lookup returned.
    /// </summary>
    private static readonly Dictionary<string, string> Scenes = new()
    {
        ["TuneA"] = Objects(Music("Sounds/TuneA")),
        ["TuneAAgain"] = Objects(Music("Sounds/TuneA"), """{"name": "Other"}"""),
        ["TuneAQuiet"] = Objects(Music("Sounds/TuneA", ", \"_localVolume\": 0.5")),
        ["TuneB"] = Objects(Music("Sounds/TuneB")),
        ["NestedTuneB"] = Objects("""{"name": "Scenery", "children": [""" + Music("Sounds/TuneB") + """, {"name": "Tree"}]}"""),
        ["Silent"] = Objects("""{"name": "Nothing"}"""),
        ["Effects"] = Objects(
            Sound("Win", "Sounds/Beep"),
            Sound("Loop", "Sounds/TuneA", ", \"_localVolume\": 0.5", loop: true),
            Sound("Dup", "Sounds/Beep"),
            Sound("Dup", "Sounds/TuneB")),
    };

    private readonly string _root;
    private readonly string _assets;

    public AudioScenes(string? dataPath = null)
    {
        // The scene documents name their components by type, so the game's assembly is registered
        // before a scene can be loaded.
        ComponentRegistry.Shared.Register(typeof(KissGame.Program).Assembly);
        _root = Path.Combine(Path.GetTempPath(), "kissgame-audio-tests", Guid.NewGuid().ToString("N"));
        _assets = Path.Combine(_root, "assets");
        // The scene list comes from the table's keys, so a scene added to the table is listed in
        // the build and written to disk without further edits.
        Write("build.json", "{\"scenes\": [" + string.Join(", ", Scenes.Keys.Select(k => $"\"{k}\"")) + "]}");
        foreach (var (name, doc) in Scenes) Write($"Scenes/{name}.scene.json", doc);
        Write("Resources/Sounds/TuneA.sfx.json", Tune);
        // The second tune is the first with its frequency changed from 440 to 330; length and
        // looping stay equal, so the tests see a difference in clip alone.
        Write("Resources/Sounds/TuneB.sfx.json", Tune.Replace("440", "330", StringComparison.Ordinal));
        Write("Resources/Sounds/Beep.sfx.json", Beep);
        // Passing the folder of an earlier instance lets a second engine read the settings the
        // first one stored, while its assets still go to a new folder of its own. Without it the
        // data lies under the root that Dispose deletes.
        this.dataPath = dataPath ?? Path.Combine(_root, "data");
        backend = new HeadlessBackend();
        host = new EngineHost(backend, new EngineOptions { assetsPath = _assets, dataPath = this.dataPath, logToConsole = false });
        PlatformLog.messageReceived += (message, _, type) => logs.Add((type, message));
    }

    public HeadlessBackend backend { get; }
    public HeadlessAudio audio => backend.audioRecorder;
    public EngineHost host { get; }
    public string dataPath { get; }
    public List<(LogType type, string message)> logs { get; } = new();
    public IEnumerable<string> errors => logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message);

    /// <summary>Loads a scene and runs the frame that opens it and the next one (Start and the first Update).</summary>
    public void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        host.RunFrames(2);
        // Checked here so that a scene that did not open fails at the load and not in some later
        // assertion about music.
        Assert.Equal(scene, SceneManager.activeScene.name);
    }

    public void Seconds(double s) => host.Advance(s);

    /// <summary>
    /// Inactive objects are counted too, so a duplicate that was merely switched off would still be
    /// found.
    /// </summary>
    public static NTMusic[] AllMusic() => EngineObject.FindObjectsOfType<NTMusic>(includeInactive: true);

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private void Write(string relative, string content)
    {
        var full = Path.Combine(_assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
    }

    private static string Objects(params string[] objects) => "{\"objects\": [" + string.Join(", ", objects) + "]}";

    /// <summary>
    /// The extra fields are pasted straight after the type, so a non-empty value must begin with a
    /// comma, as in the quiet scene. With two dollar signs, single braces are plain JSON and double
    /// braces insert a value.
    /// </summary>
    private static string Music(string clip, string musicFields = "") =>
        $$"""{"name": "Music", "components": [{"type": "AudioSource", "clip": "{{clip}}", "loop": true}, {"type": "NTMusic"{{musicFields}}}]}""";

    // The source keeps the document's default playOnAwake (true): the sound object must switch it off.
    private static string Sound(string name, string clip, string soundFields = "", bool loop = false) =>
        $$"""{"name": "{{name}}", "components": [{"type": "AudioSource", "clip": "{{clip}}", "loop": {{(loop ? "true" : "false")}}}, {"type": "NTSound"{{soundFields}}}]}""";
}

public sealed class NTMusicTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own engine, assets and
    /// settings.
    /// </summary>
    private readonly AudioScenes _engine = new();

    public void Dispose() => _engine.Dispose();

    private HeadlessAudio Audio => _engine.audio;

    [Fact]
    public void Music_starts_from_its_scene_and_survives_scenes_with_the_same_clip_without_a_restart()
    {
        _engine.Load("TuneA");
        var music = NTMusic.instance;
        Assert.NotNull(music);
        Assert.True(NTMusic.playing);
        Assert.True(music!.sceneObject.isPersistent);
        // The volume is the default master volume 0.5 times a local volume of 1.
        Assert.Equal(new[] { ("Sounds/TuneA", 0.5f, true) }, Audio.started.Select(s => (s.name, s.volume, s.loop)));

        // The music is moved away from zero first; otherwise a restart could not be told from
        // playing on.
        _engine.Seconds(0.3);
        _engine.Load("TuneAAgain");
        _engine.Load("Silent");
        _engine.Load("TuneA");

        Assert.Same(music, NTMusic.instance);
        Assert.Single(AudioScenes.AllMusic()); // each scene's own music object removed itself
        Assert.Equal(1, Audio.StartCount("Sounds/TuneA"));
        Assert.True(music.source.isPlaying);
        Assert.True(music.source.time > 0.3, $"the music went on from where it was (at {music.source.time:0.###} s of its 1 s loop)");
        Assert.Empty(_engine.errors);
    }

    [Theory]
    [InlineData("TuneB", "Sounds/TuneB", 0.5f)]     // another clip
    [InlineData("TuneAQuiet", "Sounds/TuneA", 0.25f)] // the same clip at another local volume
    public void A_scene_with_other_music_stops_the_old_and_starts_its_own_from_the_beginning(string scene, string clip, float volume)
    {
        _engine.Load("TuneA");
        var old = NTMusic.instance!;
        _engine.Seconds(0.4);

        _engine.Load(scene);

        var music = NTMusic.instance;
        Assert.NotNull(music);
        Assert.NotSame(old, music);
        Assert.True(old.isDestroyed);
        Assert.Single(AudioScenes.AllMusic());
        Assert.Equal(clip, music!.clip!.name);
        Assert.Equal((clip, volume), (Audio.started[^1].name, Audio.started[^1].volume));
        // The quiet scene uses the clip that TuneA had already started, so its count is 2; TuneB
        // is started here for the first time.
        Assert.Equal(clip == "Sounds/TuneA" ? 2 : 1, Audio.StartCount(clip));
        Assert.False(old.source.isPlaying);
        // With the same clip this question by name would be answered by the new music, so it is
        // asked just for a different clip.
        if (clip != "Sounds/TuneA") Assert.False(Audio.IsSounding("Sounds/TuneA"));
        Assert.True(music.source.time < 0.1, "the new music starts from its beginning");
        Assert.True(NTMusic.playing);
    }

    [Fact]
    public void Music_inside_a_scenery_object_survives_alone_and_the_scenery_goes_with_its_scene()
    {
        _engine.Load("NestedTuneB");
        var music = NTMusic.instance!;
        // The music has left its parent for the root of the scene, which is what lets it outlive
        // the scenery around it.
        Assert.Null(music.transform.parent);

        _engine.Load("Silent");

        Assert.False(music.isDestroyed);
        Assert.True(music.source.isPlaying);
        Assert.Null(SceneObject.Find("Scenery"));
        Assert.Null(SceneObject.Find("Tree"));
    }

    [Fact]
    public void Pause_keeps_the_place_and_Play_goes_on_from_it_while_Stop_makes_Play_start_again()
    {
        _engine.Load("TuneA");
        var music = NTMusic.instance!;
        _engine.Seconds(0.3);

        music.Pause();
        // The static flag stays true through a pause and falls with Stop, so it does not tell
        // whether the source is sounding.
        Assert.True(NTMusic.playing);
        Assert.False(music.source.isPlaying);
        _engine.Seconds(1);
        music.Play();
        Assert.True(music.source.isPlaying);
        // The range starts near the 0.3 s played before the pause and leaves room for the frames
        // run by Load. The start count of 1 shows that Play resumed the clip and did not start it
        // anew.
        Assert.InRange(music.source.time, 0.28f, 0.36f);
        Assert.Equal(1, Audio.StartCount("Sounds/TuneA"));

        music.Pause();
        music.UnPause();
        Assert.True(music.source.isPlaying);
        Assert.Equal(1, Audio.StartCount("Sounds/TuneA"));

        music.Stop();
        Assert.False(NTMusic.playing);
        Assert.False(music.source.isPlaying);
        music.Play();
        Assert.Equal(2, Audio.StartCount("Sounds/TuneA"));
        Assert.True(NTMusic.playing);
    }

    [Fact]
    public void SetAudioClip_switches_playing_music_to_the_new_clip_and_only_sets_it_on_stopped_music()
    {
        _engine.Load("TuneA");
        var music = NTMusic.instance!;
        var tuneB = Resources.Load<AudioClip>("Sounds/TuneB");

        music.SetAudioClip(tuneB);
        Assert.Same(tuneB, music.clip);
        Assert.True(Audio.IsSounding("Sounds/TuneB"));
        Assert.False(Audio.IsSounding("Sounds/TuneA"));

        music.Stop();
        music.SetAudioClip(Resources.Load<AudioClip>("Sounds/TuneA"));
        Assert.Equal("Sounds/TuneA", music.clip!.name);
        Assert.False(music.source.isPlaying);
        // The one start is from the scene load; setting the clip on stopped music must not add
        // another.
        Assert.Equal(1, Audio.StartCount("Sounds/TuneA"));
    }

    [Fact]
    public void The_master_volume_defaults_to_a_half_is_clamped_stored_and_applied_to_the_running_music_times_its_local_volume()
    {
        _engine.Load("TuneAQuiet");
        var music = NTMusic.instance!;
        Assert.Equal(0.5f, NTMusic.volume);
        // Reading the default must not write it, so the key is absent until a volume is set.
        Assert.False(Settings.HasKey("music_volume"));
        Assert.Equal(0.25f, music.source.volume);

        // Values are clamped to 0..1 before they are stored, and NaN becomes 0. With the local
        // volume of 0.5, setting 1.7 stores 1 and the source plays at 0.5.
        foreach (var (set, stored) in new[] { (0.8f, 0.8f), (1.7f, 1f), (-0.2f, 0f), (float.NaN, 0f) })
        {
            NTMusic.volume = set;
            // The fallback of -1 lies outside the allowed range, so a key that was not written
            // cannot pass for a stored value.
            Assert.Equal(stored, Settings.GetFloat("music_volume", -1));
            Assert.Equal(stored, NTMusic.volume);
            Assert.Equal(stored * 0.5f, music.source.volume, 5);
        }

        NTMusic.volume = 0.6f;
        music.localVolume = 0.25f;
        // 0.6 times 0.25; a change of the local volume reaches the source at once, as the master's
        // does.
        Assert.Equal(0.15f, music.source.volume, 5);
    }

    [Fact]
    public void Both_master_volumes_are_restored_by_the_next_run_and_reach_its_first_music()
    {
        _engine.Load("TuneA");
        NTMusic.volume = 0.3f;
        NTSound.volume = 0.7f;
        // Just the host is disposed here, because disposing AudioScenes would delete the data
        // folder that the next engine reads.
        _engine.host.Dispose(); // the store is written when the game ends

        using var next = new AudioScenes(_engine.dataPath);
        Assert.Equal(0.3f, NTMusic.volume);
        Assert.Equal(0.7f, NTSound.volume);
        next.Load("TuneAQuiet");
        Assert.Equal(0.15f, NTMusic.instance!.source.volume, 5);
        // The single recorded start already has 0.3 times 0.5, so the restored volume is in place
        // before the first sound and not corrected afterwards.
        Assert.Equal(0.15f, next.audio.started.Single().volume, 5);
    }

    [Fact]
    public void A_new_engine_starts_without_music_from_the_previous_one()
    {
        _engine.Load("TuneA");
        Assert.NotNull(NTMusic.instance);
        _engine.host.Dispose();

        using var next = new AudioScenes();
        Assert.Null(NTMusic.instance);
        Assert.False(NTMusic.playing);
    }

    [Fact]
    public void A_freezing_popup_pauses_the_loops_and_the_music_while_a_one_shot_plays_on()
    {
        _engine.Load("TuneA");
        // Effects has no music object, so the music from TuneA goes on beside its sounds.
        _engine.Load("Effects");
        var music = NTMusic.instance!;
        var loop = NTSound.GetSound("Loop")!;
        var win = NTSound.GetSound("Win")!;
        loop.PlayLoop();
        win.PlayOneShot();

        NTSound.PauseAllLoops();
        music.Pause();

        // The loop and the music share the clip Sounds/TuneA, so the checks ask each source and
        // not the recorder by clip name.
        Assert.False(loop.source.isPlaying);
        Assert.False(music.source.isPlaying);
        Assert.True(win.source.isPlaying);

        NTSound.UnpauseAllLoops();
        music.UnPause();
        Assert.True(loop.source.isPlaying);
        Assert.True(music.source.isPlaying);
    }
}
