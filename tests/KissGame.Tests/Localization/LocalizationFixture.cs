using Engine;
using KissGame.Shell;
using QZConfigsParser;

namespace KissGame.Tests.Localization;

/// <summary>A headless engine on the game's assets, with the localization and the build's language list as on a fresh start.</summary>
public sealed class LocalizationFixture : IDisposable
{
    public readonly EngineHost host;
    public readonly HeadlessBackend backend;
    public readonly List<(LogType type, string message)> logs;
    private readonly string _data;

    public LocalizationFixture()
    {
        (host, backend, logs, _data) = GameAssets.Engine();
        SetBuildLanguages(null);
    }

    /// <summary>The build file's language list; null: no build file loaded.</summary>
    public static void SetBuildLanguages(string[]? languages)
    {
        QZBuildParamsInside.language = languages;
        QZBuildParamsInside._loaded = languages is not null;
    }

    public IEnumerable<string> Messages(LogType type) => logs.Where(l => l.type == type).Select(l => l.message);

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
