/*
 * Checks what the back key does as the player moves between scenes, by watching a stack of actions
 * held in static state on Main. Opening a first scene with a controller puts the quit action at
 * the bottom, LoadSceneS pushes a way back on top, and the key runs whatever is on top. An action
 * stays until something removes it, so the tests compare both the scenes opened and the stack
 * count after each move. Scene changes need frames: a test asks for a load, then runs frames until
 * the scene is open. A new NavigationWorld per test gives a fresh start.
 */
using Engine;
using KissGame.Shell;
using QZConfigsParser;

namespace KissGame.Tests.Navigation;

public sealed class BackStackTests
{
    [Fact]
    public void The_back_key_walks_from_the_game_to_the_level_screen_to_the_menu_and_then_quits()
    {
        using var world = new NavigationWorld();
        world.Open("Menu");
        Assert.Equal(1, world.stackCount); // quit

        Main.LoadSceneS("LevelsGrid", false);
        Assert.Equal(new[] { "LevelsGrid" }, world.FramesUntilOpened("LevelsGrid"));
        Assert.Equal(2, world.stackCount); // quit, return-to-menu

        // The call says not asynchronous, yet "Game" still passes through "Dummy". The count goes
        // from 2 to 4 there, because the way back and the loading scene's own action are both
        // pushed, and drops to 3 once "Game" is open.
        Main.LoadSceneS("Game", false);
        Assert.Equal(new[] { "Dummy" }, world.FramesUntilOpened("Dummy"));
        Assert.Equal("Game", Main.sceneToLoad);
        Assert.Equal(4, world.stackCount); // quit, return-to-menu, return-to-level-screen, the loading scene's empty action
        Assert.Equal(new[] { "Game" }, world.FramesUntilOpened("Game"));
        Assert.Equal(3, world.stackCount); // the empty action went with the loading scene

        world.PressBack();
        Assert.Equal(new[] { "LevelsGrid" }, world.FramesUntilOpened("LevelsGrid")); // directly, not through "Dummy"
        Assert.Equal(2, world.stackCount);

        world.PressBack();
        Assert.Equal(new[] { "Menu" }, world.FramesUntilOpened("Menu"));
        Assert.Equal(1, world.stackCount);
        Assert.False(world.host.quitRequested);

        // Only the quit action is left now. It writes its error line and ends the game, and a
        // frame is run before the result is read.
        world.PressBack();
        world.Frame();
        Assert.Contains("Quit Action", world.Messages(LogType.Error));
        Assert.True(world.host.hasQuit);
        Assert.Equal(0, world.host.exitCode);
    }

    [Fact]
    public void The_back_key_does_nothing_while_the_loading_scene_is_open()
    {
        using var world = new NavigationWorld();
        world.Open("LevelsGrid");
        Main.LoadSceneS("Game", false);
        world.FramesUntilOpened("Dummy");

        // The key meets the loading scene's empty action, which takes the press without touching
        // the way back beneath it. The load carries on and ends in "Game".
        world.PressBack();
        var after = world.FramesUntilOpened("Game");
        Assert.Equal(new[] { "Game" }, after);
        Assert.Equal(2, world.stackCount); // quit, return-to-level-screen: nothing was run or popped by the key
        Assert.False(world.host.quitRequested);
    }

