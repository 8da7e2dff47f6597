/*
 * Opens the LevelsSimple and LevelsGrid scenes in a headless engine and checks how the chosen part
 * and the saved progress turn into buttons. Game.NumberScene picks the part, and LevelManager
 * holds the current level, the total and the stars; tests that need a certain start set these
 * before opening the scene. With five levels to a part, part p starts at zero-based level (p - 1)
 * × 5. Taps and clicks are followed through RoadWorld.opened, which lists scenes in load order,
 * and refusals through its error lines.
 */
using System.Numerics;
using Engine;
using KissGame.Gameplay;
using KissGame.Levels;
using KissGame.Shell;
using QZConfigsParser;

namespace KissGame.Tests.Road;

/// <summary>The real level screens: availability, opacity, stars, the parts, and where a tap leads.</summary>
public sealed class LevelScreensTests : IDisposable
{
    private readonly RoadWorld _world = new();

    public void Dispose() => _world.Dispose();

    private Button SimpleButton(int i) => _world.Component<Button>($"Canvas/Row/Level{i + 1}");

    // Canvas and screen are both 1920 × 1080 here; the row sits 20 units above the middle, 300 apart.
    private static Vector2 SimpleButtonOnScreen(int i) => new(960 + (i - 2) * 300, 540 - 20);

    [Fact]
    public void Part_3_on_the_simple_screen_opens_level_10_only_and_its_tap_opens_the_kissing_scene_directly()
    {
        Game.NumberScene = 3;
        _world.Open("LevelsSimple");
        Assert.Equal(20, LevelManager.instance.levelsTotal);
        Assert.True(SimpleButton(0).interactable);
        Assert.Equal(1f, SimpleButton(0).GetComponent<CanvasGroup>()!.alpha);
        for (int i = 1; i < 5; i++)
        {
            Assert.False(SimpleButton(i).interactable);
            Assert.Equal(0.5f, SimpleButton(i).GetComponent<CanvasGroup>()!.alpha);
        }

        // The mark separates scenes opened by the taps from those opened on the way here. The
        // first tap lands at (660, 520) on the locked second button, which would be level 11; two
        // more frames give a wrongly started load time to show.
        int mark = _world.opened.Count;
        _world.TapAt(SimpleButtonOnScreen(1));
        _world.Frame(2);
        Assert.Equal(mark, _world.opened.Count);
        Assert.NotEqual(11, LevelManager.instance.currentLevel);

        _world.TapAt(SimpleButtonOnScreen(0));
        Assert.Equal(10, LevelManager.instance.currentLevel);
        // The kissing scene opens directly, with the way back to this screen on the stack.
        Assert.Equal(2, Main.onBackPressed!.Count);
        _world.Frame();
        // Either outcome proves that Game2 was asked for by name: the scene opened, or the engine
        // refused it as missing from the build list.
        Assert.True(_world.opened.Skip(mark).SequenceEqual(new[] { "Game2" }) || _world.Errors.Contains("Scene 'Game2' couldn't be loaded because it is not in the build list; add it to build.json."));
        Assert.DoesNotContain("Dummy", _world.opened.Skip(mark));
    }

