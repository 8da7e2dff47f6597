namespace QZLogging;

/// <summary>How much of the screen the console window takes.</summary>
public enum WindowSize
{
    FullScreen = 0,
    HalfSize = 1,
}
