/*
 * Checks the rules for window sizes without opening a window: Fit is plain arithmetic, while Read
 * and Remember work on the settings store of a headless engine. Read gives a size or null, and
 * stored values that are incomplete or impossible count as null. Tests that need earlier settings
 * write them with SavedWindowSize before creating their own host on the same folder.
 */
namespace Engine.Desktop.Tests;

public sealed class WindowSizeSettingsTests
{
    /// <summary>
    /// For 5000 by 3000 the ratios are 0.3456 and 0.324; the smaller wins, giving 1620 by 972. For
    /// 3000 by 600 the width ratio 0.576 gives 1728 by 345.6, rounded to 346. Raising to the
    /// minimum does not keep the shape: 200 by 100 becomes 320 by 180.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1728, 972, 1280, 720)]   // fits: unchanged
    [InlineData(5000, 3000, 1728, 972, 1620, 972)]  // too big: shrunk, shape kept
    [InlineData(3000, 600, 1728, 972, 1728, 346)]   // too wide: the width decides
    [InlineData(200, 100, 1728, 972, 320, 180)]     // below the minimum: raised to it
    [InlineData(1600, 900, 0, 0, 1600, 900)]        // monitor size unknown: left as asked
    public void Sizes_are_fitted_to_the_monitor(int w, int h, int maxW, int maxH, int expectedW, int expectedH) =>
        Assert.Equal((expectedW, expectedH), WindowSizeSettings.Fit(w, h, maxW, maxH));

    [Fact]
    public void A_remembered_size_reads_back_and_survives_a_restart()
    {
        var dir = TestEngine.NewDataFolder();
        using (var host = TestEngine.Create(new HeadlessBackend(), dir))
        {
            var store = host.backendLink.settings;
            Assert.Null(WindowSizeSettings.Read(store));
            WindowSizeSettings.Remember(store, 1000, 600);
            Assert.Equal((1000, 600), WindowSizeSettings.Read(store));
        }
        // No save is called above, so the size must have reached the folder by the time the first
        // host was disposed.
        using (var host = TestEngine.Create(new HeadlessBackend(), dir))
            Assert.Equal((1000, 600), WindowSizeSettings.Read(host.backendLink.settings));
    }

    /// <summary>
    /// One bad side spoils the pair: 600 is a usable height, but a width of 10 rejects both.
    /// </summary>
    [Theory]
    [InlineData(10, 600)]
    [InlineData(1000, -5)]
    [InlineData(0, 0)]
    public void A_stored_size_no_window_could_have_is_ignored(int w, int h)
    {
        var dir = TestEngine.NewDataFolder();
        SavedWindowSize.Write(dir, (WindowSizeSettings.WidthKey, w), (WindowSizeSettings.HeightKey, h));
        using var host = TestEngine.Create(new HeadlessBackend(), dir);
        Assert.Null(WindowSizeSettings.Read(host.backendLink.settings));
    }

    [Fact]
    public void Half_a_stored_size_is_ignored_and_tiny_sizes_are_not_remembered()
    {
        var dir = TestEngine.NewDataFolder();
        SavedWindowSize.Write(dir, (WindowSizeSettings.WidthKey, 1000));
        using var host = TestEngine.Create(new HeadlessBackend(), dir);
        var store = host.backendLink.settings;
        Assert.Null(WindowSizeSettings.Read(store));
        WindowSizeSettings.Remember(store, 100, 50);
        // The width key was already written above, so only the height key can show whether
        // Remember stored anything.
        Assert.False(store.HasKey(WindowSizeSettings.HeightKey));
    }

    [Fact]
    public void Without_an_engine_nothing_is_read_or_written()
    {
        // A window no engine was attached to has no store.
        Assert.Null(WindowSizeSettings.Read(null));
        WindowSizeSettings.Remember(null, 1000, 600); // must not throw: a backend may run without an engine
    }
}
