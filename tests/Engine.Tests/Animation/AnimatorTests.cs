/*
 * Checks how animation sets load and how an Animator steps a SpriteRenderer through their
 * pictures. The constructor builds a folder of scenes, pictures and sets, good and broken, and
 * starts a test engine on it. Tests then make animators, move time on by whole engine frames of
 * 1/60 s, and read the sprite shown, the current state and the logged errors. Expected pictures
 * therefore follow from frame counts.
 */
using System.Text;

namespace Engine.Tests;

[Collection(AllocationCollection.Name)]
public sealed class AnimatorTests : IDisposable
{
    private static string Svg(int w) => Encoding.UTF8.GetString(WorldFixture.Svg(w, 100));

    /// <summary>
    /// In engine frames of 1/60 s, a Walk picture lasts 10 and a pass 40, while a Jump picture
    /// lasts 6 and the whole state 18. Idle leaves out "loop" to exercise the default.
    /// </summary>
    private const string Hero = """
        {"states": [
          {"name": "Walk", "fps": 6, "loop": true, "frames": ["Hero/walk1", "Hero/walk2", "Hero/walk3", "Hero/walk4"]},
          {"name": "Jump", "fps": 10, "loop": false, "frames": ["Hero/jump1", "Hero/jump2", "Hero/jump3"]},
          {"name": "Idle", "fps": 2, "frames": ["Hero/walk1"]}
        ]}
        """;

    private readonly SceneFixture.Built _assets;
    private readonly TestEngine _engine;

    /// <summary>
    /// xUnit creates the class anew for each test case, so errors, clock and loaded resources start
    /// fresh. The files must be in place before the engine opens the folder.
    /// </summary>
    public AnimatorTests()
    {
        var fixture = new SceneFixture()
            .Scene("Stage", """
                {"objects": [{"name": "Hero", "components": [
                  {"type": "SpriteRenderer"},
                  {"type": "Animator", "animations": "Anim/Hero", "defaultState": "Jump"}
                ]}]}
                """)
            .Scene("Broken", """
                {"objects": [{"name": "Hero", "components": [{"type": "Animator", "animations": "Anim/Missing"}]}]}
                """)
            .File("Resources/Anim/Hero.anim.json", Hero)
            .File("Resources/Notes/readme.txt", "not a picture");
        foreach (var n in new[] { "walk1", "walk2", "walk3", "walk4", "jump1", "jump2", "jump3" })
            fixture.File($"Resources/Hero/{n}.svg", Svg(100));
        // The broken sets sit beside the good one but log nothing until a test loads them, so
        // other tests can still expect an empty error list.
        foreach (var (name, json) in BrokenFiles)
            fixture.File($"Resources/Anim/{name}.anim.json", json);
        _assets = fixture.Build();
        _engine = new TestEngine(_assets.path);
    }

