/*
 * Checks how the game reads its command line, mostly by calling Program.TryParse in the test
 * process with an argument array. A true result comes with a filled launch value to compare, a
 * false one with a one-line problem text. The last two tests start the real program through
 * GameProcess instead, because exit code, stderr and the help text only show there. Message
 * wording is part of what is checked, so rewording a problem in the parser means changing the rows
 * here too.
 */
using KissGame;

namespace EndToEnd;

public sealed class CommandLineTests
{
    /// <summary>
    /// Some rows pin less obvious rules: 100x100 is well formed but still refused, with the same
    /// message as 12x, and "--language --fullscreen" shows that a following flag is not swallowed
    /// as the missing value.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown flag '--bogus'")]
    [InlineData("-x", "Unknown flag '-x'")]
    [InlineData("--window 12x", "--window needs a size like 1600x900")]
    [InlineData("--window 100x100", "--window needs a size like 1600x900")]
    [InlineData("--window", "--window needs a size")]
    [InlineData("--after 2", "--after only says when to take --screenshot")]
    [InlineData("--screenshot a.png --after soon", "--after needs a number of seconds")]
    [InlineData("--screenshot a.png --after -1", "--after needs a number of seconds")]
    [InlineData("--screenshot", "--screenshot needs a file name")]
    [InlineData("--language --fullscreen", "--language needs a language code")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--screenshot a.png --frames 0", "--frames needs a whole number of frames")]
    [InlineData("--screenshot a.png --frames 2.5", "--frames needs a whole number of frames")]
    [InlineData("--frames 30", "--frames only says when to take --screenshot")]
    [InlineData("--screenshot a.png --after 2 --frames 30", "--after and --frames both say when to take --screenshot")]
    [InlineData("--screenshot a.png --in-scene Dummy", "--in-scene only says whose frames --frames counts")]
    [InlineData("--debug-menu Ads", "--debug-menu opens the page main, QZEvents or Tallyfold, not 'Ads'")]
    public void Mistakes_are_named_in_one_line_that_points_to_help(string commandLine, string expected)
    {
        // Splitting on single spaces means a row cannot hold a value that itself contains a space.
        Assert.False(Program.TryParse(commandLine.Split(' '), out _, out var problem));
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.Contains("--help", problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void Every_flag_is_read_with_its_value_in_both_spellings()
    {
        // Arguments are evaluated left to right, so the problem passed as the failure message is
        // the one this call has just set.
        Assert.True(Program.TryParse(
            new[] { "--window", "1600x900", "--fullscreen", "--data-dir", "/tmp/x", "--language", "ja", "--scene", "Gallery", "--screenshot", "s.png", "--after", "2.5", "--quit-after-first-frame" },
            out var launch, out var problem), problem);
        // The whole launch value is compared by position, so adding or reordering its members
        // breaks this line and the one for no flags.
        Assert.Equal(new Program.Launch((1600, 900), true, "ja", null, "Gallery", null, "s.png", 2.5, true, false), launch);

        Assert.True(Program.TryParse(new[] { "--screenshot", "s.png", "--frames", "90", "--in-scene", "Dummy" }, out launch, out problem), problem);
        Assert.Equal((90, "Dummy"), (launch.screenshotFrames, launch.frameScene));

        Assert.True(Program.TryParse(new[] { "--window=800x600", "--language=pt-BR", "--screenshot=b.png" }, out launch, out problem), problem);
        Assert.Null(launch.screenshotFrames);
        // The cast gives the expected tuple the same nullable type as windowSize.
        Assert.Equal(((int, int)?)(800, 600), launch.windowSize);
        Assert.Equal("pt-BR", launch.language);
        // No --after was given here, so 3 is the default delay.
        Assert.Equal(3, launch.screenshotAfter);
    }

    [Theory]
    [InlineData("--font", "/no/such/font.ttf", "--font: the file '/no/such/font.ttf' does not exist. See --help.")]
    [InlineData("--assets", "/no/such/folder", "--assets: '/no/such/folder' holds no build.json; give the folder that has build.json, Scenes/ and Resources/. See --help.")]
    public void Files_and_folders_named_by_flags_must_exist(string flag, string value, string expected)
    {
        Assert.False(Program.TryParse(new[] { flag, value }, out _, out var problem));
        Assert.Equal(expected, problem);
    }

    /// <summary>
    /// The page is optional: with nothing after the flag, or another flag next, Main opens. The
    /// lower-case tallyfold row shows that the page name need not match the enum's casing.
    /// </summary>
    [Theory]
    [InlineData("--debug-menu", CustomCode.DebugMenuState.Main)]
    [InlineData("--debug-menu main", CustomCode.DebugMenuState.Main)]
    [InlineData("--debug-menu QZEvents", CustomCode.DebugMenuState.QzEvents)]
    [InlineData("--debug-menu=tallyfold", CustomCode.DebugMenuState.Tallyfold)]
    [InlineData("--debug-menu --fullscreen", CustomCode.DebugMenuState.Main)]
    public void The_debug_menu_flag_names_its_page_or_opens_the_main_one(string commandLine, CustomCode.DebugMenuState page)
    {
        Assert.True(Program.TryParse(commandLine.Split(' '), out var launch, out var problem), problem);
        Assert.Equal(page, launch.debugMenu);
    }

    [Fact]
    public void No_flags_start_the_game_in_its_usual_window()
    {
        Assert.True(Program.TryParse(Array.Empty<string>(), out var launch, out _));
        // The delay of 3 is filled in even when no screenshot is asked for.
        Assert.Equal(new Program.Launch(null, false, null, null, null, null, null, 3, false, false), launch);
    }

    [Fact]
    public void A_wrong_flag_ends_the_process_with_code_2_before_any_window_opens()
    {
        var run = GameProcess.Run(new[] { "--no-such-flag" }, new Dictionary<string, string?> { ["DISPLAY"] = null }, timeoutSeconds: 60);
        Assert.True(run.exitCode == 2, run.ToString());
        // Only surrounding whitespace is trimmed, so any further output on stderr fails the test.
        Assert.Equal("Unknown flag '--no-such-flag'. Run with --help to see every flag.", run.stderr.Trim());
    }

    [Fact]
    public void Help_prints_every_flag_on_its_own_line_and_the_readme_documents_each()
    {
        var run = GameProcess.Run(new[] { "--help" }, new Dictionary<string, string?> { ["DISPLAY"] = null }, timeoutSeconds: 60);
        Assert.True(run.exitCode == 0, run.ToString());
        var lines = run.stdout.Split('\n');
        var readme = File.ReadAllText(FindReadme());
        foreach (var (flag, meaning) in Program.Flags)
        {
            // Single fails on no match as well as on two, so a flag missing from the help and one
            // listed twice are both caught.
            Assert.Single(lines, l => l.TrimStart().StartsWith(flag, StringComparison.Ordinal) && l.Contains(meaning, StringComparison.Ordinal));
            // The backticks must enclose exactly the text listed in Program.Flags; a mention with
            // anything more inside them does not count.
            Assert.Contains($"`{flag}`", readme);
        }
    }

    private static string FindReadme()
    {
        // Climbs from the test's output folder to the drive root. Requiring the solution file
        // beside README.md keeps a readme in a nested folder from being taken for the
        // repository's.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var readme = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(readme) && File.Exists(Path.Combine(dir.FullName, "KissGame.slnx"))) return readme;
        }
        throw new FileNotFoundException("README.md of the repository was not found above " + AppContext.BaseDirectory);
    }
}
