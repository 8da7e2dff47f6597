using System.Net;
using System.Text.Json.Nodes;
using BundleBuilder;
using CustomCode;
using Engine;
using QZConfigsParser;
using QZLogging;

namespace Studio.Tests.AssetBundles;

/// <summary>
/// A game whose start-up scene has the asset-bundle loader on, opening "BundleScene" from a bundle built with
/// the bundle builder, served from the streaming assets or by a real HTTP server on 127.0.0.1. Each Run() is
/// a new run of the game on the same data folder, so the download cache carries over.
/// </summary>
internal sealed class BundleWorld : IDisposable
{
    public const string NextScene = "BundleScene";

    public BundleWorld()
    {
        root = Path.Combine(Path.GetTempPath(), "remote-tests", Guid.NewGuid().ToString("N"));
        WriteGame(Path.Combine(root, "assets"));
        WriteBundleSource(Path.Combine(root, "bundle-source"));
        info = BundlePacker.Pack(Path.Combine(root, "bundle-source"), Path.Combine(root, "built"), version: 3);
        package = File.ReadAllBytes(Path.Combine(root, "built", BundlePacker.PackageName));
        infoJson = File.ReadAllText(Path.Combine(root, "built", BundlePacker.InfoName));
    }

    public string root { get; }
    public BundleInfo info { get; }
    public byte[] package { get; }
    public string infoJson { get; }
    public EngineHost? host { get; private set; }
    public List<(LogType type, string message)> logs { get; } = new();
    public TestHttpServer? server { get; private set; }

    public string streamingBundles => Path.Combine(root, "assets", "StreamingAssets", "AssetBundles", "Linux");

    /// <summary>Puts the built package and info.json in the streaming assets' Linux folder.</summary>
    public void ShipInStreamingAssets()
    {
        Directory.CreateDirectory(streamingBundles);
        File.WriteAllBytes(Path.Combine(streamingBundles, "package"), package);
        File.WriteAllText(Path.Combine(streamingBundles, "info.json"), infoJson);
    }

    /// <summary>A server on 127.0.0.1 answering /AssetBundles/Linux/info.json and /package; the handlers can be replaced.</summary>
    public TestHttpServer Serve(string? info = null, Func<HttpListenerContext, Task>? packageHandler = null)
    {
        server ??= new TestHttpServer();
        server.Route("/AssetBundles/Linux/info.json", 200, info ?? infoJson, "application/json");
        if (packageHandler is not null) server.Route("/AssetBundles/Linux/package", packageHandler);
        else server.Route("/AssetBundles/Linux/package", 200, package, "application/octet-stream");
        return server;
    }

    public int PackageRequests() => server?.requests.Count(r => r.path == "/AssetBundles/Linux/package") ?? 0;

    /// <summary>A new run of the game; with a server, the loader reads from it.</summary>
    public EngineHost Run(Action? beforeBoot = null)
    {
        host?.Dispose();
        logs.Clear();
        host = new EngineHost(new HeadlessBackend(), new EngineOptions
        {
            assetsPath = Path.Combine(root, "assets"),
            dataPath = Path.Combine(root, "data"),
            logToConsole = false,
            logToFile = false,
            platform = RuntimePlatform.LinuxPlayer,
        });
        PlatformLog.messageReceived += (m, _, t) => logs.Add((t, m));
        if (server is not null) CustomResourcesManagerAssetBundles.serverAddress = server.Url("/AssetBundles");
        beforeBoot?.Invoke();
        host.Boot();
        return host;
    }

    /// <summary>Runs frames (letting real time pass for the worker threads) until the condition holds; false after 10 s.</summary>
    public bool FramesUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            host!.RunFrames(1);
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    public bool UntilSceneOpens() => FramesUntil(() => SceneManager.activeScene.name == NextScene);

    /// <summary>Runs until the loader has finished (it removes itself) and the frame after.</summary>
    public bool UntilLoaderEnds()
    {
        bool ok = FramesUntil(() => CustomResourcesManager.isInit && CustomResourcesManagerAssetBundles.Instance is null
            && CustomResourcesManager.Instance?.sceneObject.GetComponent<CustomResourcesManagerAssetBundles>() is null);
        host!.RunFrames(2);
        return ok;
    }

    public List<string> HostLines(LogType type) => logs
        .Where(l => l.type == type && l.message.StartsWith("CustomResourceManager: ", StringComparison.Ordinal))
        .Select(l => l.message["CustomResourceManager: ".Length..]).ToList();

    private static void WriteGame(string dir)
    {
        Directory.CreateDirectory(Path.Combine(dir, "Scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "StreamingAssets"));
        Directory.CreateDirectory(Path.Combine(dir, "Resources"));
        File.WriteAllText(Path.Combine(dir, "build.json"), """{"scenes": ["SceneCustomCode", "Start"]}""");
        var hostComponent = new JsonObject
        {
            ["type"] = "CustomResourcesManager",
            ["enableAssetBundles"] = true,
            ["assetBundlesNextSceneName"] = NextScene,
        };
        var startup = new JsonObject { ["objects"] = new JsonArray(new JsonObject { ["name"] = "CustomCode", ["components"] = new JsonArray(hostComponent) }) };
        File.WriteAllText(Path.Combine(dir, "Scenes", "SceneCustomCode.scene.json"), startup.ToJsonString());
        File.WriteAllText(Path.Combine(dir, "Scenes", "Start.scene.json"), """{"objects": [{"name": "StartRoot"}]}""");
        File.WriteAllText(Path.Combine(dir, "StreamingAssets", QZProjectInfoInside.QZ_PROJECT_FILE_NAME),
            """{"project_info": {"available_languages": ["en"], "banner_method": "none", "banner_position": {"x": "center", "y": "bottom"}, "orientation": "ll", "resolutions": []}}""");
        File.WriteAllText(Path.Combine(dir, "StreamingAssets", QZBuildParamsInside.QZ_BUILDS_FILE_NAME),
            """{"build_params": [{"bundle": "com.norvale.test", "innerID": "1", "platform": "desktop", "language": ["en"], "unlock": false, "has_banner": false, "build_type": "release"}]}""");
    }

    // A scene that uses a picture of its own bundle, and a second scene, with enough picture data that the download takes a few chunks.
    private static void WriteBundleSource(string dir)
    {
        Directory.CreateDirectory(Path.Combine(dir, "Scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "Resources", "Bundled"));
        File.WriteAllText(Path.Combine(dir, "Scenes", NextScene + ".scene.json"),
            """{"objects": [{"name": "FromBundle", "components": [{"type": "SpriteRenderer", "sprite": "Bundled/dot"}]}]}""");
        File.WriteAllText(Path.Combine(dir, "Scenes", "Second.scene.json"), """{"objects": [{"name": "SecondRoot"}]}""");
        var noise = new System.Text.StringBuilder();
        var random = new Random(7);
        for (int i = 0; i < 6000; i++) noise.Append(System.Globalization.CultureInfo.InvariantCulture, $"<circle cx=\"{random.Next(100)}\" cy=\"{random.Next(100)}\" r=\"{random.Next(1, 9)}\" fill=\"#{random.Next(0x1000000):x6}\"/>");
        File.WriteAllText(Path.Combine(dir, "Resources", "Bundled", "dot.svg"),
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\" viewBox=\"0 0 100 100\">{noise}</svg>");
    }

    public void Dispose()
    {
        host?.Dispose();
        server?.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
