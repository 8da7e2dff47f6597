/*
 * Checks how DeviceDetector names the device, decides whether it is a desktop and measures the
 * screen. The platform comes from the engine options, while width, height and dpi come from the
 * headless backend, so each case builds its own engine before asking. The last test keeps two
 * engines alive together to show that the desktop answer belongs to a run.
 */
using Engine;
using KissGame.Shell;

namespace KissGame.Tests.Profile;

public sealed class DeviceDetectorTests
{
    /// <summary>
    /// Name and desktop flag are separate answers: LinuxPlayer is a desktop yet named "Unknown",
    /// while LinuxEditor has the same name and is not a desktop.
    /// </summary>
    [Theory]
    // platform, width, height, dpi → checkDevice, isDesktop
    [InlineData(RuntimePlatform.OSXEditor, 1920, 1080, 96f, "OSXEditor", true)]
    [InlineData(RuntimePlatform.WindowsEditor, 1920, 1080, 96f, "WindowsEditor", true)]
    [InlineData(RuntimePlatform.OSXPlayer, 2880, 1800, 220f, "MacOS", true)]
    [InlineData(RuntimePlatform.WindowsPlayer, 1920, 1080, 96f, "WindowsDesktop", true)]
    [InlineData(RuntimePlatform.LinuxPlayer, 1920, 1080, 96f, "Unknown", true)]
    [InlineData(RuntimePlatform.LinuxEditor, 1920, 1080, 96f, "Unknown", false)]
    [InlineData(RuntimePlatform.IPhonePlayer, 1170, 2532, 460f, "Unknown", false)]
    [InlineData(RuntimePlatform.WebGLPlayer, 1280, 720, 96f, "Unknown", false)]
    // 1080 / 420 ≈ 2.6 inches on the short side
    [InlineData(RuntimePlatform.Android, 1080, 2400, 420f, "AndroidTab", false)]
    // 1600 / 160 = 10 inches
    [InlineData(RuntimePlatform.Android, 2560, 1600, 160f, "AndroidPhone", false)]
    // exactly 7 inches is not below the limit
    [InlineData(RuntimePlatform.Android, 1400, 700, 100f, "AndroidPhone", false)]
    [InlineData(RuntimePlatform.Android, 1400, 699, 100f, "AndroidTab", false)]
    public void The_device_is_named_by_platform_and_screen(RuntimePlatform platform, int width, int height, float dpi, string device, bool desktop)
    {
        using var engine = new SaveEngine(platform: platform, backend: new HeadlessBackend(width, height) { dpi = dpi });
        Assert.Equal(device, DeviceDetector.checkDevice());
        Assert.Equal(desktop, DeviceDetector.isDesktop);
        Assert.Equal(desktop, DeviceDetector.checkIfDesktop());
    }

    /// <summary>
    /// Swapping width and height changes nothing: 1080 / 96 = 11.25 either way. A dpi of zero or
    /// less counts as 1, so 600 / 1 = 600.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 96f, 11.25f)]
    [InlineData(1080, 1920, 96f, 11.25f)]
    // no dpi reported: one dot per inch
    [InlineData(800, 600, 0f, 600f)]
    [InlineData(800, 600, -3f, 600f)]
    public void The_physical_size_is_the_shorter_side_in_inches(int width, int height, float dpi, float inches)
    {
        using var engine = new SaveEngine(backend: new HeadlessBackend(width, height) { dpi = dpi });
        Assert.Equal(inches, DeviceDetector.GetMinPhysicalScreenSize(), 3);
        // The expectation uses the constant itself, so it follows a changed limit; the comparison
        // is strict.
        Assert.Equal(inches < DeviceDetector.MAX_TABLET_SCREEN_SIZE, DeviceDetector.IsTablet());
    }

    [Fact]
    public void The_desktop_answer_is_worked_out_for_each_run_on_its_own_platform()
    {
        // Stays open until the test ends, because its run state is read after the second engine
        // has started.
        using var windows = new SaveEngine(platform: RuntimePlatform.WindowsPlayer);
        Assert.True(DeviceDetector.isDesktop);

        // A second engine is a run of its own: its answer follows its platform, not the first run's.
        using var android = new EngineHost(new HeadlessBackend(), new EngineOptions
        {
            assetsPath = GameAssets.path, dataPath = SaveEngine.NewFolder(), platform = RuntimePlatform.Android, logToConsole = false,
        });
        Assert.Equal(RuntimePlatform.Android, Application.platform);
        Assert.False(DeviceDetector.isDesktop);
        Assert.Equal("AndroidPhone", DeviceDetector.checkDevice());
        // The static calls now answer for the Android run, so the first run's answer is read from
        // its own context.
        Assert.True(windows.host.runContext.Existing<DeviceDetectorRunState>()!.isDesktop);
    }
}
