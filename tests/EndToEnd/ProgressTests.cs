using Engine;
using KissGame.Shell;

namespace EndToEnd;

/// <summary>Saved level progress against the real game process, started and ended as a player does.</summary>
public sealed class ProgressTests
{
    /// <summary>
    /// A save in the middle of part 1: levels 0 to 2 won, level 3 won with one star and current, level 4
    /// opened by that win, and a level past the twenty in use (42) that only an older build could have opened.
    /// </summary>
    private static Dictionary<string, string> MidGameSave()
    {
        var available = new bool[100];
        foreach (int i in new[] { 0, 1, 2, 3, 4, 5, 10, 15, 42 }) available[i] = true;
        var completed = new bool[100];
        for (int i = 0; i <= 3; i++) completed[i] = true;
        var visited = new bool[100];
        for (int i = 1; i <= 3; i++) visited[i] = true;
        var stars = new int[100];
        stars[0] = stars[1] = stars[2] = 3;
        stars[3] = 1;
        return new Dictionary<string, string>
        {
            ["levelsAvalable"] = Convert.ToBase64String(StoredArrays.BoolRecord(available)),
            ["levelsCompleted"] = Convert.ToBase64String(StoredArrays.BoolRecord(completed)),
            ["levelsVisited"] = Convert.ToBase64String(StoredArrays.BoolRecord(visited)),
            ["levelsStars"] = Convert.ToBase64String(StoredArrays.IntRecord(stars)),
        };
    }

    [DisplayFact]
    public void Saved_progress_is_unchanged_after_the_game_is_started_and_quit_twice()
    {
        var data = Path.Combine(GameProcess.NewFolder(), "data");
        Directory.CreateDirectory(data);
        var file = Path.Combine(data, "settings.json");
        var save = MidGameSave();

        var seed = new SettingsStore(file);
        seed.Load();
        foreach (var (key, text) in save) seed.SetString(key, text);
        seed.SetInt("currentLevel", 3);
        seed.SetInt("firstLaunch", 0);
        seed.Flush();

        for (int run = 1; run <= 2; run++)
        {
            // A screenshot ends the game after a second of play in the first scene start-up opens.
            var result = GameProcess.Run(new[] { "--screenshot", Path.Combine(data, "..", $"run{run}.png"), "--frames", "60", "--data-dir", data });
            Assert.True(result.exitCode == 0, $"run {run}: {result}");
        }

        var after = new SettingsStore(file);
        after.Load();
        foreach (var (key, text) in save)
            Assert.True(after.GetString(key) == text, $"{key} changed: stored {after.GetString(key)}, was {text}");
        Assert.Equal(3, after.GetInt("currentLevel", -1));
        Assert.Equal(0, after.GetInt("firstLaunch", -1));
    }
}