    /// <summary>
    /// The engine goes first because it was opened on the folder that the assets own.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        _assets.Dispose();
    }

    private static AnimationSet LoadHero() => Resources.Load<AnimationSet>("Anim/Hero") ?? throw new InvalidOperationException("Anim/Hero did not load");

    /// <summary>
    /// The set is assigned before Play, which looks the state up in it. With play left null nothing
    /// starts here, and the choice falls to the first engine frame.
    /// </summary>
    private static (Animator animator, SpriteRenderer renderer) Make(string? play = null, bool realtime = false)
    {
        var so = new SceneObject("Hero");
        var sr = so.AddComponent<SpriteRenderer>();
        var a = so.AddComponent<Animator>();
        a.animations = LoadHero();
        a.useRealtime = realtime;
        if (play is not null) a.Play(play);
        return (a, sr);
    }

    [Fact]
    public void A_set_loads_its_states_with_their_frames_as_sprites()
    {
        var set = LoadHero();
        Assert.Equal(new[] { "Walk", "Jump", "Idle" }, set.states.Select(s => s.name));
        var jump = set.Find("Jump")!;
        Assert.Equal((10f, false, 3), (jump.fps, jump.loop, jump.frameCount));
        Assert.Equal(new[] { "Hero/jump1", "Hero/jump2", "Hero/jump3" }, jump.frames.Select(f => f.name));
        // A set refers to the same sprite object that a direct load returns, not to a copy of its
        // own.
        Assert.Same(Resources.Load<Sprite>("Hero/jump1"), jump.frames[0]);
        Assert.True(set.Find("Idle")!.loop); // "loop" left out: it loops
        // Three pictures at 10 fps last 0.3 s.
        Assert.Equal(0.3f, jump.length, 1e-6f);
        // State names are matched with their case, so "walk" does not find "Walk".
        Assert.Null(set.Find("walk"));
        Assert.Empty(_engine.Errors);
    }

    /// <summary>
    /// The names double as file names and must match the rows of the theory below. MissingFrames
    /// spreads two absent pictures over two states, so the loader has to collect them into one
    /// message instead of stopping at the first.
    /// </summary>
    public static readonly (string name, string json)[] BrokenFiles =
    {
        ("MissingFrames", """{"states": [{"name": "A", "fps": 4, "frames": ["Hero/walk1", "Hero/nope1"]}, {"name": "B", "fps": 4, "frames": ["Hero/nope2"]}]}"""),
        ("ZeroFps", """{"states": [{"name": "A", "fps": 0, "frames": ["Hero/walk1"]}]}"""),
        ("NoStates", """{"states": []}"""),
        ("SameName", """{"states": [{"name": "A", "fps": 4, "frames": ["Hero/walk1"]}, {"name": "A", "fps": 4, "frames": ["Hero/walk2"]}]}"""),
        ("TextFrame", """{"states": [{"name": "A", "fps": 4, "frames": ["Notes/readme"]}]}"""),
        ("NotJson", """{"states": [ {"name": """),
        ("StrayKey", """{"states": [{"name": "A", "fps": 4, "frames": ["Hero/walk1"], "speed": 2}]}"""),
        ("NoFrames", """{"states": [{"name": "A", "fps": 4}]}"""),
    };

    [Theory]
    [InlineData("MissingFrames", "missing frames, no image resource of that name: \"Hero/nope1\" (state 'A'), \"Hero/nope2\" (state 'B')")]
    [InlineData("ZeroFps", "state 'A': field 'fps': expected a number above 0, found 0")]
    [InlineData("NoStates", "non-empty \"states\" list")]
    [InlineData("SameName", "another state has the same name")]
    [InlineData("TextFrame", "\"Notes/readme\" is not an image")]
    [InlineData("NotJson", "not valid JSON")]
    [InlineData("StrayKey", "unexpected key \"speed\"")]
    [InlineData("NoFrames", "field 'frames': missing")]
    public void A_broken_set_fails_to_load_with_one_line_saying_what_is_wrong(string name, string expected)
    {
        // A bad set gives null instead of throwing, and the reason reaches the log as a single
        // entry that names the resource.
        Assert.Null(Resources.Load<AnimationSet>("Anim/" + name));
        var error = Assert.Single(_engine.Errors);
        Assert.Contains($"Anim/{name}", error);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// The index is frames / 10, rounded down, modulo 4: 25 gives 2 and 40 wraps to 0. The pairs 9
    /// and 10, and 39 and 40, pin both sides of a step.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(25, 2)]
    [InlineData(30, 3)]
    [InlineData(39, 3)]
    [InlineData(40, 0)]
    [InlineData(50, 1)]
    public void A_looping_state_steps_at_its_fps_and_starts_over(int frames, int expected)
    {
        var (a, sr) = Make("Walk");
        _engine.Frame(frames);
        Assert.Equal(expected, a.currentFrame);
        Assert.Equal($"Hero/walk{expected + 1}", sr.sprite!.name);
        Assert.True(a.isPlaying);
        // The normalized time of a loop keeps counting passes and does not wrap: 50 frames give
        // 1.25.
        Assert.Equal(frames / 40f, a.normalizedTime, 1e-4f);
    }

    [Fact]
    public void A_non_looping_state_stops_on_its_last_frame()
    {
        var (a, sr) = Make("Jump");
        // The last picture appears after 12 frames and is held for its full share, so at 17 of 18
        // the state is still playing.
        _engine.Frame(17);
        Assert.True(a.isPlaying);
        Assert.Equal("Hero/jump3", sr.sprite!.name);
        _engine.Frame(1); // 0.3 s: the end of the last frame
        Assert.False(a.isPlaying);
        _engine.Frame(60);
        Assert.Equal("Hero/jump3", sr.sprite!.name);
        // Once finished, the time rests at exactly 1 however many frames follow.
        Assert.Equal(1f, a.normalizedTime);
        Assert.Equal("Jump", a.currentState);

        a.Play("Jump"); // a finished state plays again
        Assert.True(a.isPlaying);
        Assert.Equal("Hero/jump1", sr.sprite!.name);
    }

    [Fact]
    public void Playing_the_current_state_goes_on_and_asking_for_a_point_restarts_it()
    {
        var (a, sr) = Make("Walk");
        _engine.Frame(15);
        // Without a start point, playing the running state changes nothing. 15 frames in, walk2 is
        // showing; a restart would have brought back walk1.
        a.Play("Walk");
        Assert.Equal("Hero/walk2", sr.sprite!.name);
        // Half of four pictures is index 2, walk3. The sprite changes within the call, with no
        // engine frame in between.
        a.Play("Walk", 0.5f);
        Assert.Equal("Hero/walk3", sr.sprite!.name);
        a.Play("Jump");
        Assert.Equal(("Jump", "Hero/jump1"), (a.currentState, sr.sprite!.name));
    }

    [Fact]
    public void Playing_an_unknown_state_logs_one_error_and_keeps_playing()
    {
        var (a, sr) = Make("Walk");
        _engine.Frame(10);
        a.Play("Run");
        var error = Assert.Single(_engine.Errors);
        Assert.Contains("'Run'", error);
        Assert.Contains("'Walk', 'Jump', 'Idle'", error);
        Assert.Equal("Walk", a.currentState);
        // The failed call left the clock alone as well: 10 + 10 frames make index 2, walk3.
        _engine.Frame(10);
        Assert.Equal("Hero/walk3", sr.sprite!.name);

        // An animator without a set gets a different message, since there are no state names to
        // offer.
        var bare = new SceneObject("Bare").AddComponent<Animator>();
        bare.Play("Walk");
        Assert.Contains("has no animations", _engine.Errors.Last());
        Assert.Null(bare.currentState);
    }

    [Fact]
    public void Disabling_or_removing_it_stops_on_the_frame_shown()
    {
        var (a, sr) = Make("Walk");
        _engine.Frame(10);
        a.enabled = false;
        // These 20 frames are not counted. After enabling, 10 + 10 frames lead to walk3, where 40
        // would have wrapped round to walk1.
        _engine.Frame(20);
        Assert.Equal("Hero/walk2", sr.sprite!.name);
        a.enabled = true;
        _engine.Frame(10);
        Assert.Equal("Hero/walk3", sr.sprite!.name); // it goes on from where it stopped

        EngineObject.Destroy(a);
        _engine.Frame(30);
        // The renderer keeps the last sprite it was given, so the picture outlives the animator.
        Assert.Equal("Hero/walk3", sr.sprite!.name);
        Assert.Null(sr.sceneObject.GetComponent<Animator>());
    }

    [Fact]
    public void It_holds_still_while_the_time_scale_is_0_unless_it_runs_on_real_time()
    {
        var (game, gameSr) = Make("Walk");
        var (real, realSr) = Make("Walk", realtime: true);
        Time.timeScale = 0f;
        // Only the real-time animator gets these 20 frames, which take it to index 2.
        _engine.Frame(20);
        Assert.Equal("Hero/walk1", gameSr.sprite!.name);
        Assert.Equal("Hero/walk3", realSr.sprite!.name);
        Assert.True(game.isPlaying);
        Time.timeScale = 1f;
        _engine.Frame(10);
        Assert.Equal("Hero/walk2", gameSr.sprite!.name);
        // Real time saw 20 + 10 of the 40 frames in a pass, hence 0.75; game time saw just the
        // last 10.
        Assert.Equal(0.75f, real.normalizedTime, 1e-4f);
    }

    [Fact]
    public void Its_first_frame_plays_the_default_state_unless_something_was_played_before()
    {
        // No default is named here, so the set's first state, Walk, is expected.
        var (first, firstSr) = Make();
        var (named, namedSr) = Make();
        named.defaultState = "Jump";
        // An explicit Play ahead of the first frame wins over defaultState.
        var (early, _) = Make("Idle");
        early.defaultState = "Jump";
        Assert.Null(first.currentState);
        _engine.Frame();
        Assert.Equal(("Walk", "Hero/walk1"), (first.currentState, firstSr.sprite!.name));
        Assert.Equal(("Jump", "Hero/jump1"), (named.currentState, namedSr.sprite!.name));
        Assert.Equal("Idle", early.currentState);
    }

    [Fact]
    public void A_scene_document_names_the_set_as_a_resource()
    {
        SceneManager.LoadScene("Stage");
        _engine.Frame();
        var hero = SceneObject.Find("Hero")!;
        var a = hero.GetComponent<Animator>()!;
        Assert.Same(LoadHero(), a.animations);
        _engine.Frame(7); // Start plays it in the first of these, which shows its first frame throughout
        Assert.Equal("Jump", a.currentState);
        // Six of the seven frames count towards the state: 0.1 s at 10 fps is just where jump2
        // begins.
        Assert.Equal("Hero/jump2", hero.GetComponent<SpriteRenderer>()!.sprite!.name);

        SceneManager.LoadScene("Broken");
        _engine.Frame();
        Assert.Contains(_engine.Errors, e => e.Contains("no resource named \"Anim/Missing\""));
    }

    [Fact]
    public void Without_a_sprite_renderer_it_says_so_once()
    {
        var a = new SceneObject("Lonely").AddComponent<Animator>();
        a.animations = LoadHero();
        // Thirty frames without a renderer must still leave one error, not one per frame, and the
        // state is chosen all the same.
        _engine.Frame(30);
        Assert.Equal("Walk", a.currentState);
        Assert.Contains("no SpriteRenderer", Assert.Single(_engine.Errors));
    }

    [Fact]
    public void After_warm_up_50_animators_allocate_nothing_per_frame()
    {
        var renderers = new List<SpriteRenderer>();
        for (int i = 0; i < 50; i++)
        {
            // The mix covers states of several pictures and of one, on game time and on real time.
            var (a, sr) = Make(i % 2 == 0 ? "Walk" : "Idle", realtime: i % 3 == 0);
            renderers.Add(sr);
        }
        // Warm-up lets one-time allocations happen before the counter is read.
        _engine.Frame(10);
        // The counter covers the calling thread alone, so work on other threads does not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _engine.Frame(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // This shows the animators really ran while measured: 110 / 10 is 11, and 11 modulo 4 is
        // index 3, walk4.
        Assert.Equal("Hero/walk4", renderers[0].sprite!.name); // 110 frames of 1/60 s at 6 fps
    }
}
