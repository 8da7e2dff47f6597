/*
 * Checks the loading scene "Dummy", which stands between two scenes, loads the one named in
 * Main.sceneToLoad and shows its progress on a label and a slider. Tests usually open "Hub", ask
 * for a load through LoadSceneS, run frames until "Dummy" is open and then take its parts from
 * LoadingScene. Failed loads use a document the loader refuses and follow the player back, or to
 * the end of the game when there is nowhere to go. Generated large scenes keep a load running long
 * enough to be watched frame by frame.
 */
using System.Text;
using Engine;
using KissGame.Shell;

namespace KissGame.Tests.Navigation;

public sealed class LoadingSceneTests
{
    /// <summary>A scene big enough that reading it takes many frames.</summary>
    private static string BigScene(int objects)
    {
        var json = new StringBuilder("{\"objects\": [");
        for (int i = 0; i < objects; i++)
        {
            // The comma goes before each piece but the first, since JSON allows none after the
            // last.
            if (i > 0) json.Append(',');
            // Pieces are laid out 40 to a row: piece 85 lands at x 5, y 2. Each has one child, so
            // 6000 pieces make 12000 objects to read. The invariant culture keeps the numbers
            // valid JSON whatever the machine's settings.
            json.Append(System.Globalization.CultureInfo.InvariantCulture, $$"""{"name": "Piece{{i}}", "transform": {"position": [{{i % 40}}, {{i / 40}}]}, "components": [{"type": "SpriteRenderer", "sprite": "UI/Loading/spinner", "sortingOrder": {{i % 7}}}], "children": [{"name": "Inner", "components": [{"type": "SpriteRenderer", "sprite": "UI/Slider/handle"}]}]}""");
        }
        return json.Append("]}").ToString();
    }

    /// <summary>
    /// Needs the loading scene to be open already. The label and slider are asserted here so that a
    /// scene with missing links fails at this point and callers can use them without null checks.
    /// </summary>
    private static (Dummy dummy, Label label, Slider slider) LoadingScene()
    {
        var dummy = EngineObject.FindObjectOfType<Dummy>();
        Assert.NotNull(dummy);
        Assert.NotNull(dummy!.progressLabel);
        Assert.NotNull(dummy.progressBar);
        return (dummy, dummy.progressLabel!, dummy.progressBar!);
    }