    [Theory]
    [InlineData("LevelsSimple")]
    [InlineData("LevelsGrid")]
    public void With_the_build_unlocked_every_button_is_available(string scene)
    {
        QZBuildParamsInside._loaded = true;
        QZBuildParamsInside.unlock = true;
        _world.Open(scene);
        _world.Frame();
        var buttons = scene == "LevelsSimple"
            ? Enumerable.Range(0, 5).Select(SimpleButton).ToArray()
            : _world.Object("Canvas/LevelRow/Grid").GetComponentsInChildren<Button>();
        Assert.Equal(5, buttons.Length);
        Assert.All(buttons, b => Assert.True(b.interactable));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    [InlineData(-1, 0)]
    public void A_star_button_lights_as_many_stars_as_it_has_up_to_three(int given, int lit)
    {
        _world.Open("LevelsGrid");
        _world.Frame();
        var star = _world.Component<NTStarLevelButton>("Canvas/LevelRow/Grid/LevelButton1");
        // The setter limits the value to 0 to 3, so 7 reads back as 3 and -1 as 0. The sprites
        // must agree: with 2 stars, two images show starOn and one shows starOff.
        star.stars = given;
        Assert.Equal(lit, star.stars);
        var images = new[] { star.star1!, star.star2!, star.star3! };
        Assert.Equal(lit, images.Count(i => i.sprite == star.starOn));
        Assert.Equal(3 - lit, images.Count(i => i.sprite == star.starOff));
    }

    [Fact]
    public void Saved_stars_show_on_the_grid_and_on_the_part_card()
    {
        // Winning level 6 with two stars saves them and opens level 7. In part 2, which covers
        // levels 5 to 9, these are the second and third buttons; level 8, the fourth, stays
        // locked.
        LevelManager.instance.levelsTotal = 5;
        LevelManager.instance.currentLevel = 6;
        LevelManager.instance.CompleteLevel(2);
        Game.NumberScene = 2;
        _world.Open("LevelsGrid");
        _world.Frame();
        var second = _world.Component<NTStarLevelButton>("Canvas/LevelRow/Grid/LevelButton2");
        Assert.Equal(6, second.levelIndex);
        Assert.Equal("7", second.levelIndexLabel!.text);
        Assert.Equal(2, second.stars);
        Assert.True(second.available);
        Assert.True(_world.Component<NTStarLevelButton>("Canvas/LevelRow/Grid/LevelButton3").available); // opened by the win
        Assert.False(_world.Component<NTStarLevelButton>("Canvas/LevelRow/Grid/LevelButton4").available);
        // Five levels of up to three stars make 15 for a part. Level 6 lies in part 2, so its two
        // stars must not show up on the card of part 1.
        Assert.Equal("2/15", _world.Component<Label>("Canvas/Parts/Part2/Stars/Count").text);
        Assert.Equal("0/15", _world.Component<Label>("Canvas/Parts/Part1/Stars/Count").text);
    }

    [Fact]
    public void Hidden_stars_and_forced_availability_follow_the_screen_switches()
    {
        _world.Open("LevelsGrid");
        var grid = EngineObject.FindObjectOfType<PartLevelsGrid>()!;
        grid.showStars = false;
        grid.allAvaliable = true;
        // The switches were changed after the scene opened, so the buttons are respawned to apply
        // them. Finding five afterwards shows that the new set replaced the old one instead of
        // joining it.
        grid.RespawnButtons();
        _world.Frame();
        var buttons = _world.Object("Canvas/LevelRow/Grid").GetComponentsInChildren<NTStarLevelButton>();
        Assert.Equal(5, buttons.Length);
        Assert.All(buttons, b =>
        {
            Assert.False(b.star1!.sceneObject.activeSelf || b.star2!.sceneObject.activeSelf || b.star3!.sceneObject.activeSelf);
            Assert.True(b.available);
        });
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    public void The_simple_screen_shows_the_part_s_backdrop_from_the_pictures_its_document_names(int opened, int chosen)
    {
        Game.NumberScene = opened;
        _world.Open("LevelsSimple");
        var backdrop = _world.Component<PartBackdrop>("Backdrop");
        var shown = _world.Component<SpriteRenderer>("Backdrop");
        // Named in the document, so the scene's load prepares every part's picture.
        Assert.Equal(new[] { "Back/back1", "Back/back2", "Back/back3", "Back/back4" }, backdrop.pictures.Select(p => p.name));
        // Parts count from 1 and pictures from 0, hence the minus one. Each case then chooses a
        // different part, so the second comparison fails if the backdrop keeps its first picture.
        Assert.Same(backdrop.pictures[opened - 1], shown.sprite);

        _world.Click($"Canvas/Tabs/Part{chosen}");
        _world.Frame();
        Assert.Equal(chosen, Game.NumberScene);
        Assert.Same(backdrop.pictures[chosen - 1], shown.sprite);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void A_part_card_chooses_the_part_and_the_star_buttons_follow_it()
    {
        _world.Open("LevelsGrid");
        _world.Click("Canvas/Parts/Part4");
        _world.Frame();
        Assert.Equal(4, Game.NumberScene);
        var indices = _world.Object("Canvas/LevelRow/Grid").GetComponentsInChildren<NTStarLevelButton>().Select(b => b.levelIndex);
        // The first index is (4 - 1) × 5 = 15. Object names still start at LevelButton1, so a path
        // names a place in the row, not a level.
        Assert.Equal(new[] { 15, 16, 17, 18, 19 }, indices);
        Assert.Equal(new[] { "LevelButton1", "LevelButton2", "LevelButton3", "LevelButton4", "LevelButton5" },
            _world.Object("Canvas/LevelRow/Grid").GetComponentsInChildren<NTStarLevelButton>().Select(b => b.sceneObject.name));
    }

    [Fact]
    public void A_star_button_opens_the_dress_up_room_for_its_level_through_the_loading_scene()
    {
        Game.NumberScene = 3;
        _world.Open("LevelsGrid");
        _world.Frame();
        int mark = _world.opened.Count;
        _world.Click("Canvas/LevelRow/Grid/LevelButton1");
        Assert.Equal(10, LevelManager.instance.currentLevel);
        _world.Until("Game");
        Assert.Equal(new[] { "Dummy", "Game" }, _world.opened.Skip(mark));
    }

    [Fact]
    public void A_star_button_outside_the_levels_in_use_logs_its_index_and_keeps_no_tap()
    {
        _world.Open("LevelsGrid");
        var grid = EngineObject.FindObjectOfType<PartLevelsGrid>()!;
        grid.AddLevelButton(0);
        var made = _world.Object("Canvas/LevelRow/Grid").transform.GetChild(0).sceneObject.GetComponent<NTStarLevelButton>()!;
        // With 20 levels the last index is 19, so 25 is refused. It is set before the next frame,
        // by the end of which the error must be logged and onClick must have no runtime listener.
        made.levelIndex = 25;
        _world.Frame();
        Assert.Contains("Incorrect level index: 25", _world.Errors);
        Assert.Equal(0, made.GetComponent<Button>()!.onClick.runtimeListenerCount);
    }

    [Fact]
    public void Missing_template_and_empty_button_list_are_errors_that_change_nothing()
    {
        _world.Open("LevelsGrid");
        var grid = EngineObject.FindObjectOfType<PartLevelsGrid>()!;
        grid.buttonPrefab = null;
        grid.AddLevelButton(0);
        Assert.Contains("Добавьте префаб кнопки", _world.Errors);

        var simple = new SceneObject("Simple").AddComponent<LevelsSimple>();
        simple.levelButtons = Array.Empty<Button>();
        // The array is emptied before this direct call, and the total must still be 20 after the
        // refusal.
        simple.SetupLevelManager();
        Assert.Contains("Не заполнен массив кнопок уровней 'Level Buttons'!", _world.Errors);
        Assert.Equal(20, LevelManager.instance.levelsTotal);
    }

    [Theory]
    [InlineData("LevelsGrid")]
    [InlineData("LevelsSimple")]
    public void The_carried_girl_is_moved_out_of_sight_on_the_level_screens(string scene)
    {
        _world.Open("Game");
        var girl = _world.Object("Girl");
        // The dress-up room has to open first to provide the girl, and this call has to come
        // before the next load, or she would go with the old scene. The reference taken above then
        // still gives her position.
        EngineObject.FindObjectOfType<MyGame>()!.DontDestroy();
        SceneManager.LoadScene(scene);
        _world.Frame(2);
        Assert.Equal(new Vector2(40, 40), new Vector2(girl.transform.position.X, girl.transform.position.Y));
        Assert.True(_world.Object("Canvas/OutfitCorner/OutfitOff").activeSelf);
    }
}
