/*
 * Tests what the engine does when a scene cannot be opened: it ends with code 1 when there is no
 * earlier scene to fall back on, and otherwise stays in the current one. A load is only requested
 * by the call and is carried out by a later frame, so each test of a failing load runs frames
 * before it checks the result. The constructor prepares the scenes and the engine, and Open brings
 * a test to its starting scene.
 */
namespace Engine.Tests.Robustness;

/// <summary>A scene that fails to open never leaves a blank window: back to where the player was, or a clean exit.</summary>
public sealed class SceneLoadFailureTests : IDisposable
{
    /// <summary>
    /// "Broken" is valid JSON that names an unknown component, so it fails while being built;
    /// "Missing" is listed in the build, but its file is deleted in the constructor.
    /// </summary>
    private readonly SceneFixture.Built _assets = new SceneFixture()
        .Scene("Boot", """{"objects": [{"name": "BootObject"}]}""")
        .Scene("Levels", """{"objects": [{"name": "LevelsObject"}]}""")
        .Scene("Loading", """{"objects": [{"name": "LoadingObject"}]}""")
        .Scene("Broken", """{"objects": [{"name": "X", "components": [{"type": "NoSuchComponent"}]}]}""")
        .Scene("Missing", "")
        .Build();

    private readonly TestEngine _engine;

    public SceneLoadFailureTests()
    {
        File.Delete(Path.Combine(_assets.path, "Scenes", "Missing.scene.json"));
        _engine = new TestEngine(_assets.path);
    }

    public void Dispose()
    {
        _engine.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Checks that the scene really opened, so a test cannot go on from the wrong starting point.
    /// </summary>
    private void Open(string scene)
    {
        SceneManager.LoadScene(scene);
        _engine.Frame();
        Assert.Equal(scene, SceneManager.activeScene.name);
    }

    [Theory]
    [InlineData("Broken")]
    [InlineData("Missing")]
    public void A_first_scene_that_fails_to_open_ends_the_game_with_code_1(string scene)
    {
        // Boot accepts the name because it is in the build list; the failure comes only with the
        // frame that opens the scene.
        Assert.True(_engine.host.Boot(scene));
        _engine.Frame();

        Assert.True(_engine.host.hasQuit);
        Assert.Equal(1, _engine.host.exitCode);
        Assert.Contains(_engine.Errors, e => e.Contains($"Scene '{scene}' was not loaded", StringComparison.Ordinal));
        Assert.Contains(_engine.Errors, e => e.Contains("no scene to go back to, so the game ends", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_up_scene_failing_to_open_the_game_ends_it_with_code_1()
    {
        _engine.host.Boot();
        _engine.Frame();
        Assert.Equal("Boot", SceneManager.activeScene.name);

        SceneManager.LoadScene("Broken");
        _engine.Frame();

        Assert.True(_engine.host.hasQuit);
        Assert.Equal(1, _engine.host.exitCode);
    }

    [Fact]
    public void An_asynchronous_load_that_fails_leaves_the_scene_that_asked_open_and_says_why()
    {
        Open("Boot");
        Open("Levels");
        Open("Loading");

        var load = SceneManager.LoadSceneAsync("Broken")!;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Frames are run by hand while the load is in progress. After ten seconds the loop gives
        // up, so a load that never ends fails at the isDone check instead of hanging the run.
        while (!load.isDone && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            _engine.Frame();
            Thread.Sleep(2);
        }

        Assert.True(load.isDone);
        Assert.Contains("NoSuchComponent", load.error, StringComparison.Ordinal);
        Assert.Equal("Loading", SceneManager.activeScene.name);
        Assert.False(_engine.host.quitRequested);
    }

    [Fact]
    public void A_direct_load_that_fails_during_play_leaves_the_current_scene_open()
    {
        Open("Boot");
        Open("Levels");

        SceneManager.LoadScene("Broken");
        _engine.Frame(3);

        Assert.Equal("Levels", SceneManager.activeScene.name);
        // The name alone could stay right after the scene was emptied, so one of its objects is
        // looked up as well.
        Assert.NotNull(SceneObject.Find("LevelsObject"));
        Assert.False(_engine.host.quitRequested);
        Assert.Contains(_engine.Errors, e => e.Contains("The game stays in 'Levels'.", StringComparison.Ordinal));
    }

    [Fact]
    public void Boot_with_a_name_not_in_the_build_list_refuses_at_once()
    {
        // The listed scene is "Levels", so names are compared with their case. No frame is run:
        // the refusal must come from the call itself.
        Assert.False(_engine.host.Boot("levels"));
        Assert.Contains(_engine.Errors, e => e.Contains("'levels'", StringComparison.Ordinal));
    }
}
