/*
 * Names screen orientations and the two negative sentinels for Screen.sleepTimeout, which passes
 * them to the host.
 */
namespace Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>Values for Screen.sleepTimeout.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
