namespace EndToEnd;

/// <summary>A test that runs the game in a real window: skipped, with the reason, where there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "Needs a display: DISPLAY is not set. Run under a virtual screen: xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet test tests/EndToEnd";
    }
}
