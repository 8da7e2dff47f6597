namespace Engine;

/// <summary>
/// What an engine host hands its backend, and all a backend may know of the engine: the frame rate to pace
/// at, the font and language to draw texts with, the settings store (the window remembers its size there) and
/// the log. A backend reads no engine globals, so it works the same whichever engine is current on a thread.
/// </summary>
public sealed class BackendLink
{
    private readonly EngineHost _host;

    internal BackendLink(EngineHost host) => _host = host;

    /// <summary>Frames per second the game asks for (Application.targetFrameRate); 0 or less: as fast as possible.</summary>
    public int targetFrameRate => _host.targetFrameRate;

    /// <summary>The font file the game was started with, or null for the system fonts.</summary>
    public string? fontFile => _host.options.fontFile;

    /// <summary>The language texts are in: the game's language override, else the machine's.</summary>
    public SystemLanguage systemLanguage => SystemLanguages.FromCode(_host.options.languageOverride ?? _host.backend.systemLanguageCode);

    /// <summary>The engine's settings store.</summary>
    public SettingsStore settings => _host.settings;

    /// <summary>Writes a line to the engine's log (any thread: lines from workers reach listeners on the main thread).</summary>
    public void Log(LogType type, string message) =>
        _host.log.Write(type, message, type is LogType.Error or LogType.Exception ? Environment.StackTrace : "");
}
