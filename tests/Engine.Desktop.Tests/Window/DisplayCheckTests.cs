/*
 * Covers display diagnosis in two stages: ProblemOrNull judges the environment variables alone,
 * and TryConnectToX contacts an X server and yields either a one-line problem or a connection. The
 * first stage runs through Check, which supplies the variables from a dictionary, so those tests
 * need no screen. The live tests return early on other systems or where the helper programs are
 * missing. Parsing of display names is checked separately, without any server.
 */
namespace Engine.Desktop.Tests;

public sealed class DisplayCheckTests
{
    /// <summary>
    /// Passes ProblemOrNull a lookup over a dictionary; a name outside the two keys reads as null,
    /// like an unset variable.
    /// </summary>
    private static string? Check(bool linux, string? display, string? wayland)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        return DisplayCheck.ProblemOrNull(linux, name => env.GetValueOrDefault(name));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void Linux_without_a_display_says_how_to_run_under_a_virtual_screen(string? display)
    {
        var problem = Check(linux: true, display, wayland: null);
        Assert.NotNull(problem);
        Assert.Contains("DISPLAY is not set", problem);
        Assert.Contains("xvfb-run -a", problem);
        // The engine knows no game: the game adds its own command line.
        Assert.DoesNotContain("src/KissGame", problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void A_wayland_session_without_xwayland_is_named_as_such()
    {
        var problem = Check(linux: true, display: null, wayland: "wayland-0");
        Assert.NotNull(problem);
        Assert.Contains("XWayland", problem);
        Assert.Contains("xvfb-run", problem);
    }

    [Fact]
    public void A_named_display_is_left_to_the_live_check() =>
        Assert.Null(Check(linux: true, display: ":0", wayland: null));

    [Fact]
    public void Other_systems_open_windows_without_a_display_variable() =>
        Assert.Null(Check(linux: false, display: null, wayland: null));

    [Fact]
    public void The_live_check_reports_an_x_display_nobody_serves_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Number 917 lies above the 600 to 899 that RefusingDisplay draws from, so the two tests
        // cannot meet on one display.
        var problem = DisplayCheck.TryConnectToX(":917", out var connection);
        Assert.Null(connection);
        Assert.NotNull(problem);
        Assert.Contains("':917'", problem);
        Assert.Contains("does not answer", problem);
    }

    [Fact]
    public void A_display_that_refuses_authorization_is_named_as_refusing_not_as_silent()
    {
        using var server = RefusingDisplay.Start();
        if (server is null) return; // no Xvfb or xauth on this machine: nothing to refuse us

        var problem = DisplayCheck.TryConnectToX(server.display, out var connection);

        Assert.Null(connection);
        Assert.NotNull(problem);
        Assert.Contains($"The display '{server.display}' (from DISPLAY) refused the connection", problem);
        // Both failures leave the connection null, so only the wording tells a server that said no
        // from one that is absent.
        Assert.DoesNotContain("does not answer", problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":12.1", "", 12)]
    [InlineData("unix:3", "unix", 3)]
    [InlineData("localhost:10.0", "localhost", 10)]
    public void Display_names_give_their_host_and_number(string display, string host, int number)
    {
        // The screen suffix after the dot is dropped: ":12.1" gives number 12.
        Assert.True(XServerProbe.TryParse(display, out var h, out int n));
        Assert.Equal((host, number), (h, n));
    }

    [WindowFact]
    public void The_live_check_accepts_the_display_the_tests_run_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Null(DisplayCheck.TryConnectToX(Environment.GetEnvironmentVariable("DISPLAY")!, out var connection));
        Assert.NotNull(connection);
        // On success the caller owns the connection and has to dispose it.
        connection.Dispose();
    }
}
