using Engine;

namespace KissGame.Shell;

/// <summary>Classifies the machine as phone, tablet or desktop from the platform and the physical screen size.</summary>
public static class DeviceDetector
{
    /// <summary>Screens whose shorter side is below this many inches count as tablets.</summary>
    public const float MAX_TABLET_SCREEN_SIZE = 7;

    /// <summary>
    /// The device kind by platform. The engine knows no Windows Phone player, so "WindowsPhone" is never
    /// answered here; the Linux player is a desktop (see isDesktop) but has no name of its own: "Unknown".
    /// </summary>
    public static string checkDevice() => Application.platform switch
    {
        RuntimePlatform.OSXEditor => "OSXEditor",
        RuntimePlatform.WindowsEditor => "WindowsEditor",
        RuntimePlatform.Android => IsTablet() ? "AndroidTab" : "AndroidPhone",
        RuntimePlatform.OSXPlayer => "MacOS",
        RuntimePlatform.WindowsPlayer => isDesktop ? "WindowsDesktop" : "WindowsTab",
        _ => "Unknown",
    };

    public static bool IsTablet() => GetMinPhysicalScreenSize() < MAX_TABLET_SCREEN_SIZE;

    /// <summary>The shorter screen side in inches; a platform that reports no dpi counts as 1 dot per inch.</summary>
    public static float GetMinPhysicalScreenSize()
    {
        float dpi = Screen.dpi > 0 ? Screen.dpi : 1f;
        return Math.Min(Screen.width / dpi, Screen.height / dpi);
    }

    /// <summary>Editors and players on macOS and Windows, and the Linux player; asked once per run.</summary>
    public static bool isDesktop => RunContext.Get<DeviceDetectorRunState>().isDesktop ??= checkIfDesktop();

    public static bool checkIfDesktop() => Application.platform
        is RuntimePlatform.OSXEditor or RuntimePlatform.WindowsEditor
        or RuntimePlatform.OSXPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.LinuxPlayer;
}

/// <summary>The device kind as asked once in this run.</summary>
public sealed class DeviceDetectorRunState
{
    public bool? isDesktop;
}
