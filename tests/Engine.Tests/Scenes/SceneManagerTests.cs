/*
 * Drives SceneManager through loads by name, by index and asynchronously, against three small
 * scenes written to a temporary build. A load is only a request: the tests step the engine with
 * Frame and then look at the active scene, at which objects still exist, and at the journal the
 * Recorder components write. Asynchronous loads also depend on a worker thread, so those tests go
 * through FramesUntil, which lets real time pass between frames.
 */
using System.Collections;

namespace Engine.Tests;

public sealed class SceneManagerTests : IDisposable
{
    /// <summary>
    /// The order of these calls gives the build indices the tests rely on: First is 0, Second is 1,
    /// Third is 2. Each scene has a differently named object, so finding A, B or C tells which one
    /// is open.
    /// </summary>
    private readonly SceneFixture.Built _assets = new SceneFixture()
        .Scene("First", """{"objects": [{"name": "A", "components": [{"type": "Recorder"}]}]}""")
        .Scene("Second", """{"objects": [{"name": "B", "components": [{"type": "Recorder"}]}, {"name": "Other"}]}""")
        .Scene("Third", """{"objects": [{"name": "C", "components": [{"type": "Recorder"}]}]}""")
        .Build();

    private readonly TestEngine _engine;

    public SceneManagerTests()
    {
        // Created here because a field initializer can't read _assets, another instance field.
        _engine = new TestEngine(_assets.path);
    }

    public void Dispose()
    {
        // The engine goes first, so it is no longer running on the assets when they are removed.
        _engine.Dispose();
        _assets.Dispose();
    }

    [Fact]
    public void Boot_opens_build_index_zero_at_the_end_of_the_first_frame()
    {
        _engine.host.Boot();
        Assert.Equal("Untitled", SceneManager.activeScene.name);
        _engine.Frame();
        Assert.Equal(("First", 0), (SceneManager.activeScene.name, SceneManager.activeScene.buildIndex));
        Assert.Equal(3, SceneManager.sceneCountInBuildSettings);
        Assert.Equal("Third", SceneManager.GetSceneNameByBuildIndex(2));
    }

    [Fact]
    public void Loading_replaces_the_open_scene_at_the_end_of_the_frame_and_persistent_objects_survive_two_loads()
    {
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, _) => loaded.Add($"{s.name}#{s.buildIndex}");
        SceneManager.LoadScene("First");
        _engine.Frame();
        var keeper = new SceneObject("Keeper");
        keeper.AddComponent<Recorder>();
        EngineObject.DontDestroyOnLoad(keeper);
        _engine.Frame();
        // The journal is shared through a static member, so entries from the first two frames are
        // dropped here. The number after @ follows the Frame calls: Second opens in frame 3 and
        // Third in frame 4, hence A.OnDestroy@3, B.Awake@3 and B.OnDestroy@4.
        Recorder.journal.Clear();

        SceneManager.LoadScene(1);
        Assert.NotNull(SceneObject.Find("A")); // still there until the frame ends
        _engine.Frame();
        SceneManager.LoadScene("Third");
        _engine.Frame();

        Assert.Equal(new[] { "First#0", "Second#1", "Third#2" }, loaded);
        Assert.Null(SceneObject.Find("A"));
        Assert.Null(SceneObject.Find("B"));
        Assert.NotNull(SceneObject.Find("C"));
        Assert.False(keeper.isDestroyed);
        Assert.True(keeper.isPersistent);
        Assert.Contains("A.OnDestroy@3", Recorder.journal);
        Assert.Contains("Keeper.Update@3", Recorder.journal);
        Assert.Contains("Keeper.Update@4", Recorder.journal);
        // Surviving means never being switched off on the way, not being removed and made again.
        Assert.DoesNotContain(Recorder.journal, j => j.StartsWith("Keeper.OnDisable", StringComparison.Ordinal) || j.StartsWith("Keeper.OnDestroy", StringComparison.Ordinal));
        Assert.Contains("B.Awake@3", Recorder.journal);
        Assert.Contains("B.OnDestroy@4", Recorder.journal);
        Assert.Same(keeper, SceneObject.Find("Keeper"));
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_one_error_each()
    {
        SceneManager.LoadScene("Nowhere");
        SceneManager.LoadScene(7);
        // The asynchronous form reports an unknown scene by returning null as well as logging, so
        // callers must check before using the operation.
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        _engine.Frame();
        Assert.Equal(3, _engine.Errors.Count());
        Assert.All(_engine.Errors, e => Assert.Contains("build", e, StringComparison.Ordinal));
    }

    private sealed class Loader : Behaviour
    {
        public readonly List<string> seen = new();
        public bool done;

        public IEnumerator Load(string scene)
        {
            var op = SceneManager.LoadSceneAsync(scene)!;
            seen.Add($"isDone={op.isDone}");
            while (!op.isDone)
            {
                seen.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"progress={op.progress:0.0}"));
                yield return null;
            }
            seen.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"after progress={op.progress:0.0}"));
            // The operation is already done when the loop above ends, so this checks that yielding
            // a finished one still lets the routine go on to set done.
            yield return op; // an operation can be waited on directly as well
            done = true;
        }
    }

    [Fact]
    public void An_async_load_reports_progress_and_can_be_waited_on_from_a_persistent_routine()
    {
        var so = new SceneObject("Loader");
        // The load replaces the open scene. Without this the loader would be destroyed with it,
        // and its routine would end before setting done.
        EngineObject.DontDestroyOnLoad(so);
        var loader = so.AddComponent<Loader>();
        loader.StartCoroutine(loader.Load("Second"));
        FramesUntil(() => loader.done);

        Assert.True(loader.done);
        Assert.Equal("isDone=False", loader.seen[0]);
        Assert.Equal("after progress=1.0", loader.seen[^1]);
        Assert.Equal("Second", SceneManager.activeScene.name);
        Assert.NotNull(SceneObject.Find("B"));
    }

    [Fact]
    public void An_async_load_waits_at_ninety_percent_while_activation_is_held()
    {
        var op = SceneManager.LoadSceneAsync("Third")!;
        op.allowSceneActivation = false;
        FramesUntil(() => op.progress >= 0.9f);
        // Extra frames show that the operation stays at 0.9 and does not slip through to
        // activation.
        _engine.Frame(3);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Equal("Untitled", SceneManager.activeScene.name);
        op.allowSceneActivation = true;
        _engine.Frame();
        Assert.True(op.isDone);
        Assert.Equal("Third", SceneManager.activeScene.name);
    }

    // The document is read on a worker thread: give it real time, not just frames.
    private void FramesUntil(Func<bool> condition)
    {
        // Gives up after 20 seconds without failing, so each caller must assert the state it
        // waited for.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _engine.Frame();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Objects_made_by_code_go_into_the_active_scene()
    {
        SceneManager.LoadScene("First");
        _engine.Frame();
        var made = new SceneObject("Made");
        Assert.Same(SceneManager.activeScene, made.scene);
        SceneManager.LoadScene("Second");
        _engine.Frame();
        // The object belonged to First, so replacing that scene takes it along, unlike one marked
        // with DontDestroyOnLoad.
        Assert.True(made.isDestroyed);
    }
}
