using System.Globalization;
using KissGame.Levels;
using KissGame.Shell;
using KissGame.UI;

namespace Soak;

/// <summary>
/// What one round plays: the part chosen on the level screen, the level (none: the first of the part not
/// won yet, or one by turns once the part is won), the item put on, whether the level is won, and whether
/// the settings popup is opened at the menu first.
/// </summary>
public sealed record RoundPlan(int part, int? level, string item, bool win, bool settings)
{
    private static readonly string[] Items = ["top2", "niz7", "volos4", "gubi6", "top5", "niz1", "volos8", "gubi3"];

    /// <summary>Rounds after which every part, item and ending has come round once.</summary>
    public const int Cycle = 8;

    /// <summary>The soak's plan for round `round`: every part, item and ending comes round in turn, once per cycle.</summary>
    public static RoundPlan For(int round) =>
        new(round / 2 % 4 + 1, null, Items[round % Cycle], win: round % 2 == 0, settings: round % 4 == 0);
}

/// <summary>
/// One round of play from the menu back to the menu, as a player who keeps coming back would play it:
/// maybe the settings popup, Play, a part and a level on the level screen, one item put on in the dress-up
/// room, the kiss, a pause and resume, the level won (then the next one lost) or lost (then replayed and lost
/// again), the finish popup's menu button back to the room, and the room's pause menu back to the menu.
/// </summary>
public static class SoakRound
{
    private static readonly int[] LastLevelsOfParts = [4, 9, 14, 19];

    /// <summary>Plays a round, starting and ending at the menu; answers what was played.</summary>
    public static RoundReport Play(RoadPlayer player, RoundPlan plan, int round)
    {
        if (player.activeScene != Main.menuScene) throw player.Fail($"round {round} must start at the menu");
        int popups = 0, scenes = 0;

        if (plan.settings)
        {
            player.Tap("Canvas/Buttons/SettingsButton");
            player.TapAndClose(player.Component<PopupPanel>("Canvas/SettingsPopup"), "Canvas/SettingsPopup/Window/CloseButton", "settings");
            popups++;
        }

        int mark = player.loadMark;
        player.TapPlay();
        player.WaitForScene(Menu.levelsSceneName, mark);
        scenes++;

        player.ChoosePart(plan.part);
        int level = plan.level ?? ChooseLevel(plan.part, round);
        player.OpenLevel(level);
        scenes += 2; // the loading scene and the room

        player.Dress(plan.item);
        player.GoKiss();
        scenes++;

        player.TapAndClose(player.Pause(), "Canvas/PausePopup/Window/ResumeButton", "pause");
        popups++;

        var plays = new List<LevelPlay> { player.PlayLevel(plan.win) };
        popups++;
        if (plan.win && Array.IndexOf(LastLevelsOfParts, level) >= 0)
        {
            // After a part's last level there is no next: the level is replayed and lost instead.
            player.Leave("Canvas/FinishPopup/Window/Buttons/ReplayButton", Main.gameScene2);
        }
        else if (plan.win) player.Leave("Canvas/FinishPopup/Window/Buttons/NextButton", Main.gameScene2);
        else player.Leave("Canvas/FinishPopup/Window/Buttons/ReplayButton", Main.gameScene2);
        plays.Add(player.PlayLevel(win: false));
        scenes++;
        popups++;

        // The finish popup's menu button returns the way the level was entered: to the room.
        player.Leave("Canvas/FinishPopup/Window/Buttons/MenuButton", Main.gameScene);
        player.Pause();
        player.Leave("Canvas/PausePopup/Window/MenuButton", Main.menuScene);
        scenes += 2;
        popups++;
        return new RoundReport(round, plays, popups, scenes);
    }

    // The first level of the part not won yet; with the whole part won, one by turns, a cycle each.
    private static int ChooseLevel(int part, int round)
    {
        var levels = LevelManager.instance;
        int first = (part - 1) * 5;
        for (int i = first; i < first + 5; i++)
            if (levels.GetLevelPrefs(i) is { available: true, completed: false }) return i;
        return first + round / RoundPlan.Cycle % 5;
    }
}

/// <summary>What one round played.</summary>
public sealed record RoundReport(int round, IReadOnlyList<LevelPlay> plays, int popups, int scenes)
{
    public override string ToString() =>
        $"round {round.ToString(CultureInfo.InvariantCulture)}: " + string.Join(", ", plays.Select(p => $"level {p.level} {(p.won ? "won" : "lost")}"));
}
