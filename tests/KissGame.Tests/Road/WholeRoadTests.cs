using Engine;
using KissGame.Gameplay;
using KissGame.Levels;
using KissGame.UI;
using Soak;

namespace KissGame.Tests.Road;

/// <summary>The game played headless as a player plays it, by taps, the kiss key and the back key, on the real assets.</summary>
public sealed class WholeRoadTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kissgame-whole-road", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private static bool Lit(NTStarLevelButton button, int star)
    {
        var image = star switch { 1 => button.star1, 2 => button.star2, _ => button.star3 };
        return image!.sprite == button.starOn;
    }

    [Fact]
    public void A_first_launch_from_the_start_up_scene_wins_level_0_reaches_level_1_and_a_second_game_on_the_folder_sees_the_stars()
    {
        using (var player = new RoadPlayer(GameAssets.path, _data))
        {
            player.Boot();
            Assert.NotNull(CustomCode.CustomResourcesManager.Instance);

            // The very first Play goes straight to the dress-up room, with the first level of the first part.
            int mark = player.loadMark;
            player.TapPlay();
            player.WaitForScene("Game", mark);
            Assert.Equal(0, LevelManager.instance.currentLevel);
            Assert.Equal("odejda/top3", player.Dress("top3"));
            player.GoKiss();
            Assert.Equal(1, Game.NumberScene);

            // On a fresh folder the first level teaches first: each stage is closed by its own button.
            var first = player.PlayLevel(win: true);
            Assert.Equal(0, first.level);
            Assert.True(first.won);
            Assert.Equal(3, first.tutorialStages);
            Assert.True(first.kisses > 1, $"the bar filled in {first.kisses} kiss(es): the watcher never looked between them");
            Assert.Equal(0, Settings.GetInt(TutorialExtension.SHOW_TUTORIAL_KEY, 1));

            // The finish popup lights three stars one by one; the win is saved with the next level open.
            var board = player.FinishPopup.GetComponent<StarFinishPopup>()!.starBoard!;
            player.WaitFor(() => board.starToggles.All(t => t.isOn), "the three stars to light", 600);
            Assert.Equal(3, LevelManager.instance.GetLevelPrefs(0)!.stars);
            Assert.True(LevelManager.instance.GetLevelPrefs(1)!.available);

            player.Leave("Canvas/FinishPopup/Window/Buttons/NextButton", "Game2");
            Assert.Equal(1, LevelManager.instance.currentLevel);
            Assert.True(MyGame2.instance!.started);
            Assert.False(EngineObject.FindObjectOfType<TutorialExtension>() is { } t && t.stages.Any(s => s.isShowing));

            // The pause popup's menu button in the kissing scene leads to the level screen, where level 0 has its stars.
            player.Pause();
            player.Leave("Canvas/PausePopup/Window/MenuButton", "LevelsGrid");
            var won = player.LevelButton(0);
            Assert.Equal(3, won.stars);
            Assert.True(Lit(won, 1) && Lit(won, 2) && Lit(won, 3));
            Assert.True(player.LevelButton(1).available);
            Assert.False(player.LevelButton(2).available);
            Assert.Equal(0, player.exceptions);
        }

        // The same folder, a new game: Play now opens the level screen, and part 1 shows what was won.
        using var again = new RoadPlayer(GameAssets.path, _data);
        again.Boot();
        int back = again.loadMark;
        again.TapPlay();
        again.WaitForScene("LevelsGrid", back);
        again.ChoosePart(1);
        var kept = again.LevelButton(0);
        Assert.Equal(3, kept.stars);
        Assert.True(Lit(kept, 3));
        Assert.True(again.LevelButton(1).available);
        Assert.Equal(0, again.LevelButton(1).stars);
        Assert.False(again.LevelButton(2).available);
        Assert.Equal(0, again.exceptions);
    }

    [Fact]
    public void The_outfit_chosen_in_the_room_is_what_the_girl_wears_in_the_kissing_scene()
    {
        using var player = new RoadPlayer(GameAssets.path, _data);
        player.Boot();
        int mark = player.loadMark;
        player.TapPlay();
        player.WaitForScene("Game", mark);
        string[] outfit = ["top6", "niz2", "volos7", "gubi4"];
        foreach (var item in outfit) Assert.Equal("odejda/" + item, player.Dress(item));
        player.GoKiss();

        var game = MyGame2.instance!;
        var girl = SceneObject.Find("Girl")!;
        Assert.True(girl.isPersistent);
        Assert.NotNull(girl.GetComponent<DressedGirl>());
        Assert.False(game.defaultGirl!.activeSelf);
        var spot = game.princess!.transform.position;
        Assert.Equal(spot.X, girl.transform.position.X, 3);
        Assert.Equal(spot.Y, girl.transform.position.Y, 3);
        string[] layers = ["Verh", "Niz", "Volos", "Gubi"];
        string?[] Worn() => layers.Select(l => girl.transform.Find(l)!.sceneObject.GetComponent<SpriteRenderer>()!.sprite?.name).ToArray();
        Assert.Equal(outfit.Select(i => "odejda/" + i), Worn());

        // Kissing, she leans in as the kissing girl; the outfit stays on.
        var body = girl.transform.Find("Body")!.sceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(KissingGirl.STANDING_PICTURE, body.sprite!.name);
        foreach (var stage in EngineObject.FindObjectOfType<TutorialExtension>()!.stages)
            if (stage.isShowing) player.TapAndClose(stage, RoadPlayer.PathOf(stage.closeButton!), "tutorial stage");
        player.backend.PressKey(KeyCode.Space);
        player.Frame(3);
        Assert.True(game.princess.activeSelf);
        Assert.Same(girl.transform, game.princess.GetComponent<KissingGirl>()!.girl);
        Assert.Equal(KissingGirl.KISSING_PICTURE, body.sprite!.name);
        Assert.Equal(outfit.Select(i => "odejda/" + i), Worn());
        player.backend.ReleaseKey(KeyCode.Space);
        player.Frame(3);
        Assert.Equal(KissingGirl.STANDING_PICTURE, body.sprite!.name);
    }
}
