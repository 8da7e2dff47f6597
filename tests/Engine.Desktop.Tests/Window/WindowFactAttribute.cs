namespace Engine.Desktop.Tests;

/// <summary>
/// A test that opens a real window: skipped, with the reason, where there is no display, or when it drives
/// the window with a tool (`needs`) that is not installed.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>A program the test runs, looked up on PATH.</summary>
    public string? needs { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? Reason();
        set => base.Skip = value;
    }

    private string? Reason()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
            return "Needs a display: DISPLAY is not set. Run the tests under a virtual screen: xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet test";
        if (needs is not null && ToolPath.Find(needs) is null)
            return $"Needs {needs} to send real input to the window; install it (Debian: apt-get install {needs}).";
        return null;
    }
}

internal static class ToolPath
{
    internal static string? Find(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, tool)).FirstOrDefault(File.Exists);
}
