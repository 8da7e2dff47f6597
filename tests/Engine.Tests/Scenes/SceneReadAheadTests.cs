/*
 * Exercises PrepareSceneAhead, which reads a scene document before anyone asks to open it. The
 * tests wait for the reading, sometimes change the file on disk, then load through SceneManager
 * and tell from the object names which version was opened. They also cover a reading that must
 * wait behind another scene, one whose document has a problem, and a name that is not in the
 * build.
 */
namespace Engine.Tests;

/// <summary>A scene read ahead on a worker is what the next request for it opens.</summary>
public sealed class SceneReadAheadTests : IDisposable
{
    /// <summary>
    /// The two versions differ in their object's name, so SceneObject.Find shows whether the
    /// earlier reading or the edited file was used.
    /// </summary>
    private const string Menu = """{"objects": [{"name": "MenuAsRead", "components": [{"type": "Recorder"}]}]}""";
    private const string MenuEdited = """{"objects": [{"name": "MenuAsEdited"}]}""";

    private readonly SceneFixture.Built _assets = new SceneFixture()
        .Scene("Start", """{"objects": [{"name": "S"}]}""")
        .Scene("Menu", Menu)
        .Scene("Broken", """{"objects": [{"name": "X", "components": [{"type": "NoSuchComponent"}]}]}""")
        .Build();

    private readonly TestEngine _engine;

    public SceneReadAheadTests() => _engine = new TestEngine(_assets.path);

    public void Dispose()
    {
        _engine.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Blocks until the worker has finished, so an edit made afterwards can't get into the reading.
    /// Wait would also throw if the task had failed.
    /// </summary>
    private void ReadAhead(string scene) =>
        Assert.True(_engine.host.PrepareSceneAhead(scene).Wait(TimeSpan.FromSeconds(20)), $"reading {scene} ahead did not finish");

    // Editing the file after the reading shows which of the two the load opened.
    private void EditMenu() => File.WriteAllText(Path.Combine(_assets.path, "Scenes", "Menu.scene.json"), MenuEdited);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_next_load_of_the_scene_opens_what_was_read_ahead_once(bool asynchronous)
    {
        ReadAhead("Menu");
        EditMenu();

        AsyncOperation? op = null;
        if (asynchronous) op = SceneManager.LoadSceneAsync("Menu");
        else SceneManager.LoadScene("Menu");
        // Serves both forms: the plain load needs a frame to take effect, the asynchronous one may
        // need several.
        FramesUntil(() => SceneManager.activeScene.name == "Menu");
        Assert.NotNull(SceneObject.Find("MenuAsRead"));
        if (op is not null) Assert.True(op.isDone);

        // The reading is used once: a later load reads the document again.
        SceneManager.LoadScene("Start");
        _engine.Frame();
        SceneManager.LoadScene("Menu");
        _engine.Frame();
        Assert.NotNull(SceneObject.Find("MenuAsEdited"));
        Assert.Null(SceneObject.Find("MenuAsRead"));
    }

    [Fact]
    public void Another_scene_asked_for_first_leaves_the_reading_waiting_for_its_own_scene()
    {
        ReadAhead("Menu");
        SceneManager.LoadScene("Start");
        _engine.Frame();
        Assert.Equal("Start", SceneManager.activeScene.name);

        SceneManager.LoadScene("Menu");
        _engine.Frame();
        // Opening Start in between must neither use up nor discard the reading kept for Menu.
        Assert.NotNull(SceneObject.Find("MenuAsRead"));
    }

    [Fact]
    public void A_broken_scene_read_ahead_is_refused_when_opened_with_its_problems_named()
    {
        // The unknown component type does not make the reading itself fail; the error is expected
        // only once the scene is opened.
        ReadAhead("Broken");
        SceneManager.LoadScene("Start");
        _engine.Frame();
        SceneManager.LoadScene("Broken");
        _engine.Frame();

        // A refused load leaves the scene that was open in place.
        Assert.Equal("Start", SceneManager.activeScene.name);
        var error = Assert.Single(_engine.Errors);
        Assert.Contains("Scene 'Broken' was not loaded", error, StringComparison.Ordinal);
        Assert.Contains("NoSuchComponent", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_name_outside_the_build_list_reads_nothing()
    {
        // Checked without waiting: the task must already be complete when it is returned.
        Assert.True(_engine.host.PrepareSceneAhead("Nowhere").IsCompleted);
        Assert.Empty(_engine.Errors);
    }

    // An asynchronous load waits for its worker: give it real time, bounded, not just frames.
    private void FramesUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            // Fails inside the loop, so a load that never finishes is reported here and not by a
            // later assertion.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the scene did not open within 20 s");
            _engine.Frame();
            Thread.Sleep(1);
        }
    }
}
