namespace Engine.Desktop.Tests;

/// <summary>The settings a previous run left in a data folder, written and read the way the game does.</summary>
internal static class SavedWindowSize
{
    /// <summary>Writes settings into the folder's store the way a previous run would have.</summary>
    internal static void Write(string dataFolder, params (string key, int value)[] values)
    {
        using var host = TestEngine.Create(new HeadlessBackend(), dataFolder);
        foreach (var (key, value) in values) Settings.SetInt(key, value);
        Settings.Save();
    }

    internal static (bool hasWidth, int width, bool hasHeight, int height) Read(string dataFolder)
    {
        using var host = TestEngine.Create(new HeadlessBackend(), dataFolder);
        return (Settings.HasKey(WindowSizeSettings.WidthKey), Settings.GetInt(WindowSizeSettings.WidthKey),
            Settings.HasKey(WindowSizeSettings.HeightKey), Settings.GetInt(WindowSizeSettings.HeightKey));
    }
}