    /// <summary>
    /// The way back follows the asynchronous flag, not the route taken forward. "Game" with false
    /// goes out through "Dummy" but returns straight to "Hub"; with true it passes through "Dummy"
    /// both ways.
    /// </summary>
    public static TheoryData<string, bool, string[], string[]> Routes() => new()
    {
        // target, asynchronous, scenes opened going there, scenes opened by the back key
        { "Game2", false, new[] { "Game2" }, new[] { "Hub" } },
        { "LevelsGrid", false, new[] { "LevelsGrid" }, new[] { "Hub" } },
        { "Game", false, new[] { "Dummy", "Game" }, new[] { "Hub" } },
        { "Game", true, new[] { "Dummy", "Game" }, new[] { "Dummy", "Hub" } },
        { "LevelsGrid", true, new[] { "Dummy", "LevelsGrid" }, new[] { "Dummy", "Hub" } },
        { "Game2", true, new[] { "Dummy", "Game2" }, new[] { "Dummy", "Hub" } },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void LoadSceneS_routes_the_game_and_asynchronous_loads_through_the_loading_scene_and_back(string target, bool asynchronous, string[] forward, string[] back)
    {
        using var world = new NavigationWorld();
        world.Open("Hub");

        Main.LoadSceneS(target, asynchronous);
        Assert.Equal(forward, world.FramesUntilOpened(target));
        // The count is 2 on both routes, quit and the way back, since the loading scene's empty
        // action is gone by the time the target is open.
        Assert.Equal(2, world.stackCount);
        Assert.Empty(world.Errors);

        world.PressBack();
        Assert.Equal(back, world.FramesUntilOpened("Hub"));
        Assert.Equal(1, world.stackCount); // the return action popped itself
        if (back.Length > 1) Assert.Equal("Hub", Main.sceneToLoad);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Entering_the_menu_discards_every_pending_action_and_other_scenes_keep_them()
    {
        using var world = new NavigationWorld();
        world.Open("Hub");
        Main.AddEmptyBackAction();
        Main.AddBackAction(() => { });

        // Loading through SceneManager pushes no way back, so the count stays at quit plus the two
        // actions added above. LoadSceneS to "Menu" does push one, and it too must be gone when
        // the menu opens.
        SceneManager.LoadScene("Game2");
        world.FramesUntilOpened("Game2");
        Assert.Equal(3, world.stackCount);

        Main.LoadSceneS("Menu", false);
        world.FramesUntilOpened("Menu");
        Assert.Equal(1, world.stackCount);

        world.PressBack();
        world.Frame();
        Assert.True(world.host.hasQuit);
    }

    [Fact]
    public void The_quit_action_cannot_be_removed()
    {
        using var world = new NavigationWorld();
        world.Open("Menu");

        // Quit is the only action on the stack here, so the removal is refused with a log line,
        // and the key must still quit afterwards.
        Main.RemoveBackAction();

        Assert.Contains("Can't remove quit action!", world.Messages(LogType.Log));
        Assert.Equal(1, world.stackCount);
        world.PressBack();
        world.Frame();
        Assert.True(world.host.hasQuit);
    }

    [Fact]
    public void The_back_key_before_any_scene_controller_exists_reports_the_empty_list_and_does_nothing_else()
    {
        using var world = new NavigationWorld();
        Assert.Null(Main.onBackPressed);

        // No scene is open, so there is no controller to receive a key press and the static method
        // is called directly. The list is still null at this point, and the call must report that
        // without throwing.
        Main.ExecuteBackActionS();
        world.Frame();

        Assert.Equal(new[] { "Empty back action list, something gone wrong" }, world.Errors);
        Assert.False(world.host.quitRequested);
    }

    [Fact]
    public void The_top_action_runs_without_being_removed_and_the_ones_below_do_not_run()
    {
        using var world = new NavigationWorld();
        world.Open("Hub");
        int below = 0, top = 0;
        Main.AddBackAction(() => below++);
        Main.AddBackAction(() => top++);

        world.PressBack();
        world.Frame();
        world.PressBack();
        world.Frame();

        // Two presses run the top action twice and the lower one not at all. Running an action
        // does not pop it, so an action meant to work once has to remove itself, as the way back
        // does.
        Assert.Equal((0, 2), (below, top));
        Assert.Equal(3, world.stackCount);
        Assert.False(world.host.quitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stack_changes_are_logged_only_when_the_controller_asks(bool logEvents)
    {
        using var world = new NavigationWorld(logEvents: logEvents);
        world.Open("Hub");
        Main.AddBackAction(() => { });
        Main.AddEmptyBackAction();
        Main.RemoveBackAction();

        // The lengths include the quit action, which is why the first action added reports 2.
        string[] expected = { "Action list created", "Action added, length 2", "Empty Action added, length 3", "Action removed, length 2" };
        // The filter drops unrelated log lines but keeps order and repeats, so the comparison also
        // checks the sequence.
        var lines = world.Messages(LogType.Log).Where(expected.Contains).ToArray();
        Assert.Equal(logEvents ? expected : Array.Empty<string>(), lines);
    }

    [Fact]
    public void The_instance_is_the_last_controller_created_and_after_its_end_the_first_active_one()
    {
        var twoControllers = """
            {"objects": [
              {"name": "First", "components": [{"type": "Main"}]},
              {"name": "Second", "components": [{"type": "Main"}]}
            ]}
            """;
        using var world = new NavigationWorld(new Dictionary<string, string> { ["Two"] = twoControllers });
        world.Open("Two");
        var first = SceneObject.Find("First")!.GetComponent<Main>();
        var second = SceneObject.Find("Second")!.GetComponent<Main>();
        // Both controllers are in one scene, and the one created later takes over the static
        // instance. Destroying it must hand the instance back to the first rather than leave it
        // pointing at a destroyed object.
        Assert.Same(second, Main.instance);

        EngineObject.DestroyImmediate(second!.sceneObject);
        Assert.Same(first, Main.instance);

        SceneManager.LoadScene("Game2");
        world.FramesUntilOpened("Game2");
        Assert.Same(SceneObject.Find("Controller")!.GetComponent<Main>(), Main.instance);
    }

    [Fact]
    public void The_first_controller_of_the_run_keeps_the_screen_awake_and_loads_the_texts_once()
    {
        using var world = new NavigationWorld();
        Assert.False(Main.initialized);
        world.Open("Hub");

        // The controller's first run sets the flag, the sleep setting and the texts together.
        // "Loading" rather than the key "loading" shows that both a table and English were chosen.
        Assert.True(Main.initialized);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Equal("Loading", KissGame.Shell.Localization.GetText("loading"));

        // A later controller does not choose the language again.
        KissGame.Shell.Localization.SetLanguage((int)Languages.RU);
        SceneManager.LoadScene("Game2");
        world.FramesUntilOpened("Game2");
        Assert.Equal((int)Languages.RU, KissGame.Shell.Localization.instance.lang);
    }

    /// <summary>
    /// Listeners must be a JSON array, since it is pasted unquoted as the value of onClick. The two
    /// dollar signs mean that only doubled braces are filled in, so the single braces of the JSON
    /// stay as they are.
    /// </summary>
    private static string BackButtonScene(string listeners) => $$"""
        {"objects": [
          {"name": "Controller", "components": [{"type": "Main", "backButton": "Canvas/Back"}]},
          {"name": "Canvas", "rect": {}, "components": [{"type": "Canvas"}], "children": [
            {"name": "Back", "rect": {"size": [200, 100]}, "components": [
              {"type": "Image"},
              {"type": "Button", "fadeDuration": 0, "onClick": {{listeners}}}
            ]}
          ]}
        ]}
        """;

    [Fact]
    public void A_back_button_without_designer_listeners_runs_the_top_back_action_when_tapped()
    {
        using var world = new NavigationWorld(new Dictionary<string, string> { ["PlainBack"] = BackButtonScene("[]") });
        world.Open("Hub");
        Main.LoadSceneS("PlainBack", false);
        world.FramesUntilOpened("PlainBack");
        world.Frame();
        Assert.Equal(2, world.stackCount); // quit, return-to-hub: the button added a listener, not an action

        // (960, 540) is the middle of a 1920 by 1080 screen, and the button's rect gives a size
        // but no position. Press and release are separated by a frame so that they arrive as two
        // events of one tap.
        world.backend.PointerDown(960, 540);
        world.Frame();
        world.backend.PointerUp(960, 540);
        Assert.Equal(new[] { "Hub" }, world.FramesUntilOpened("Hub"));
        Assert.Equal(1, world.stackCount);
    }

    [Fact]
    public void A_back_button_with_designer_listeners_is_clicked_by_the_back_key()
    {
        var listeners = """[{"target": "Controller", "component": "Main", "method": "LoadScene", "arg": "Game2"}]""";
        using var world = new NavigationWorld(new Dictionary<string, string> { ["DesignedBack"] = BackButtonScene(listeners) });
        world.Open("Hub");
        Main.LoadSceneS("DesignedBack", false);
        world.FramesUntilOpened("DesignedBack");
        world.Frame();
        // With designer listeners the key has to do what the button does, so an action that clicks
        // it is pushed on top of the way back. Without them it is the other way round: the button
        // runs the stack and no action is added.
        Assert.Equal(3, world.stackCount); // quit, return-to-hub, click-the-back-button

        world.PressBack();
        // The click action does not pop itself, and neither does the designer's LoadScene remove
        // it. The stack ends as quit, way to "Hub", click, way to "DesignedBack".
        Assert.Equal(new[] { "Game2" }, world.FramesUntilOpened("Game2"));
        Assert.Equal(4, world.stackCount); // the button's LoadScene pushed the way back to "DesignedBack"
    }

    [Fact]
    public void The_build_parameters_are_read_from_the_build_file()
    {
        using var world = new NavigationWorld();
        Assert.False(Main.unlock);
        Assert.Null(Main.bundle);
        try
        {
            QZBuildParamsInside.unlock = true;
            QZBuildParamsInside.hasBanner = true;
            QZBuildParamsInside.bundle = "com.norvale.kissgame";
            QZBuildParamsInside.platform = "desktop";
            QZBuildParamsInside._loaded = true;
            Assert.Equal((true, true, "com.norvale.kissgame", "desktop"), (Main.unlock, Main.hasBanner, Main.bundle, Main.platform));
        }
        finally
        {
            // These are static fields shared by the whole test process, so they are cleared even
            // when the assertion above fails. Otherwise later tests would see this build's values.
            QZBuildParamsInside.unlock = false;
            QZBuildParamsInside.hasBanner = false;
            QZBuildParamsInside.bundle = null;
            QZBuildParamsInside.platform = null;
            QZBuildParamsInside._loaded = false;
        }
    }
}
