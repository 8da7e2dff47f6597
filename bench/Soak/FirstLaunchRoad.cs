using KissGame.Shell;

namespace Soak;

/// <summary>
/// The road of a player's very first launch, on a fresh data folder: the start-up scene, the menu, Play
/// straight into the dress-up room, one item put on, the kiss, level 0 won with its tutorial closed stage
/// by stage, the finish popup's next, level 1, and the pause popup's menu button to the level screen.
/// </summary>
public static class FirstLaunchRoad
{
    public const string FIRST_ITEM = "top3";

    /// <summary>Plays the road from the start-up scene to the level screen; answers how level 0 was played.</summary>
    public static LevelPlay Play(RoadPlayer player)
    {
        player.Boot();
        int mark = player.loadMark;
        player.TapPlay();
        player.WaitForScene(Main.gameScene, mark);
        player.Dress(FIRST_ITEM);
        player.GoKiss();
        var first = player.PlayLevel(win: true);
        player.Leave("Canvas/FinishPopup/Window/Buttons/NextButton", Main.gameScene2);
        player.Pause();
        player.Leave("Canvas/PausePopup/Window/MenuButton", Main.levelsGridScene);
        return first;
    }
}
