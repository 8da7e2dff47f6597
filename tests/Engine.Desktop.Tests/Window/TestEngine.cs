namespace Engine.Desktop.Tests;

/// <summary>Engines over a throw-away data folder, so settings written by one test never reach another.</summary>
internal static class TestEngine
{
    internal static string NewDataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    internal static EngineHost Create(IBackend backend, string dataFolder) =>
        new(backend, new EngineOptions
        {
            dataPath = dataFolder,
            assetsPath = Path.Combine(dataFolder, "no-assets"),
            logToConsole = false,
            logToFile = false,
        });

    /// <summary>Writes settings into the folder's store the way a previous run would have.</summary>
    internal static void WriteSettings(string dataFolder, params (string key, int value)[] values)
    {
        using var host = Create(new HeadlessBackend(), dataFolder);
        foreach (var (key, value) in values) Settings.SetInt(key, value);
        Settings.Save();
    }

    internal static (bool hasWidth, int width, bool hasHeight, int height) ReadWindowSize(string dataFolder)
    {
        using var host = Create(new HeadlessBackend(), dataFolder);
        return (Settings.HasKey(WindowSizeSettings.WidthKey), Settings.GetInt(WindowSizeSettings.WidthKey),
            Settings.HasKey(WindowSizeSettings.HeightKey), Settings.GetInt(WindowSizeSettings.HeightKey));
    }
}
