/*
 * Drives the finish popup in a headless PopupWorld and checks its texts, star timing, sound and
 * buttons. Tests call Configure first and open the panel second, then advance simulated time frame
 * by frame and read the result from the scene objects. The test framework builds a new instance
 * for each case, so the constructor supplies a new world and Dispose ends it. Level, time scale
 * and open scene are read through static members, which is why tests that load a scene clear the
 * world's list of opened scenes just before the action they measure.
 */
using System.Numerics;
using Engine;
using KissGame.Levels;
using KissGame.Shell;
using KissGame.UI;

namespace KissGame.Tests.Popups;

/// <summary>The game's finish popup (the "Popups/Finish" template): its looks, its stars and its buttons.</summary>
public sealed class FinishPopupTests : IDisposable
{
    private readonly PopupWorld _world = new();
    private readonly PopupPanel _panel;
    private readonly StarFinishPopup _finish;

    public FinishPopupTests()
    {
        _panel = _world.Popup("Finish");
        _finish = _world.Component<StarFinishPopup>("Finish");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looks the toggles up again on each access, so a test that needs the same three objects
    /// throughout a loop keeps the array in a local.
    /// </summary>
    private Toggle[] Stars => new[] { "Star1", "Star2", "Star3" }.Select(n => _world.Component<Toggle>("Finish/Window/Stars/" + n)).ToArray();

    /// <summary>
    /// The popup finishes opening between 0.3 and 0.45 seconds, as the win sound test shows, so 0.5
    /// seconds is enough to make its buttons ready.
    /// </summary>
    private void OpenAndWait(double seconds)
    {
        _panel.OpenPanel(false);
        _world.Seconds(seconds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Configure_shows_the_win_text_and_the_next_button_only_on_success(bool success)
    {
        _finish.Configure(success);
        OpenAndWait(0.5);
        Assert.Equal(success, _world.Object("Finish/Window/WinTitle").activeInHierarchy);
        Assert.Equal(!success, _world.Object("Finish/Window/LoseTitle").activeInHierarchy);
        Assert.Equal(success, _world.Object("Finish/Window/Buttons/NextButton").activeInHierarchy);
        Assert.True(_world.Object("Finish/Window/Buttons/MenuButton").activeInHierarchy);
        Assert.True(_world.Object("Finish/Window/Buttons/ReplayButton").activeInHierarchy);
        Assert.Equal(KissGame.Shell.Localization.GetText(success ? "finish_win" : "finish_lose"), (success ? _finish.winText : _finish.loseText)!.text);
        // Guards the line above: if a missing translation came back as its own key, both sides
        // there would be equal and the check would prove nothing.
        Assert.NotEqual(success ? "finish_win" : "finish_lose", (success ? _finish.winText : _finish.loseText)!.text);
    }

    [Fact]
    public void Two_stars_light_one_and_two_real_seconds_after_the_popup_has_opened_while_the_game_is_frozen()
    {
        double opened = -1;
        // Minus one marks a star that has not lit, and the third star must still hold it at the
        // end.
        var lit = new double[3] { -1, -1, -1 };
        var stars = Stars;
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy the listeners
            // would run with index 3, past the end of the array.
            int index = i;
            stars[i].onValueChanged.AddListener(on => { if (on) lit[index] = _world.now; });
        }
        _panel.onPanelOpened.AddListener(() => opened = _world.now);

        _finish.Configure(true, 2);
        Assert.Equal(2, _finish.starBoard!.starsForShow);
        _panel.OpenPanel(false);
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            _world.Frame();
            // Game time stands still in each of these 300 frames, so the stars can light only if
            // their delays count real time.
            Assert.Equal(0f, Time.timeScale);
        }

        Assert.True(opened > 0, "the popup never finished opening");
        // A star lights on the first frame at or after its due time, so it may be up to one frame
        // late: the first between 1.0 and about 1.0167 seconds after opening. The millionth
        // absorbs rounding.
        const double frame1 = 1.0 / 60 + 1e-6;
        Assert.InRange(lit[0] - opened, 1.0 - 1e-6, 1.0 + frame1);
        Assert.InRange(lit[1] - opened, 2.0 - 1e-6, 2.0 + frame1);
        Assert.Equal(-1, lit[2]);
        Assert.Equal(new[] { true, true, false }, stars.Select(s => s.isOn));
        Assert.Equal(new[] { true, true, false }, stars.Select(s => s.graphic!.enabled));
    }

    [Fact]
    public void A_star_pops_as_it_lights_growing_past_its_size_and_settling()
    {
        _finish.Configure(true, 1);
        // Stops after the popup has opened but well before the first star is due a second later,
        // so the loop sees the very first lit frame.
        OpenAndWait(0.45);
        var lit = _world.Object("Finish/Window/Stars/Star1/Lit").transform;
        var sizes = new List<float>();
        // Ninety frames are 1.5 seconds: up to one second of waiting, and the rest for the pop to
        // settle.
        for (int frame = 0; frame < 90; frame++)
        {
            _world.Frame();
            if (Stars[0].isOn) sizes.Add(lit.localScale.X);
        }
        Assert.NotEmpty(sizes);
        Assert.True(sizes[0] < 0.6f, $"it starts small ({sizes[0]})");
        Assert.True(sizes.Max() > 1.02f, $"it overshoots ({sizes.Max()})");
        Assert.InRange(sizes[^1], 0.999f, 1.001f);
    }

    [Fact]
    public void A_loss_of_a_level_never_won_lights_no_star()
    {
        _finish.Configure(false, 0);
        OpenAndWait(5);
        Assert.All(Stars, s => Assert.False(s.isOn));
        Assert.False(_world.Object("Finish/Window/WinTitle").activeInHierarchy);
    }

    [Fact]
    public void Configured_twice_before_it_shows_the_board_still_lights_once_per_opening()
    {
        _finish.Configure(true, 3);
        _finish.Configure(true, 3);
        // Counts changes in both directions, so a star switched twice, or switched off and on
        // again, would push the total past three.
        int switched = 0;
        foreach (var star in Stars) star.onValueChanged.AddListener(_ => switched++);
        // Opening takes under 0.45 seconds and the third star comes three seconds later, so four
        // seconds cover the whole show.
        OpenAndWait(4);
        Assert.Equal(3, switched);
    }

    [Fact]
    public void More_stars_than_the_board_has_light_them_all_and_inactive_stars_are_skipped()
    {
        var board = _finish.starBoard!;
        // Must come before Configure and the opening, so that the board leaves this star out: two
        // toggles remain, and the five requested stars light just those two.
        _world.Object("Finish/Window/Stars/Star2").SetActive(false);
        _finish.Configure(true, 5);
        OpenAndWait(5);
        Assert.Equal(2, board.starToggles.Count);
        Assert.True(Stars[0].isOn);
        Assert.False(Stars[1].isOn);
        Assert.True(Stars[2].isOn);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void The_win_sound_plays_once_when_the_finish_popup_has_opened_and_sounds_while_the_game_is_frozen()
    {
        // The game scene plays it from the popup's opened event, once.
        _panel.onPanelOpened.AddListener(() => NTSound.GetSound("Win")!.PlayOneShot());
        _finish.Configure(true, 3);
        _panel.OpenPanel(false);
        // The two waits straddle the end of the opening: at 0.3 seconds it is still running, at
        // 0.45 it is over.
        _world.Seconds(0.3);
        Assert.Equal(0, _world.audio.StartCount("Sounds/Win"));
        _world.Seconds(0.15);
        Assert.Equal(1, _world.audio.StartCount("Sounds/Win"));
        _world.Frame();
        Assert.True(_world.audio.IsSounding("Sounds/Win"));
        _world.Seconds(4);
        Assert.Equal(1, _world.audio.StartCount("Sounds/Win"));
        Assert.Equal(0, _world.audio.StartCount("Sounds/Lose"));
    }

    /// <summary>
    /// Levels count from zero and a part holds five, so the parts end at 4, 9, 14 and 19. Reading
    /// the level back proves that the setter accepted it unchanged.
    /// </summary>
    private void ToLevel(int level)
    {
        var levels = LevelManager.instance;
        levels.levelsTotal = 5; // a level screen with five buttons: twenty levels
        levels.currentLevel = level;
        Assert.Equal(level, levels.currentLevel);
    }

    private void TapNext()
    {
        _finish.Configure(true, 3);
        OpenAndWait(0.5);
        _world.Tap(_finish.nextLevelButton!);
        _world.Frame();
    }

    [Fact]
    public void Next_on_level_7_raises_the_level_to_8_and_reloads_the_scene_directly()
    {
        _world.opened.Clear();
        SceneManager.LoadScene("Kissing");
        _world.Frame();
        ToLevel(7);
        // Loading "Kissing" replaced the scene that _finish and _panel belong to, so the popup has
        // to be looked up again in the new one.
        var finish = _world.Component<StarFinishPopup>("Finish");
        int stack = _world.stackCount;
        finish.Configure(true, 3);
        finish.panel!.OpenPanel(false);
        _world.Seconds(0.5);
        // Forgets the load made by the test itself, so that only the one caused by the tap is
        // compared.
        _world.opened.Clear();

        _world.Tap(finish.nextLevelButton!);
        _world.Frame();

        Assert.Equal(new[] { "Kissing" }, _world.opened);
        Assert.Equal(8, LevelManager.instance.currentLevel);
        // The new level must also be stored. The default of -1 would show up here if the key had
        // never been written.
        Assert.Equal(8, Settings.GetInt(LevelManager.CURRENT_LEVEL_KEY, -1));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(stack + 1, _world.stackCount); // the popup's own action stays for the game to pop; nothing was added
    }

    /// <summary>
    /// The first three cases end a part and go to whatever screen was chosen. Level 19 is the last
    /// of all and goes to "Menu" even though "Game" was chosen.
    /// </summary>
    [Theory]
    [InlineData(4, "LevelsGrid", "LevelsGrid")]
    [InlineData(9, "LevelsGrid", "LevelsGrid")]
    [InlineData(14, "Menu", "Menu")]
    [InlineData(19, "Game", "Menu")]
    public void Next_on_the_last_level_of_a_part_returns_to_the_level_screen_the_menu_chose(int level, string levelsScene, string expected)
    {
        ToLevel(level);
        // Checks the default before replacing it, so a value left behind by an earlier case would
        // fail here.
        Assert.Equal("LevelsGrid", Menu.levelsSceneName);
        Menu.levelsSceneName = levelsScene;
        _world.opened.Clear();

        TapNext();

        Assert.Equal(new[] { expected }, _world.opened);
        // At the end of a part the level is not raised, unlike the step from 7 to 8 above.
        Assert.Equal(level, LevelManager.instance.currentLevel);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Replay_loads_the_open_scene_again_by_its_build_index()
    {
        ToLevel(3);
        var index = SceneManager.activeScene.buildIndex;
        _world.opened.Clear();
        _finish.Configure(false, 0);
        OpenAndWait(0.5);
        _world.Tap(_finish.replayButton!);
        _world.Frame();
        Assert.Equal(new[] { "Popups" }, _world.opened);
        Assert.Equal(index, SceneManager.activeScene.buildIndex);
        Assert.Equal(3, LevelManager.instance.currentLevel);
        Assert.Equal(1f, Time.timeScale); // the popup that froze the game went with the scene
    }

    [Fact]
    public void The_record_popup_shows_both_scores_as_plain_numbers()
    {
        var record = _world.Component<RecordFinishPopup>("Record");
        record.Configure(false, 1250, 30000);
        Assert.Equal("1250", record.currentScoreText!.text);
        Assert.Equal("30000", record.highScoreText!.text);
        // activeSelf is read because this popup is never opened, and activeInHierarchy would also
        // depend on its parents.
        Assert.False(record.winText!.sceneObject.activeSelf);
        Assert.True(record.loseText!.sceneObject.activeSelf);
        Assert.False(record.nextLevelButton!.sceneObject.activeSelf);
    }

    [Fact]
    public void Tapping_the_overlay_of_the_finish_popup_does_not_close_it()
    {
        _finish.Configure(true, 3);
        OpenAndWait(0.5);
        // This point near the corner lies on the overlay, outside the window. The wait would let a
        // wrongly started closing show itself.
        _world.TapAt(20, 20);
        _world.Seconds(0.5);
        Assert.True(_panel.isShowing);
        Assert.False(_panel.isClosing);
        Assert.Equal(Vector3.One, _panel.transform.localScale);
    }
}
