namespace Engine.Desktop.Tests;

public sealed class DisplayCheckTests
{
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
        var problem = DisplayCheck.TryConnectToX(":917", out var connection);
        Assert.Null(connection);
        Assert.NotNull(problem);
        Assert.Contains("':917'", problem);
        Assert.Contains("does not answer", problem);
    }

    [WindowFact]
    public void The_live_check_accepts_the_display_the_tests_run_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Null(DisplayCheck.TryConnectToX(Environment.GetEnvironmentVariable("DISPLAY")!, out var connection));
        Assert.NotNull(connection);
        connection.Dispose();
    }
}
