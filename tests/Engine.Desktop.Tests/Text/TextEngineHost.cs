/*
 * Runs an EngineHost on a HeadlessBackend for the text tests, collecting its log messages in a
 * list that Warnings filters by substring. A renderer has to go through Attach before it can take
 * its settings from this engine or log to it.
 */
namespace Engine.Desktop.Tests;

/// <summary>A headless engine on a temporary folder whose log lines are kept.</summary>
internal sealed class TextEngineHost : IDisposable
{
    /// <summary>
    /// A new GUID per instance keeps hosts that exist at the same time out of each other's folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "text-tests", Guid.NewGuid().ToString("N"));

    public TextEngineHost(Action<EngineOptions>? configure = null, string? systemLanguage = "en-US")
    {
        var options = new EngineOptions
        {
            assetsPath = Path.Combine(_root, "assets"),
            dataPath = Path.Combine(_root, "data"),
            logToConsole = false,
            logToFile = false,
        };
        // Runs after the defaults are filled in and before the host is built, so a test can
        // override them and the host starts with its choices.
        configure?.Invoke(options);
        backend = new HeadlessBackend { systemLanguageCode = systemLanguage };
        host = new EngineHost(backend, options);
        PlatformLog.messageReceived += (message, _, type) => logs.Add((type, message));
    }

    public HeadlessBackend backend { get; }
    public EngineHost host { get; }
    public List<(LogType type, string message)> logs { get; } = new();

    /// <summary>The renderer, attached to this engine as a backend's own renderer is: its font, language and log.</summary>
    public SkiaTextRenderer Attach(SkiaTextRenderer text)
    {
        text.Attach(host.backendLink);
        return text;
    }

    public List<string> Warnings(string containing) =>
        logs.Where(l => l.type == LogType.Warning && l.message.Contains(containing, StringComparison.Ordinal)).Select(l => l.message).ToList();

    public void Dispose()
    {
        host.Dispose();
        // The host goes first, so that it no longer uses the folder. An IOException, which
        // includes the folder not existing, is swallowed so that cleanup cannot fail a test.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
