/*
 * Starts the game as a process with bad arguments, a data folder it cannot have or damaged assets,
 * and checks the exit code and what it printed. Refused arguments and unusable data folders end
 * with 2; a folder already in use, a failed load and a failed screenshot end with 1. The refusal
 * tests pass NoDisplay and read the single error line through OneLine, while the DisplayFact tests
 * need a screen. Tests that damage assets work on their own copy from CopyOfAssets.
 */
namespace EndToEnd;

/// <summary>Bad starts a player or tester can make: each ends in one line saying what is wrong, and a clean exit code.</summary>
public sealed class StartupChecksTests
{
    /// <summary>
    /// With no display to open a window on, these runs show that the refusal does not depend on
    /// one.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    /// <summary>
    /// Blank lines are dropped before counting, so a trailing line break does no harm. The word
    /// "Exception" is refused because it would mean a raw error reached the player instead of a
    /// message.
    /// </summary>
    private static string OneLine(GameProcess.Result run)
    {
        var lines = run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, run.ToString());
        Assert.DoesNotContain("Exception", run.stderr, StringComparison.Ordinal);
        return lines[0];
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("inside a file")]
    public void A_data_folder_that_cannot_be_used_is_named_with_the_reason_and_exit_code_2(string kind)
    {
        var dir = GameProcess.NewFolder();
        var file = Path.Combine(dir, "taken");
        File.WriteAllText(file, "");
        // Covers both ways a file can block the folder: the path is the file itself, or it runs
        // through the file as if that were a folder.
        var dataDir = kind == "a file" ? file : Path.Combine(file, "data");

        var run = GameProcess.Run(new[] { "--data-dir", dataDir }, NoDisplay, timeoutSeconds: 60);

        Assert.True(run.exitCode == 2, run.ToString());
        var line = OneLine(run);
        Assert.StartsWith($"The data folder '{dataDir}' cannot be used: ", line, StringComparison.Ordinal);
        Assert.Contains("--data-dir", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// "menu" differs from the listed "Menu" only in case, so this also pins down that scene names
    /// are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("NoSuchScene")]
    [InlineData("menu")]
    public void A_scene_not_in_the_build_list_is_refused_with_the_valid_names_and_exit_code_2(string scene)
    {
        var run = GameProcess.Run(new[] { "--scene", scene, "--data-dir", GameProcess.NewFolder() }, NoDisplay, timeoutSeconds: 60);

        Assert.True(run.exitCode == 2, run.ToString());
        var line = OneLine(run);
        Assert.Contains($"no scene '{scene}' in the build list", line, StringComparison.Ordinal);
        Assert.Contains("use one of SceneCustomCode, Menu, Dummy", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("xx")]
    [InlineData("english")]
    public void An_unknown_language_is_named_with_the_valid_codes_and_exit_code_2(string code)
    {
        var run = GameProcess.Run(new[] { "--language", code, "--data-dir", GameProcess.NewFolder() }, NoDisplay, timeoutSeconds: 60);

        Assert.True(run.exitCode == 2, run.ToString());
        var line = OneLine(run);
        Assert.Contains($"'{code}' is not a language of this game", line, StringComparison.Ordinal);
        // The codes are compared as one piece of text, so their order matters: a code added at the
        // end still passes, one put in between does not.
        Assert.Contains("ru, en, it, es, pt, ja, zh, de, fr, ko, tr, pl, da, nb, fo", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_it_is_already_running_and_touches_nothing()
    {
        var dataDir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dataDir, "log.txt"), "the first game's live log\n");
        // The first game holds the folder's lock while it runs.
        using var first = new FileStream(Path.Combine(dataDir, "running.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        var run = GameProcess.Run(new[] { "--data-dir", dataDir }, NoDisplay, timeoutSeconds: 60);

        Assert.True(run.exitCode == 1, run.ToString());
        Assert.Contains("already running with the data folder", OneLine(run), StringComparison.Ordinal);
        Assert.Equal("the first game's live log\n", File.ReadAllText(Path.Combine(dataDir, "log.txt")));
        // An unchanged log.txt and no log.prev.txt together show that the second game neither
        // wrote to the log nor moved it aside.
        Assert.False(File.Exists(Path.Combine(dataDir, "log.prev.txt")));
    }

    [DisplayFact]
    public void A_scene_opened_by_name_uses_the_language_asked_for()
    {
        var run = GameProcess.Run(new[] { "--scene", "Dummy", "--language", "ja", "--quit-after-first-frame", "--data-dir", GameProcess.NewFolder() });

        Assert.True(run.exitCode == 0, run.ToString());
        Assert.Contains("Using JA language", run.stdout, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_first_scene_that_fails_to_load_exits_with_code_1_and_never_reports_a_first_frame()
    {
        var assets = CopyOfAssets();
        // The text is valid JSON with an unknown component type, so the failure comes from
        // building the scene and not from parsing the file.
        File.WriteAllText(Path.Combine(assets, "Scenes", "Menu.scene.json"), """{"objects": [{"name": "X", "components": [{"type": "NoSuchComponent"}]}]}""");

        var run = GameProcess.Run(new[] { "--assets", assets, "--scene", "Menu", "--quit-after-first-frame", "--data-dir", GameProcess.NewFolder() });

        Assert.True(run.exitCode == 1, run.ToString());
        // The marker is taken from the program's own constant; a copied text could go stale and
        // let this check pass for nothing.
        Assert.DoesNotContain(KissGame.Program.FirstFrameMarker, run.stdout, StringComparison.Ordinal);
        Assert.Contains("NoSuchComponent", run.stderr, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_broken_build_list_exits_with_code_1_and_never_reports_a_first_frame()
    {
        var assets = CopyOfAssets();
        // The JSON breaks off inside the array, so the list cannot be parsed at all.
        File.WriteAllText(Path.Combine(assets, "build.json"), "{\"scenes\": [");

        var run = GameProcess.Run(new[] { "--assets", assets, "--quit-after-first-frame", "--data-dir", GameProcess.NewFolder() });

        Assert.True(run.exitCode == 1, run.ToString());
        Assert.DoesNotContain(KissGame.Program.FirstFrameMarker, run.stdout, StringComparison.Ordinal);
        Assert.Contains("build list", run.stderr, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_screenshot_the_disk_refuses_is_reported_once_in_the_games_words()
    {
        var dir = GameProcess.NewFolder();
        var target = Path.Combine(dir, "shot.png");
        Directory.CreateDirectory(target); // a folder where the picture should go: writing it fails late

        var run = GameProcess.Run(new[] { "--screenshot", target, "--after", "0.5", "--data-dir", Path.Combine(dir, "data") });

        Assert.True(run.exitCode == 1, run.ToString());
        // Counts only the lines that mention the screenshot, in any case, so other lines on stderr
        // are allowed here, unlike in OneLine.
        var screenshotLines = run.stderr.Split('\n').Where(l => l.Contains("screenshot", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(screenshotLines.Count == 1, run.ToString());
        Assert.DoesNotContain("FILEIO", run.stderr + run.stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("WARNING", run.stderr + run.stdout, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each call gives a separate copy in a new folder, so a test may overwrite files without
    /// touching the assets that other tests run on.
    /// </summary>
    private static string CopyOfAssets()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "assets");
        var target = Path.Combine(GameProcess.NewFolder(), "assets");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            // Folders are made as their files turn up, so a folder without files is not copied.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }
}
