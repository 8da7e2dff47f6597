using Engine;
using QZEvents;
using Studio.Tests.Startup;

namespace Studio.Tests.Events;

/// <summary>
/// A headless game whose start-up scene runs the plugin host with only the events marker, so the host makes
/// the real events hub; the hub talks to a recording bridge unless a test asks for the mock or for the bridge of a platform. Every
/// process-wide piece of the plugin is reset before and after.
/// </summary>
internal sealed class HubWorld : IDisposable
{
    public HubWorld(Action<StartupAssets>? configure = null, bool mockBridge = false, RuntimePlatform? platform = null, int width = 1920, int height = 1080)
    {
        world = new StartupWorld(a =>
        {
            a.markers.Clear();
            a.markers.Add("QZEvents");
            a.scenes.Add("Third");
            configure?.Invoke(a);
        }, width, height, fakePlugins: false, platform: platform);
        if (!mockBridge && platform is null) NativeBridge.Use(bridge);
    }

    public StartupWorld world { get; }

    public RecordingBridge bridge { get; } = new();

    public static global::QZEvents.QZEvents hub => global::QZEvents.QZEvents.Instance ?? throw new InvalidOperationException("no hub");

    /// <summary>Start-up through the host, then one frame in the first game scene ("Start").</summary>
    public HubWorld Started()
    {
        world.Boot();
        world.Frames(2);
        return this;
    }

    /// <summary>Opens the scene and lets the hub see it (the load lands at the end of the frame, the hub ticks in the next).</summary>
    public void Open(string scene)
    {
        SceneManager.LoadScene(scene);
        world.Frames(2);
    }

    /// <summary>The hub's own lines, without its tag.</summary>
    public List<string> HubLines() => world.logs
        .Where(l => l.message.StartsWith("QZEvents: ", StringComparison.Ordinal))
        .Select(l => l.message["QZEvents: ".Length..]).ToList();

    public void Deliver(string method, string argument) => Assert.True(MessageCalls.Deliver("QZEvents", method, argument));

    /// <summary>Writes a scene document into the game's folder (the scene must be in the build list).</summary>
    public void WriteScene(string name, params string[] rootNames) =>
        File.WriteAllText(Path.Combine(world.root, "assets", "Scenes", name + ".scene.json"),
            "{\"objects\": [" + string.Join(", ", rootNames.Select(r => "{\"name\": \"" + r + "\"}")) + "]}");

    public void Dispose()
    {
        world.Dispose();
    }
}
