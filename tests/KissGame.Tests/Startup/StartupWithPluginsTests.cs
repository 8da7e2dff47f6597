using CustomCode;
using Engine;
using QZConfigsParser;

namespace KissGame.Tests.Startup;

using Hub = global::QZEvents.QZEvents;

/// <summary>The game's real start-up scene on its real assets, headless, with the plugins its marker resources name.</summary>
public sealed class StartupWithPluginsTests
{
    private static readonly string Markers = Path.Combine(GameAssets.path, "Resources", "CustomCode");

    [Fact]
    public void The_start_up_scene_starts_its_plugins_and_the_events_hub_reports_a_later_scene_through_the_mock_bridge()
    {
        var (host, _, logs, data) = GameAssets.Engine();
        try
        {
            Assert.Equal("SceneCustomCode", SceneManager.GetSceneNameByBuildIndex(0));
            host.Boot();
            host.RunFrames(3);

            // Start-up: both plugins, in the order of their markers, after the configuration reader.
            bool analytics = File.Exists(Path.Combine(Markers, "EventManager.txt"));
            bool quality = File.Exists(Path.Combine(Markers, "CustomQualitySetup.txt"));
            bool console = File.Exists(Path.Combine(Markers, "QZLoggerConsole.txt"));
            Assert.True(File.Exists(Path.Combine(Markers, "QZEvents.txt")));
            var expected = "CustomResourceManager: Starts with plugins:\n    QZ Configs Parser" + (quality ? "\n    Custom Quality Setup" : "")
                + (analytics ? "\n    Tallyfold" : "") + "\n    QZ Events"
                + (console ? "\n    QZ Logger" : ""); // the console is always made last
            Assert.Equal(expected, Assert.Single(logs, l => l.message.StartsWith("CustomResourceManager: Starts with plugins:", StringComparison.Ordinal)).message);
            Assert.Equal(SceneManager.GetSceneNameByBuildIndex(1), SceneManager.activeScene.name);

            var hub = Hub.Instance ?? throw new InvalidOperationException("the events hub did not start");
            Assert.True(Hub.isInit);
            Assert.True(hub.sceneObject.isPersistent);
            Assert.IsType<global::QZEvents.MockBridge>(global::QZEvents.NativeBridge.nativeBridge);
            // The project file's scene list reached the hub through the host.
            Assert.Equal(QZProjectInfoInside.autoInterstitialScenes, hub.autoInterstitialScenes!.Select(e => e.name));

            // The game's list names its kissing scene and level screen; the designer's list on the host wins over
            // it, so this run allows reports for a scene the build has, and turns the events debug lines on.
            var target = SceneManager.GetSceneNameByBuildIndex(2)!;
            var manager = CustomResourcesManager.Instance!;
            manager.qzEventsAutoInterstitialScenes = new List<Hub.AutoInterstitialScene> { new(target, false) };
            manager.qzEventsDebugMode = true;
            host.RunFrames(2);
            Assert.Same(manager.qzEventsAutoInterstitialScenes, hub.autoInterstitialScenes);
            Assert.DoesNotContain(logs, l => l.message == "QZEvents: Call Mock. NewSceneEvent");

            SceneManager.LoadScene(target);
            host.RunFrames(2);

            Assert.Equal(target, SceneManager.activeScene.name);
            Assert.Single(logs, l => l.message == "QZEvents: Call Mock. NewSceneEvent");
            Assert.DoesNotContain(logs, l => l.type == LogType.Exception || (l.type == LogType.Error && l.message.StartsWith("QZEvents: ", StringComparison.Ordinal)));
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
