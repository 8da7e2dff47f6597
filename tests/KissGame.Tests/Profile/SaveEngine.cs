using Engine;
using KissGame.Levels;
using KissGame.Shell;
using QZConfigsParser;

namespace KissGame.Tests.Profile;

/// <summary>
/// A headless engine for save-game tests: the game's assets (or a folder the test made), a data folder
/// that outlives the engine when the test gives one (to model a restart), and every log line.
/// Disposing it flushes the store as the game does when it quits; the next engine is a new run.
/// </summary>
public sealed class SaveEngine : IDisposable
{
    public readonly EngineHost host;
    public readonly HeadlessBackend backend;
    public readonly List<(LogType type, string message)> logs = new();
    public readonly string dataDir;
    private readonly bool _ownsData;

    public SaveEngine(string? dataDir = null, string? assetsPath = null, RuntimePlatform platform = RuntimePlatform.LinuxPlayer, HeadlessBackend? backend = null)
    {
        _ownsData = dataDir is null;
        this.dataDir = dataDir ?? NewFolder();
        this.backend = backend ?? new HeadlessBackend();
        ComponentRegistry.Shared.Register(typeof(KissGame.Program).Assembly);
        host = new EngineHost(this.backend, new EngineOptions
        {
            assetsPath = assetsPath ?? GameAssets.path,
            dataPath = this.dataDir,
            platform = platform,
            logToConsole = false,
        });
        PlatformLog.messageReceived += (message, _, type) => logs.Add((type, message));
    }

    public static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kissgame-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A throw-away assets folder whose only resource is a levels.xml with this text (none when null).</summary>
    public static string AssetsWithCatalogue(string? levelsXml)
    {
        var dir = NewFolder();
        File.WriteAllText(Path.Combine(dir, "build.json"), "{ \"scenes\": [] }");
        var resources = Directory.CreateDirectory(Path.Combine(dir, "Resources")).FullName;
        if (levelsXml is not null) File.WriteAllText(Path.Combine(resources, "levels.xml"), levelsXml);
        return dir;
    }

    public IEnumerable<string> Lines(LogType type) => logs.Where(l => l.type == type).Select(l => l.message);

    /// <summary>The stored record under the key, as the hexadecimal bytes "02 03 00 00 00 05".</summary>
    public static string StoredHex(string key) => Convert.ToHexString(Convert.FromBase64String(Settings.GetString(key))) is var hex
        ? string.Join(' ', Enumerable.Range(0, hex.Length / 2).Select(i => hex.Substring(2 * i, 2)))
        : "";

    public void Dispose()
    {
        host.Dispose();
        if (_ownsData)
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
