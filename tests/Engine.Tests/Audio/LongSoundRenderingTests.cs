/*
 * Checks how a recipe too long to render at once becomes sound: loading gives a clip whose length
 * and format are known straight away, the samples arrive later, and an AudioSource told to play
 * meanwhile starts when they do. Most tests run the real path from scene or resource load through
 * rendering to the cache file, with a fresh data folder per test. Two engines opened one after the
 * other on that folder stand for two runs of a game. The theory swaps the renderer for a task it
 * completes by hand, so it decides exactly when the clip becomes ready.
 */
namespace Engine.Tests;

/// <summary>Long recipes (music) are rendered on a worker and kept in the cache folder; a source asked to play one starts it once ready.</summary>
public sealed class LongSoundRenderingTests : IDisposable
{
    /// <summary>
    /// Both the content of the resource file and the input of the cache key, so the tests find the
    /// cache file by hashing nothing else; edit it here and file and key change together.
    /// </summary>
    private const string Song = """{"duration": 4, "loop": true, "layers": [{"type": "tone", "frequency": 220, "volume": 0.4}, {"type": "tone", "frequency": 330, "start": 1, "duration": 0.5}]}""";

    private readonly SceneFixture.Built _assets = new SceneFixture()
        .Scene("Stage", """
            {"objects": [{"name": "Music", "components": [{"type": "AudioSource", "clip": "Sounds/Song", "loop": true}]}]}
            """)
        .File("Resources/Sounds/Song.sfx.json", Song)
        .Build();

    /// <summary>
    /// xUnit makes a new instance of the class per test, so this folder is never shared between
    /// tests, while engines made by NewEngine in one test all get it and so see each other's cache.
    /// </summary>
    private readonly string _data = TestEngine.NewDataFolder();

    public void Dispose()
    {
        _assets.Dispose();
        // A folder still held open, or already gone, raises an IOException and must not fail a
        // test that passed; other exceptions still surface.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private TestEngine NewEngine() => new(_assets.path, dataPath: _data);

    private string CacheFile => RenderedSoundCache.PathOf(RenderedSoundCache.FolderIn(_data), RenderedSoundCache.KeyOf(Song));

    /// <summary>
    /// Polls in real time without running frames, because the rendering goes on beside the engine.
    /// The two frames afterwards give the waiting source its chance to notice the clip and start,
    /// so callers can check the recorder at once.
    /// </summary>
    private static void FramesUntilReady(TestEngine engine, AudioClip clip)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!clip.isReady && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(1);
        Assert.True(clip.isReady, "the long sound was never rendered");
        engine.Frame(2);
    }

    [Fact]
    public void A_scene_with_music_opens_without_waiting_and_the_music_starts_once_rendered()
    {
        using var engine = NewEngine();
        SceneManager.LoadScene("Stage");
        engine.Frame(2);
        var source = SceneObject.Find("Music")!.GetComponent<AudioSource>()!;
        var clip = source.clip!;
        // Known before rendering: the recipe says how long it is.
        Assert.Equal((4f, 1, 44100), (clip.length, clip.channels, clip.frequency));
        Assert.True(source.isPlaying); // playing, or about to

        FramesUntilReady(engine, clip);
        // Exactly one start: the frames run while the clip was not ready must have left nothing
        // behind in the recorder.
        var started = Assert.Single(engine.backend.audioRecorder.started);
        Assert.Equal(("Sounds/Song", true), (started.name, started.loop));
        Assert.Equal(4 * 44100, clip.samples);
        Assert.True(File.Exists(CacheFile));
        Assert.Empty(engine.Errors);
    }

    /// <summary>
    /// Wait returns false when the time runs out, which fails with the message, and throws if the
    /// reading itself failed.
    /// </summary>
    private static void ReadAhead(TestEngine engine, string scene) =>
        Assert.True(engine.host.PrepareSceneAhead(scene).Wait(TimeSpan.FromSeconds(20)), $"reading {scene} ahead did not end");

    [Fact]
    public void A_scene_with_music_read_ahead_opens_and_the_music_starts_once_rendered()
    {
        using var engine = NewEngine();
        // The reading does not wait for the music (it is made beside it), so it ends well within the bound.
        ReadAhead(engine, "Stage");
        SceneManager.LoadScene("Stage");
        engine.Frame(2);
        var source = SceneObject.Find("Music")!.GetComponent<AudioSource>()!;
        Assert.Equal(4f, source.clip!.length);
        Assert.True(source.isPlaying);

        FramesUntilReady(engine, source.clip);
        Assert.Equal(("Sounds/Song", true), (Assert.Single(engine.backend.audioRecorder.started).name, source.loop));
        Assert.True(File.Exists(CacheFile));
        Assert.Empty(engine.Errors);
    }

