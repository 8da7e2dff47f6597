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

        using (var game = new RealInputGame(new[] { "--window", "1280x720", "--data-dir", data, "--screenshot", shot, "--after", "30" }))
        {
            // The analytics plugin reports the first game scene as it opens; the console has started before it.
            game.WaitForLine("StartScene, sceneName=", 25);
            Thread.Sleep(500);

            var (x, y) = game.Origin(game.Window());
            // Without a window manager the keyboard follows the pointer: keep it over the prompt's field (1280 / 150, 720 / 100, 182 by 36).
            RealInputGame.Xdotool("mousemove", N(x + 60), N(y + 20));
            Thread.Sleep(300);
            RealInputGame.Xdotool("key", "F12");
            Thread.Sleep(500);
            RealInputGame.Xdotool("mousedown", "1");
            Thread.Sleep(200);
            RealInputGame.Xdotool("mouseup", "1");
            Thread.Sleep(300);
            RealInputGame.Xdotool("type", "--delay", "60", password);

            game.WaitForExit(60);
        }

        Assert.True(File.Exists(shot), "no picture was saved");
        // The unlock is saved, so the next start opens the console without the prompt.
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.True(store.RootElement.GetProperty("values").TryGetProperty("QZLogger", out _), "the unlock was not saved");
        Assert.DoesNotContain(password, File.ReadAllText(Path.Combine(data, "log.txt")), StringComparison.Ordinal);
    }
}
