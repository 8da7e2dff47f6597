using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace EndToEnd;

/// <summary>
/// Tests that type into the real game window, or picture a scene that pauses when its window loses the focus:
/// they run alone, so no other window takes their keys or the focus.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealInputCollection
{
    public const string Name = "real input";
}

/// <summary>A test that drives the game's window with xdotool: skipped, with the reason, without a display or xdotool.</summary>
public sealed class RealInputFactAttribute : FactAttribute
{
    internal static readonly string? Xdotool = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, "xdotool")).FirstOrDefault(File.Exists);

    public RealInputFactAttribute() => Skip = SkipReason;

    /// <summary>Why a real-input test cannot run here, or null when it can.</summary>
    internal static string? SkipReason =>
        OperatingSystem.IsLinux() && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "Needs a display: DISPLAY is not set. Run under a virtual screen: xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet test tests/EndToEnd"
            : Xdotool is null ? "Needs xdotool to type into the window (apt-get install xdotool)." : null;
}

/// <summary>The log console reached in the real game as a tester on the desktop reaches it: F12, then the password.</summary>
[Collection(RealInputCollection.Name)]
public sealed class ConsoleRealInputTests
{
    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo(RealInputFactAttribute.Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output;
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    [RealInputFact]
    public void F12_and_the_password_typed_into_the_window_unlock_the_console_for_good()
    {
        var dir = GameProcess.NewFolder();
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(DebugPagesTests.OutputFolder, "console-unlocked_1280x720.png");
        Directory.CreateDirectory(DebugPagesTests.OutputFolder);
        File.Delete(shot);
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(SampleAssets.game, "StreamingAssets", "qz_console.txt")));
        string password = settings.RootElement.GetProperty("console_password").GetString()!;

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { GameProcess.GameDll, "--window", "1280x720", "--data-dir", data, "--screenshot", shot, "--after", "30" })
            start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var started = new ManualResetEventSlim();
        var output = new System.Text.StringBuilder();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            // The analytics plugin reports the first game scene as it opens; the console has started before it.
            if (e.Data.Contains("StartScene, sceneName=", StringComparison.Ordinal)) started.Set();
        };
        game.BeginOutputReadLine();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(started.Wait(TimeSpan.FromSeconds(25)), "the game did not open its first scene within 25 s:\n" + output);
            Thread.Sleep(500);

            var window = Xdotool("search", "--sync", "--pid", N(game.Id)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            var geometry = Xdotool("getwindowgeometry", "--shell", window).Split('\n')
                .Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => int.Parse(l[(l.IndexOf('=') + 1)..], CultureInfo.InvariantCulture));
            // Without a window manager the keyboard follows the pointer: keep it over the prompt's field (1280 / 150, 720 / 100, 182 by 36).
            Xdotool("mousemove", N(geometry["X"] + 60), N(geometry["Y"] + 20));
            Thread.Sleep(300);
            Xdotool("key", "F12");
            Thread.Sleep(500);
            Xdotool("mousedown", "1");
            Thread.Sleep(200);
            Xdotool("mouseup", "1");
            Thread.Sleep(300);
            Xdotool("type", "--delay", "60", password);

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end after its screenshot");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{output}\n{stderr.Result}");
        Assert.True(File.Exists(shot), "no picture was saved");
        // The unlock is saved, so the next start opens the console without the prompt.
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.True(store.RootElement.GetProperty("values").TryGetProperty("QZLogger", out _), "the unlock was not saved");
        Assert.DoesNotContain(password, File.ReadAllText(Path.Combine(data, "log.txt")), StringComparison.Ordinal);
    }
}
