/*
 * Drives the bundle loading screen on an engine made anew for each test, by invoking the progress,
 * speed and time delegates of the shared run state as a download would. The screen component has
 * to be added before a delegate is invoked, because the component is what fills them in. The tests
 * follow the view from its first report to the screen's destruction, then cover a start-up without
 * reports and a template path that loads nothing.
 */
using CustomCode;
using Engine;
using KissGame.Shell;

namespace KissGame.Tests.Shell;

/// <summary>The start-up scene's bundle loading screen, with its real template, fed as the loader feeds it.</summary>
public sealed class BundleLoadingScreenTests : IDisposable
{
    private readonly (EngineHost host, HeadlessBackend backend, List<(LogType type, string message)> logs, string data) _game;

    public BundleLoadingScreenTests() => _game = GameAssets.Engine();

    public void Dispose()
    {
        _game.host.Dispose();
        try { Directory.Delete(_game.data, recursive: true); }
        catch (IOException) { }
    }

    private static string Loading => KissGame.Shell.Localization.GetText("loading");

    [Fact]
    public void The_screen_is_made_at_the_first_report_and_shows_share_speed_and_time()
    {
        var screen = new SceneObject("BundleLoading").AddComponent<BundleLoadingScreen>();
        _game.host.RunFrames(1);
        // A frame has already run here, so building the view at start would fail this check.
        Assert.Null(screen.view);

        var loader = RunContext.Get<CustomResourcesManagerAssetBundlesRunState>();
        loader.loadingProgress!(0.37f);
        loader.loadingSpeed!("1.2 MB/s");
        loader.loadingTime!("00:05");

        var view = screen.view!;
        Assert.True(view.sceneObject.activeInHierarchy);
        // The label turns the share into a whole percentage, 0.37 becoming 37%, while the bar
        // keeps the fraction itself.
        Assert.Equal(Loading + " 37%", view.progressLabel!.text);
        Assert.Equal(0.37f, view.progressBar!.value, 3);
        Assert.Equal("1.2 MB/s", view.speedLabel!.text);
        Assert.Equal("00:05", view.timeLabel!.text);

        loader.loadingProgress!(1f);
        Assert.Equal(Loading + " 100%", view.progressLabel.text);
        // Later reports must update the same view; instantiating the template again would stack
        // screens.
        Assert.Same(view, screen.view);

        // The frame after Destroy lets the removal take effect. The run state outlives the screen,
        // so a delegate left in it would go on calling a destroyed component.
        EngineObject.Destroy(screen.sceneObject);
        _game.host.RunFrames(1);
        Assert.Null(loader.loadingProgress);
        Assert.DoesNotContain(_game.logs, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_start_up_scene_makes_no_screen_when_nothing_downloads()
    {
        _game.host.Boot();
        _game.host.RunFrames(1);
        Assert.Null(EngineObject.FindObjectOfType<BundleLoadingView>(includeInactive: true));
        var screen = EngineObject.FindObjectOfType<BundleLoadingScreen>();
        Assert.NotNull(screen);
        Assert.Null(screen.view);
    }

    [Fact]
    public void A_screen_template_that_is_not_there_is_named_once_and_the_download_goes_on()
    {
        var screen = new SceneObject("BundleLoading").AddComponent<BundleLoadingScreen>();
        screen.screenTemplate = "UI/Loading/Nothing";
        var loader = RunContext.Get<CustomResourcesManagerAssetBundlesRunState>();
        loader.loadingProgress!(0.1f);
        loader.loadingProgress!(0.2f);

        // Two reports went in, so logging the missing template at each one would break the single
        // match.
        Assert.Single(_game.logs, l => l.type == LogType.Error && l.message.Contains("\"UI/Loading/Nothing\"", StringComparison.Ordinal));
        Assert.Null(screen.view);
    }
}
