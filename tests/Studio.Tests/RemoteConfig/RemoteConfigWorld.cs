using ConfigService;
using Engine;
using QZConfigsParser;
using Tallyfold;

namespace Studio.Tests.RemoteConfig;

/// <summary>
/// A game's folders for the remote configuration: app_config.json and the default file in the streaming
/// assets, a data folder that survives from one run (engine host) to the next, and configuration services
/// on 127.0.0.1 started by the test.
/// </summary>
public sealed class RemoteConfigWorld : IDisposable
{
    public const string DefaultFile = """{"a": {"version": "d1", "config": {"speed": 1}}, "b": {"version": "d2", "config": {}}}""";
    public const string GoodAnswer = """{"a": {"version": "7", "config": {"speed": 5, "name": "abc", "flag": "yes", "ratio": 2.9, "box": {"k": 1}, "list": [1, 2]}}, "b": {"version": "3", "config": {}}}""";
    public const string StoredCopy = """{"a": {"version": "s1", "config": {"speed": 2}}, "b": {"version": "s2", "config": {}}}""";

    private readonly List<ConfigServer> _servers = new();

    public RemoteConfigWorld()
    {
        root = Path.Combine(Path.GetTempPath(), "remote-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(streamingAssets);
        File.WriteAllText(Path.Combine(streamingAssets, "default_storage_config.json"), DefaultFile);
    }

    public string root { get; }
    public string streamingAssets => Path.Combine(root, "assets", "StreamingAssets");
    public EngineHost? host { get; private set; }
    public List<(LogType type, string message)> logs { get; } = new();

    /// <summary>A new run of the game (a new engine on the same data folder), with this app version and build type.</summary>
    public EngineHost Run(string version = "1.0.0", string buildType = "release")
    {
        host?.Dispose();
        logs.Clear();
        // The analytics manager's cache is where the versions report waits; each run (engine) starts without a manager.
        host = new EngineHost(new HeadlessBackend(), new EngineOptions
        {
            assetsPath = Path.Combine(root, "assets"),
            dataPath = Path.Combine(root, "data"),
            version = version,
            logToConsole = false,
            logToFile = false,
        });
        PlatformLog.messageReceived += Record;
        QZBuildParamsInside.build_type = buildType;
        return host;
    }

    /// <summary>app_config.json with two providers "a" and "b" and this service address.</summary>
    public void AppConfig(string? mainDomain, string reserve = "http://127.0.0.1:9")
    {
        var main = mainDomain is null ? "" : $"\"main_acs_domain\": \"{mainDomain}\", ";
        File.WriteAllText(Path.Combine(streamingAssets, "app_config.json"),
            "{\"acs\": {\"options\": [{\"provider\": \"a\", \"level\": 1}, {\"provider\": \"b\"}], " + main + $"\"reserve_acs_domain\": \"{reserve}\"}}}}");
    }

    /// <summary>A real configuration service answering this text, started on a free port.</summary>
    public ConfigServer Service(string answer = GoodAnswer, int status = 200, double delaySeconds = 0, int cutAfterBytes = -1)
    {
        var file = Path.Combine(root, $"answer{_servers.Count}.json");
        File.WriteAllText(file, answer);
        var server = new ConfigServer(new ConfigServerOptions { configFile = file, status = status, delaySeconds = delaySeconds, cutAfterBytes = cutAfterBytes });
        _servers.Add(server);
        return server;
    }

    /// <summary>An address on 127.0.0.1 where nothing listens.</summary>
    public static string NoService()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>The data map of the newest "init balancer" event waiting in the analytics cache.</summary>
    public static IDictionary<string, string>? LastInitBalancer()
    {
        var cached = EventManager.cachedLogEvents;
        if (cached is null) return null;
        for (int i = cached.Count - 1; i >= 0; i--)
            if ((string)cached[i]["name"] == "init balancer") return (IDictionary<string, string>)cached[i]["data"];
        return null;
    }

    public List<string> Lines(LogType type) => logs.Where(l => l.type == type).Select(l => l.message).ToList();

    private void Record(string message, string stack, LogType type) => logs.Add((type, message));

    public void Dispose()
    {
        foreach (var s in _servers) s.Dispose();
        host?.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