    /// <summary>
    /// The percent is cut down, not rounded: 0.379 gives 37 and 0.999 gives 99, so the label cannot
    /// claim 100 before the load is done.
    /// </summary>
    public static TheoryData<Languages, float, string> Labels() => new()
    {
        { Languages.EN, 0.379f, "Loading 37%" },
        { Languages.EN, 0f, "Loading 0%" },
        { Languages.EN, 0.9f, "Loading 90%" },
        { Languages.EN, 0.999f, "Loading 99%" },
        { Languages.RU, 0.379f, "Загрузка 37%" },
        { Languages.JA, 0.05f, "読み込み中 5%" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void The_label_shows_the_loading_text_and_the_whole_percent_reached(Languages language, float progress, string expected)
    {
        using var world = new NavigationWorld();
        world.Open("Hub");
        // Set after "Hub" is open, because the first controller of a run chooses a language itself
        // and would overwrite an earlier choice. Later controllers leave it alone.
        KissGame.Shell.Localization.SetLanguage((int)language);
        Main.LoadSceneS("Game2", true);
        world.FramesUntilOpened("Dummy");
        var (dummy, label, slider) = LoadingScene();

        // Called by hand with no frame before the checks, so the progress of the real load cannot
        // replace the value being tested.
        dummy.ShowProgress(progress);

        Assert.Equal(expected, label.text);
        Assert.Equal(progress, slider.value, 4);
    }

    [Fact]
    public void While_a_real_load_runs_the_label_and_slider_follow_its_progress_as_it_moves()
    {
        using var world = new NavigationWorld(new Dictionary<string, string> { ["Big"] = BigScene(6000) });
        world.Open("Hub");
        Main.LoadSceneS("Big", true);
        world.FramesUntilOpened("Dummy");
        var (dummy, label, slider) = LoadingScene();

        var shown = new List<float>();
        // Ends when the big scene takes over; the frame limit only stops a stuck load from hanging
        // the test.
        for (int frame = 0; frame < 20000 && world.active == "Dummy"; frame++)
        {
            world.Frame();
            // The frame just run may have opened the big scene, which takes the label and slider
            // with it, or the load may not have begun yet. Neither case has a progress to compare.
            if (world.active != "Dummy" || dummy.operation is not { } op) continue;
            Assert.Equal($"Loading {(int)(op.progress * 100)}%", label.text);
            Assert.Equal(op.progress, slider.value);
            shown.Add(op.progress);
            Thread.Sleep(1); // give the reading thread time between frames, as a real frame would
        }

        Assert.Equal("Big", world.active);
        // Comparing the list with its sorted copy passes only if no value is lower than the one
        // before it; equal neighbours are fine.
        Assert.Equal(shown.Order(), shown); // it never goes back
        Assert.All(shown, p => Assert.InRange(p, 0f, 0.9f));
        // Counts different whole percents strictly between 0 and 90. Values of 0.125 and 0.129
        // both count as 12, so a load that jumps from start to end, or barely moves, fails the
        // check for three.
        var between = shown.Select(p => (int)(p * 100)).Where(p => p is > 0 and < 90).Distinct().ToList();
        Assert.True(between.Count >= 3, $"the progress moved through only {between.Count} values: {string.Join(", ", shown.Distinct())}");
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void When_the_load_reports_done_the_label_shows_100_percent_and_the_slider_is_full()
    {
        // A refused document ends the load; the loading scene shows its last step, then takes the player
        // back to the scene before it (the way it came: through the loading scene).
        using var world = new NavigationWorld(new Dictionary<string, string> { ["Broken"] = "{\"objects\": [ {\"name\": 5} ]}" });
        world.Open("Hub");
        Main.LoadSceneS("Broken", true);
        world.FramesUntilOpened("Dummy");
        var (dummy, label, slider) = LoadingScene();

        // The load can end before the loading scene has shown it, so one more frame is run for the
        // label and slider to take the last step. Waiting longer would risk the scene having gone
        // back to "Hub".
        world.FramesUntil(() => dummy.operation?.isDone == true, what: "the load to end");
        world.Frame();

        Assert.Equal("Loading 100%", label.text);
        Assert.Equal(1f, slider.value);
        Assert.Contains(world.Errors, e => e.Contains("Broken", StringComparison.Ordinal));
        world.FramesUntilOpened("Hub");
        Assert.Equal("Hub", world.active);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_that_fails_to_load_takes_the_player_back_with_the_back_actions_as_they_were(bool asynchronous)
    {
        using var world = new NavigationWorld(new Dictionary<string, string> { ["Broken"] = "{\"objects\": [ {\"name\": 5} ]}" });
        // "Game" always goes through the loading scene; so does any scene asked for asynchronously.
        world.Open("Menu");
        Main.LoadSceneS("Broken", asynchronous);
        // A few frames let a direct load fail, or an asynchronous one get under way, before the
        // active scene is looked at.
        world.Frame(3);
        if (!asynchronous) Assert.Equal("Menu", world.active); // a direct load that fails leaves the scene open
        else
        {
            // The asynchronous load has left the menu, so coming back means the menu is opened
            // again. The direct one never closed it.
            world.FramesUntilOpened("Menu");
            world.Frame(3);
            Assert.Equal("Menu", world.active);
        }
        Assert.False(world.host.quitRequested);
        Assert.Contains(world.Errors, e => e.Contains("'Broken' was not loaded", StringComparison.Ordinal));
        // Back on the menu through a load: the menu's own stack, the quit action alone. A direct load that
        // failed takes its way back off again, so the back key does not open the menu it is on.
        Assert.Equal(1, world.stackCount);
    }

    [Fact]
    public void A_loading_screen_with_nothing_to_go_back_to_ends_the_game_with_code_1()
    {
        using var world = new NavigationWorld(new Dictionary<string, string> { ["Broken"] = "{\"objects\": [ {\"name\": 5} ]}" });
        // Setting the name by hand and opening "Dummy" as the first scene skips LoadSceneS, so no
        // earlier scene is on record when the load fails.
        Main.sceneToLoad = "Broken";
        SceneManager.LoadScene("Dummy");
        world.FramesUntil(() => world.host.hasQuit, what: "the game to end");

        Assert.Equal(1, world.host.exitCode);
        Assert.Contains(world.Errors, e => e.Contains("no scene to go back to", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_scene_to_load_the_loading_scene_reports_a_bad_name_and_stays()
    {
        using var world = new NavigationWorld();
        world.Open("Hub");
        Main.sceneToLoad = "";
        SceneManager.LoadScene("Dummy");
        world.FramesUntilOpened("Dummy");
        world.Frame(10);

        // Compares the whole error list after ten frames, so the bad name must be reported once
        // and not again on each frame.
        Assert.Equal(new[] { "Bad scene name" }, world.Errors);
        var (dummy, label, _) = LoadingScene();
        Assert.Null(dummy.operation);
        Assert.Equal("", label.text);

        world.PressBack(); // the empty action: nothing happens
        world.Frame(5);
        Assert.Equal("Dummy", world.active);
        // Quit and the loading scene's empty action: the key ran the latter without popping it.
        Assert.Equal(2, world.stackCount);
    }

    [Fact]
    public void A_loading_scene_without_slider_or_label_still_opens_its_scene()
    {
        var bare = """{"objects": [{"name": "Loading", "components": [{"type": "Dummy"}]}]}""";
        using var world = new NavigationWorld(new Dictionary<string, string> { ["BareLoading"] = bare });
        world.Open("Hub");
        // LoadSceneS would go through the scene called "Dummy", so the target is set by hand and
        // the bare loading scene is opened directly. That also means no way back is pushed.
        Main.sceneToLoad = "Game2";
        SceneManager.LoadScene("BareLoading");

        Assert.Equal(new[] { "BareLoading", "Game2" }, world.FramesUntilOpened("Game2"));
        Assert.Empty(world.Errors);
        Assert.Equal(1, world.stackCount); // its empty action went with it
    }

    [Fact]
    public void The_spinner_turns_in_real_time_even_while_the_game_is_paused()
    {
        using var world = new NavigationWorld(new Dictionary<string, string> { ["Big"] = BigScene(3000) });
        world.Open("Hub");
        Main.LoadSceneS("Big", true);
        world.FramesUntilOpened("Dummy");
        var spinner = SceneObject.Find("Canvas/Spinner")!.transform;
        // Stops game time, so a spinner driven by scaled time would not move at all.
        Time.timeScale = 0f;
        float before = spinner.localRotation;

        world.Frame(6); // a tenth of a second

        Assert.Equal("Dummy", world.active);
        // Adding 360 before the remainder keeps the angle positive across the wrap: from 350 to 14
        // gives 24. Six frames at 60 a second are 0.1 seconds, which at 240 degrees a second is
        // also 24, the middle of the accepted range.
        float turned = (spinner.localRotation - before + 360f) % 360f;
        Assert.InRange(turned, 20f, 28f); // 240 degrees a second, counter-clockwise
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_loading_scene_is_centred_and_whole_on_the_screen(int width, int height)
    {
        using var world = new NavigationWorld();
        // The size is set before any scene opens, so the layout is made for this screen from the
        // start.
        world.backend.screenWidth = width;
        world.backend.screenHeight = height;
        world.Open("Hub");
        KissGame.Shell.Localization.SetLanguage((int)Languages.EN);
        Main.LoadSceneS("Game2", true);
        world.FramesUntilOpened("Dummy");
        var (dummy, _, _) = LoadingScene();
        dummy.ShowProgress(0.379f);
        world.Frame(); // drawn, while the loading scene is still open
        Assert.Equal("Dummy", world.active);

        var text = Assert.Single(world.backend.textRecorder.drawn, t => t.text.StartsWith("Loading", StringComparison.Ordinal));
        // Compares the middle of the text's rectangle with the middle of the screen, to one
        // decimal place.
        Assert.Equal(width / 2f, text.rect.x + text.rect.width / 2f, 1);
        Assert.True(text.rect.y > height / 2f && text.rect.yMax < height, $"the label at {text.rect} is not in the lower half of a {width}x{height} screen");

        // The background first, over the whole screen; then the pictures, together centred and inside the screen.
        var quads = world.backend.recorder.quads;
        // Checked before quads[0] is read, so that an empty or nearly empty frame fails with a
        // clear message.
        Assert.True(quads.Count >= 5, $"only {quads.Count} pictures drawn");
        var background = quads[0];
        Assert.Equal((0f, 0f, (float)width, (float)height), (background.topLeft.X, background.topLeft.Y, background.bottomRight.X, background.bottomRight.Y));
        // The background is skipped because it fills the screen and would hide the others' extent.
        // All four corners are taken, since a turned picture such as the spinner can reach
        // furthest with any of them.
        var corners = quads.Skip(1).SelectMany(q => new[] { q.topLeft, q.topRight, q.bottomRight, q.bottomLeft }).ToList();
        float left = corners.Min(c => c.X), right = corners.Max(c => c.X), top = corners.Min(c => c.Y), bottom = corners.Max(c => c.Y);
        // Equal margins on both sides mean the group is centred: pictures from 600 to 680 on a
        // 1280 wide screen leave 600 on each side.
        Assert.Equal(width - right, left, 1);
        Assert.True(left > 0 && top > 0 && bottom < height, $"the pictures span {left}..{right} x {top}..{bottom} on a {width}x{height} screen");
    }
}
