/*
 * Starts the built game as a separate process and judges it by its exit code and printed lines.
 * Each test copies the game's assets into its own temporary folder, calls Run with that copy and a
 * data folder beside it, and reads the Result. GameWindowFactAttribute finds the game's dll and
 * skips the tests where it is missing or, on Linux, where no display is set. Dispose removes the
 * folder afterwards.
 */
using System.Diagnostics;

namespace Studio.Tests.Startup;

/// <summary>
/// The real game started as players start it, on a copy of its assets: its start-up goes through the plugin
/// host, and a broken configuration file stops it with the reader's error line and a failing exit code.
/// </summary>
public sealed class GameStartupProcessTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps tests that run side by side out of each other's
    /// files. The folder itself first appears when CopyAssets writes into it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "studio-tests", "game-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cleaning up is best effort, so a file still held open does not fail a test. A folder
        // that was never created raises DirectoryNotFoundException, which is an IOException and is
        // swallowed too.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [GameWindowFact]
    public void A_broken_project_file_stops_the_game_with_its_error_line_and_a_failing_exit_code()
    {
        var assets = CopyAssets();
        // Overwrites the file in the copy only. The rest of the JSON is well-formed, and the x
        // value "middle" is the one the expected error line names.
        File.WriteAllText(Path.Combine(assets, "StreamingAssets", "qz_project.txt"),
            "{\"project_info\": {\"available_languages\": [\"en\"], \"banner_method\": \"none\", " +
            "\"banner_position\": {\"x\": \"middle\", \"y\": \"bottom\"}, \"orientation\": \"ll\", \"resolutions\": []}}");

        var run = Run("--assets", assets, "--data-dir", Path.Combine(_root, "data"));

        Assert.True(Lines(run.stderr).Contains("[Error] QZConfigParser: qz_project.txt: project_info: banner_position: x field has invalid value!"), run.ToString());
        Assert.NotEqual(0, run.exitCode);
        // The host's opening line must be missing, which shows that the game stopped before the
        // host announced its plugins.
        Assert.DoesNotContain("Starts with plugins:", run.stdout, StringComparison.Ordinal);
    }

    [GameWindowFact]
    public void The_game_starts_through_the_plugin_host()
    {
        var assets = CopyAssets();
        var shot = Path.Combine(_root, "shot.png");

        // The game has to end by itself with these arguments: Run fails the test if it is still
        // going after 60 s.
        var run = Run("--assets", assets, "--data-dir", Path.Combine(_root, "data"), "--screenshot", shot, "--after", "2");

        Assert.True(run.exitCode == 0, run.ToString());
        var lines = Lines(run.stdout);
        int start = Array.IndexOf(lines, "CustomResourceManager: Starts with plugins:");
        // IndexOf gives -1 when the line is missing, so both bounds are checked before the next
        // line is read; a failure then shows the whole output instead of an index error.
        Assert.True(start >= 0 && start + 1 < lines.Length && lines[start + 1] == "    QZ Configs Parser", run.ToString());
    }

    /// <summary>
    /// Windows line ends are reduced to "\n" first; otherwise a "\r" left at the end would defeat
    /// the exact line comparisons.
    /// </summary>
    private static string[] Lines(string text) => text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');

    private string CopyAssets()
    {
        var source = Path.Combine(Path.GetDirectoryName(GameWindowFactAttribute.GameDll)!, "assets");
        var target = Path.Combine(_root, "assets");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return target;
    }

    private readonly record struct Result(int exitCode, string stdout, string stderr)
    {
        public override string ToString() => $"exit code {exitCode}\nstdout:\n{stdout}\nstderr:\n{stderr}";
    }

    private static Result Run(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost.path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(GameWindowFactAttribute.GameDll)!,
        };
        start.ArgumentList.Add(GameWindowFactAttribute.GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);

        using var game = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        // Both streams are read from the start and at the same time. If one were left unread, its
        // pipe could fill up, the game would block on writing, and the wait below would run into
        // its limit.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // Child processes are ended too, since one that inherited the output pipes could hold
            // them open and keep the Result reads below from finishing.
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
            Assert.Fail($"The game was still running after 60 s and was ended.\nstdout:\n{stdout.Result}\nstderr:\n{stderr.Result}");
        }
        game.WaitForExit();
        return new Result(game.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>Runs the game in a window: skipped, with the reason, where there is no display or the game is not built.</summary>
public sealed class GameWindowFactAttribute : FactAttribute
{
    public GameWindowFactAttribute()
    {
        // The display is checked first and only on Linux, so a machine lacking both display and
        // build reports the display.
        if (OperatingSystem.IsLinux() && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "Needs a display: DISPLAY is not set. Run under a virtual screen: xvfb-run -a dotnet test tests/Studio.Tests";
        else if (!File.Exists(GameDll))
            Skip = $"The game is not built at {GameDll}: run `dotnet build` at the repository's top first.";
    }

    /// <summary>The game built in the same configuration as these tests (bin/Debug or bin/Release).</summary>
    public static string GameDll { get; } = FindGameDll();

    /// <summary>
    /// Example: from /repo/tests/Studio.Tests/bin/Release/net10.0/ the framework folder is net10.0
    /// and the configuration Release. The loop climbs to /repo, where KissGame.slnx lies, and gives
    /// /repo/src/KissGame/bin/Release/net10.0/KissGame.dll.
    /// </summary>
    private static string FindGameDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = here.Name.Length > 0 ? here : here.Parent!;  // .../bin/<configuration>/net10.0/
        var configuration = framework.Parent?.Name ?? "Debug";
        for (var dir = framework; dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KissGame.slnx")))
                return Path.Combine(dir.FullName, "src", "KissGame", "bin", configuration, framework.Name, "KissGame.dll");
        }
        // With no solution file above, this still yields a path rather than null, so the
        // attribute's File.Exists check can decide on skipping.
        return Path.Combine(AppContext.BaseDirectory, "KissGame.dll");
    }
}
