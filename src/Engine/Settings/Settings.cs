namespace Engine;

/// <summary>
/// The player's saved settings: ints, floats and texts by key, kept in one file in the data folder.
/// Changes are written at Save(), by themselves shortly after the last change (in the background, between
/// frames), when the game loses focus or is paused, and when it quits. Main thread only.
/// </summary>
public static class Settings
{
    private static SettingsStore store => EngineHost.Require().settings;

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => store.SetInt(key, value);

    /// <summary>The float at `key`; a key holding an int gives the int's value.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => store.SetString(key, value);

    public static bool HasKey(string key) => store.HasKey(key);

    public static void DeleteKey(string key) => store.DeleteKey(key);

    public static void DeleteAll() => store.DeleteAll();

    /// <summary>Writes the settings to disk now if anything changed; a failure is logged, never thrown.</summary>
    public static void Save() => store.Flush();
}
