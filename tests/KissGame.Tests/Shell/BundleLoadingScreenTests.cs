using CustomCode;
using Engine;
using KissGame.Shell;

namespace KissGame.Tests.Shell;

/// <summary>The start-up scene's bundle loading screen, from its real template, fed as the loader feeds it.</summary>
public sealed class BundleLoadingScreenTests : IDisposable
{
    private readonly (EngineHost host, HeadlessBackend backend, List<(LogType type, string message)> logs, string data) _game = GameAssets.Engine();

    public void Dispose()
    {
        _game.host.Dispose();
        try { Directory.Delete(_game.data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void It_stays_hidden_until_the_download_reports_and_then_shows_share_speed_and_time()
    {
        var root = EngineObject.Instantiate(Resources.Load<Template>("UI/Loading/BundleScreen")!);
        _game.host.RunFrames(1);
        var screen = root.GetComponent<BundleLoadingScreen>()!;
        Assert.False(screen.screen!.activeSelf);

        var loader = RunContext.Get<CustomResourcesManagerAssetBundlesRunState>();
        loader.loadingProgress!(0.37f);
        loader.loadingSpeed!("1.2 MB/s");
        loader.loadingTime!("00:05");

        Assert.True(screen.screen.activeInHierarchy);
        Assert.Equal(KissGame.Shell.Localization.GetText("loading") + " 37%", screen.progressLabel!.text);
        Assert.Equal(0.37f, screen.progressBar!.value, 3);
        Assert.Equal("1.2 MB/s", screen.speedLabel!.text);
        Assert.Equal("00:05", screen.timeLabel!.text);

        loader.loadingProgress!(1f);
        Assert.Equal(KissGame.Shell.Localization.GetText("loading") + " 100%", screen.progressLabel.text);

        EngineObject.Destroy(root);
        _game.host.RunFrames(1);
        Assert.Null(loader.loadingProgress);
        Assert.DoesNotContain(_game.logs, l => l.type is LogType.Error or LogType.Exception);
    }
}
