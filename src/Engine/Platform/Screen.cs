namespace Engine;

/// <summary>The screen (the window on desktop) in pixels.</summary>
public static class Screen
{
    private static EngineHost Host => EngineHost.Require();

    public static int width => Host.backend.screenWidth;
    public static int height => Host.backend.screenHeight;
    public static float dpi => Host.backend.dpi;

    /// <summary>Landscape when the screen is wider than tall, as on desktop; settable for platforms that rotate.</summary>
    public static ScreenOrientation orientation
    {
        get => Host.orientationOverride ?? (width >= height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);
        set => Host.orientationOverride = value;
    }

    /// <summary>The window fills the screen (borderless on desktop).</summary>
    public static bool fullScreen { get => Host.backend.fullScreen; set => Host.backend.fullScreen = value; }

    /// <summary>SleepTimeout.NeverSleep keeps the screen awake while the game runs.</summary>
    public static int sleepTimeout { get => Host.sleepTimeout; set => Host.sleepTimeout = value; }
}