    [Fact]
    public void The_next_run_reads_the_rendered_sound_from_the_cache()
    {
        float[] rendered;
        using (var first = NewEngine())
        {
            // The samples are taken with no wait for isReady, so the test relies on data handing
            // over the finished sound. The first engine is disposed before the second one opens
            // the same folder.
            var clip = Resources.Load<AudioClip>("Sounds/Song")!;
            rendered = clip.data.samples;
        }
        // A file of the right name with other samples proves the next load reads it rather than rendering.
        var marked = new float[rendered.Length];
        marked[0] = 0.25f;
        RenderedSoundCache.Write(RenderedSoundCache.FolderIn(_data), RenderedSoundCache.KeyOf(Song), new SoundData("x", marked, 44100, 1));

        using var second = NewEngine();
        Assert.Equal(0.25f, Resources.Load<AudioClip>("Sounds/Song")!.data.samples[0]);
    }

    [Fact]
    public void A_damaged_cache_file_is_never_used_but_rendered_again_with_one_warning()
    {
        float[] rendered;
        using (var first = NewEngine()) rendered = Resources.Load<AudioClip>("Sounds/Song")!.data.samples;
        var bytes = File.ReadAllBytes(CacheFile);
        // Flips one bit near the end and keeps the file's length, so the damage can be noticed
        // only from the content, not from the size.
        bytes[^3] ^= 0x10;
        File.WriteAllBytes(CacheFile, bytes);

        using var second = NewEngine();
        Assert.Equal(rendered, Resources.Load<AudioClip>("Sounds/Song")!.data.samples);
        second.Frame();
        Assert.Single(second.logs, l => l.type == LogType.Warning && l.message.Contains("is damaged", StringComparison.Ordinal));
        Assert.Equal(rendered.Length * 4 + 52, new FileInfo(CacheFile).Length); // rebuilt
    }

    /// <summary>
    /// The names are matched as text by both switches below. A new one needs a case in each, or the
    /// second switch checks nothing for it.
    /// </summary>
    public static TheoryData<string> WhileRendering => new() { "nothing", "pause", "pause and unpause", "stop", "disable" };

    [Theory]
    [MemberData(nameof(WhileRendering))]
    public void What_is_done_to_a_source_while_its_clip_renders_holds_for_the_start(string done)
    {
        using var engine = NewEngine();
        // Nothing renders here: the clip stays unready until SetResult, so the steps in between
        // cannot race with a worker.
        var rendering = new TaskCompletionSource<SoundData>();
        var clip = new AudioClip("Sounds/Slow", rendering.Task, 2, 1, 44100);
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        // Keeps the source from asking for a start by itself, so the two calls below account for
        // every start counted later.
        source.playOnAwake = false;
        source.clip = clip;
        engine.Frame();

        // Two requests wait on the same clip, the source's own play and a one-shot, hence the
        // count of 2 once it is ready.
        source.Play();
        source.PlayOneShot(clip, 0.5f);
        Assert.True(source.isPlaying);
        switch (done)
        {
            case "pause": source.Pause(); break;
            case "pause and unpause": source.Pause(); source.UnPause(); break;
            case "stop": source.Stop(); break;
            case "disable": source.enabled = false; break;
        }
        engine.Frame(3);
        Assert.Empty(engine.backend.audioRecorder.started);

        rendering.SetResult(new SoundData("Sounds/Slow", new float[2 * 44100], 44100, 1));
        engine.Frame();
        var started = engine.backend.audioRecorder.started;
        switch (done)
        {
            case "nothing" or "pause and unpause":
                Assert.Equal(2, started.Count);
                Assert.True(source.isPlaying);
                break;
            case "pause":
                Assert.Equal(2, started.Count);
                Assert.False(source.isPlaying); // started held, as a paused source is
                source.UnPause();
                Assert.True(source.isPlaying);
                break;
            case "stop" or "disable":
                Assert.Empty(started);
                Assert.False(source.isPlaying);
                // Needed after "disable", and changes nothing after "stop". The single start that
                // follows also shows that the dropped requests do not come back.
                source.enabled = true;
                source.Play(); // ready now: starts at once
                Assert.Single(engine.backend.audioRecorder.started);
                break;
        }
    }

    [Fact]
    public void Short_recipes_are_rendered_at_once_so_they_can_play_in_the_same_frame()
    {
        using var engine = NewEngine();
        var path = Path.Combine(_assets.path, "Resources", "Sounds", "Blip.sfx.json");
        File.WriteAllText(path, """{"layers": [{"type": "tone", "frequency": 880, "duration": 0.2}]}""");
        var blip = Resources.Load<AudioClip>("Sounds/Blip")!;
        Assert.True(blip.isReady);
        // No cache folder at all after loading a 0.2 s sound: the short path leaves the disk
        // alone.
        Assert.False(Directory.Exists(RenderedSoundCache.FolderIn(_data)));
    }
}
