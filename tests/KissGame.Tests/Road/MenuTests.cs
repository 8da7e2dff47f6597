using Engine;
using KissGame.Gameplay;
using KissGame.Levels;
using KissGame.Shell;

namespace KissGame.Tests.Road;

/// <summary>The real menu scene: Play on the first and later launches, each level-screen choice, the quit question.</summary>
public sealed class MenuTests : IDisposable
{
    private readonly RoadWorld _world = new();

    public void Dispose() => _world.Dispose();

    private Menu Menu => EngineObject.FindObjectOfType<Menu>()!;

    [Fact]
    public void First_launch_Play_opens_the_dress_up_room_with_level_0_of_part_1_and_backing_out_goes_to_the_level_screen()
    {
        _world.Open("Menu");
        int mark = _world.opened.Count;
        _world.Click("Canvas/Buttons/PlayButton");

        Assert.Contains("first launch, loading Game", _world.Lines);
        Assert.Equal(0, LevelManager.instance.currentLevel);
        Assert.Equal(1, Game.NumberScene);
        // Above the quit action: the return to the menu, then the way to the level screen.
        Assert.Equal(3, Main.onBackPressed!.Count);

        _world.Until("Game");
        _world.Frame();
        Assert.Equal(new[] { "Dummy", "Game" }, _world.opened.Skip(mark));

        // The room pauses on the back key; under its pause action lies the way to the level screen, which
        // opens the level screen and pops itself, leaving the return to the menu.
        Assert.Equal(4, Main.onBackPressed!.Count);
        Main.RemoveBackAction();
        Main.onBackPressed![2]();
        _world.Until("LevelsGrid");
        Assert.Equal(2, Main.onBackPressed!.Count);
    }

    [Fact]
    public void A_later_launch_opens_the_level_screen_directly()
    {
        _world.Open("Menu");
        Assert.True(BaseProfile.instance.firstLaunch); // the first launch was seen
        int mark = _world.opened.Count;
        _world.Click("Canvas/Buttons/PlayButton");
        _world.Until("LevelsGrid");
        Assert.Equal(new[] { "LevelsGrid" }, _world.opened.Skip(mark));
        Assert.DoesNotContain("first launch, loading Game", _world.Lines);
        Assert.Equal(2, Main.onBackPressed!.Count);
    }

    [Theory]
    [InlineData(LevelsSceneType.None, "", "Game", "Menu")]
    [InlineData(LevelsSceneType.LevelsSimple, "", "LevelsSimple", "LevelsSimple")]
    [InlineData(LevelsSceneType.LevelsGrid, "", "LevelsGrid", "LevelsGrid")]
    [InlineData(LevelsSceneType.Custom, "LevelsSimple", "LevelsSimple", "LevelsSimple")]
    public void Each_level_screen_choice_names_the_scene_Play_opens_and_where_a_part_ends(LevelsSceneType type, string custom, string opens, string afterLastLevel)
    {
        _world.Open("Menu");
        BaseProfile.instance.firstLaunch = false;
        Menu.levelsSceneType = type;
        Menu.customLevelsScene = custom;
        _world.Click("Canvas/Buttons/PlayButton");
        _world.Until(opens);
        Assert.Equal(opens, Menu.levelsSceneName);

        // The finish popup's next after a part's last level goes where the menu chose ("Menu" for the game itself).
        LevelManager.instance.levelsTotal = 5;
        LevelManager.instance.currentLevel = 4;
        var popup = new SceneObject("Finish").AddComponent<KissGame.UI.FinishPopup>();
        _world.Frame();
        popup.OnNextLevelClick();
        _world.Until(afterLastLevel);
    }

    [Fact]
    public void The_first_launch_road_to_the_game_itself_adds_no_level_screen_action()
    {
        _world.Open("Menu");
        Menu.levelsSceneType = LevelsSceneType.None;
        _world.Click("Canvas/Buttons/PlayButton");
        Assert.Equal(2, Main.onBackPressed!.Count);
        _world.Until("Game");
    }

    [Fact]
    public void Settings_opens_the_sound_settings_popup()
    {
        _world.Open("Menu");
        _world.Click("Canvas/Buttons/SettingsButton");
        _world.Seconds(0.6);
        Assert.True(_world.Object("Canvas/SettingsPopup").activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void An_interstitial_on_the_menu_is_logged()
    {
        _world.Open("Menu");
        QZEvents.Ad.Interstitial.OnImpressionEvent();
        Assert.Contains("Pause by banner", _world.Lines);
    }

    [Fact]
    public void Escape_on_the_menu_asks_before_quitting_stay_keeps_the_game_and_quit_ends_it()
    {
        _world.Open("Menu");
        _world.backend.TapKey(KeyCode.Escape);
        _world.Seconds(0.5);
        Assert.False(_world.host.quitRequested);
        Assert.True(_world.Object("Canvas/QuitPopup").activeSelf);
        Assert.Equal(KissGame.Shell.Localization.GetText("quit_question"), _world.Component<Label>("Canvas/QuitPopup/Window/Message").text);

        // Escape again is "stay": the question closes and the game goes on.
        _world.backend.TapKey(KeyCode.Escape);
        _world.Seconds(0.5);
        Assert.False(_world.Object("Canvas/QuitPopup").activeSelf);
        Assert.False(_world.host.quitRequested);
        Assert.Single(Main.onBackPressed!);

        _world.backend.TapKey(KeyCode.Escape);
        _world.Seconds(0.5);
        _world.Click("Canvas/QuitPopup/Window/YesButton");
        _world.Frame();
        Assert.True(_world.host.hasQuit || _world.host.quitRequested);
        Assert.Contains("Quit Action", _world.Errors);
    }
}
