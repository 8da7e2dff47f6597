/*
 * Runs the whole start-up of a game with the bundle loader on and checks downloads, caching,
 * retries and refusals. A test first chooses the source, Serve for HTTP or ShipInStreamingAssets
 * for local files, and then calls Run, because Run hands the server address to the loader before
 * booting. It then pumps frames with UntilSceneOpens or UntilLoaderEnds before asserting. A later
 * Run clears the logs but keeps the data folder and the server, so the cache and the request count
 * carry over.
 */
using System.Globalization;
using System.Net;
using CustomCode;
using Engine;

namespace Studio.Tests.AssetBundles;

/// <summary>The loader at start-up against a real HTTP server on 127.0.0.1 and against the streaming assets.</summary>
public sealed class BundleLoadingTests : IDisposable
{
    private readonly BundleWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Repeats the loader's rounding to build the expected line: two decimals after each division
    /// by 1024, not once at the end. For example, 5000000 becomes 4882.81, then 4.77 MB. The
    /// default version is the one BundleWorld packs.
    /// </summary>
    private string SizeLine(int version = 3)
    {
        double size = _world.info.size;
        var unit = SizeUnit.B;
        while (size / 1024 >= 1 && unit < SizeUnit.GB)
        {
            unit++;
            size = Math.Round(size / 1024, 2, MidpointRounding.ToEven);
        }
        return string.Format(CultureInfo.InvariantCulture, "AssetBundle size: {0} {1}, version: {2}", size, unit, version);
    }

    /// <summary>
    /// Lists the two scenes of the bundle, each with a leading slash and a line break after it; it
    /// is compared as a whole.
    /// </summary>
    private const string CachedLine = "AssetBundle successfully cached: \n/BundleScene\n/Second\n";

    // Sends the package in pieces, so the loader sees it arrive over several frames.
    private Func<HttpListenerContext, Task> Trickle(int cutAfter = -1) => async ctx =>
    {
        var body = _world.package;
        ctx.Response.ContentType = "application/octet-stream";
        // Announces the full length even when the body will be cut, so the client can tell that
        // bytes are missing.
        ctx.Response.ContentLength64 = body.Length;
        int end = cutAfter >= 0 ? cutAfter : body.Length;
        // At least 1, or a body under 8 bytes would give a step of 0 and an endless loop.
        int step = Math.Max(1, body.Length / 8);
        for (int sent = 0; sent < end; sent += step)
        {
            await ctx.Response.OutputStream.WriteAsync(body.AsMemory(sent, Math.Min(step, end - sent)));
            // Without the flush and the pause, the pieces could reach the loader together and no
            // partial progress would be seen.
            await ctx.Response.OutputStream.FlushAsync();
            await Task.Delay(40);
        }
        // Abort drops the connection with the body unfinished; Close ends the response normally.
        if (cutAfter >= 0) ctx.Response.Abort();
        else ctx.Response.Close();
    };

    [Fact]
    public void A_fresh_download_reports_progress_to_completion_then_opens_the_scene_from_the_bundle()
    {
        _world.Serve(packageHandler: Trickle());
        var progress = new List<float>();
        var speeds = new List<string>();
        var times = new List<string>();
        // The handlers are attached after the new host exists and before it boots, so the first
        // report is not missed.
        _world.Run(() =>
        {
            CustomResourcesManagerAssetBundles.loadingProgress += progress.Add;
            CustomResourcesManagerAssetBundles.loadingSpeed += speeds.Add;
            CustomResourcesManagerAssetBundles.loadingTime += times.Add;
        });

        Assert.True(_world.UntilSceneOpens(), "the bundle's scene did not open");

        Assert.Equal(1, _world.PackageRequests());
        Assert.Equal(1f, progress[^1]);
        // Needs the package to arrive in pieces, which is why this test uses Trickle.
        Assert.Contains(progress, p => p is > 0f and < 1f);
        // Equal to its own sorted copy, so progress may repeat a value but not go back.
        Assert.Equal(progress.OrderBy(p => p), progress);
        // Accepts a dot or a comma because the speed text follows the machine's culture.
        Assert.All(speeds, s => Assert.Matches(@"^\d+([.,]\d)? (MB|KB)/s$", s));
        Assert.All(times, t => Assert.Matches(@"^(\d{2,}:\d{2}|--:--)$", t));
        Assert.Equal(progress.Count, speeds.Count);

        // The game's own Resources folder is empty, so this sprite can come only from the bundle.
        var sprite = SceneManager.activeScene.GetRootObjects().Single(o => o.name == "FromBundle").GetComponent<SpriteRenderer>()!.sprite;
        Assert.Equal("Bundled/dot", sprite!.name);
        Assert.Equal(new[] { SizeLine(), CachedLine }, _world.HostLines(LogType.Log).Where(l => l.StartsWith("AssetBundle", StringComparison.Ordinal)));
        Assert.DoesNotContain(_world.logs, l => l.type is LogType.Error or LogType.Exception or LogType.Warning);
        Assert.Equal(new[] { 3 }, Caching.GetCachedVersions(_world.server!.Url("/AssetBundles/Linux/package")));
    }

    [Fact]
    public void A_second_run_takes_the_cached_copy_and_downloads_nothing()
    {
        _world.Serve();
        _world.Run();
        Assert.True(_world.UntilSceneOpens());
        Assert.Equal(1, _world.PackageRequests());

        var progress = new List<float>();
        _world.Run(() => CustomResourcesManagerAssetBundles.loadingProgress += progress.Add);
        Assert.True(_world.UntilSceneOpens());

        // The server counts over both runs, so 1 means that the second run asked for no package.
        Assert.Equal(1, _world.PackageRequests());
        Assert.Empty(progress);
        Assert.Contains(CachedLine, _world.HostLines(LogType.Log));
        Assert.DoesNotContain(_world.logs, l => l.type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    [Fact]
    public void A_raised_version_downloads_the_new_package()
    {
        _world.Serve();
        _world.Run();
        Assert.True(_world.UntilSceneOpens());

        // Serve keeps the same server and replaces its answers. Only the version changes; the
        // package bytes and checksum stay the same, so the version alone must cause the download.
        _world.Serve(info: _world.infoJson.Replace("\"version\": 3", "\"version\": 4", StringComparison.Ordinal));
        _world.Run();
        Assert.True(_world.UntilSceneOpens());

        Assert.Equal(2, _world.PackageRequests());
        // One copy per version: the cache was not cleared, since the address was cached.
        Assert.Equal(new[] { 3, 4 }, Caching.GetCachedVersions(_world.server!.Url("/AssetBundles/Linux/package")));
    }

    [Fact]
    public void A_truncated_download_is_discarded_fetched_again_and_never_opened()
    {
        _world.Serve(packageHandler: Trickle(cutAfter: _world.package.Length / 2));
        _world.Run();

        Assert.True(_world.UntilLoaderEnds());

        // The first try and one repeat, both cut short. Together they may log just one error.
        Assert.Equal(2, _world.PackageRequests());
        var line = Assert.Single(_world.HostLines(LogType.Error));
        Assert.Contains("was not opened", line);
        Assert.Contains("fetched again", line);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Empty(Caching.GetCachedVersions(_world.server!.Url("/AssetBundles/Linux/package")));
        // The cache folder may not exist at all; if it does, no partial file may be left in it.
        Assert.Empty(Directory.Exists(Caching.cachePath) ? Directory.GetFiles(Caching.cachePath, "*", SearchOption.AllDirectories) : []);
        // The bundle's scene is nowhere, so the first game scene opens and one line says why.
        Assert.Equal("Start", SceneManager.activeScene.name);
        Assert.Contains(_world.HostLines(LogType.Warning), l => l.Contains("'BundleScene' is in no loaded bundle"));
    }

    [Fact]
    public void A_wrong_checksum_is_discarded_fetched_again_and_never_opened()
    {
        // XOR with a non-zero number cannot give back the same value, so the checksum is wrong for
        // any package.
        var wrong = _world.info.checksum ^ 0x5A5A5A5A;
        // Size and version stay right, so the checksum is the one thing that can fail.
        _world.Serve(info: _world.infoJson.Replace(_world.info.checksum.ToString(CultureInfo.InvariantCulture), wrong.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        _world.Run();

        Assert.True(_world.UntilLoaderEnds());

        Assert.Equal(2, _world.PackageRequests());
        var line = Assert.Single(_world.HostLines(LogType.Error));
        Assert.Contains($"its checksum is {_world.info.checksum} where info.json says {wrong}", line);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Empty(Caching.GetCachedVersions(_world.server!.Url("/AssetBundles/Linux/package")));
    }

    [Fact]
    public void Info_naming_a_package_the_server_does_not_have_logs_one_line_and_fetches_once()
    {
        _world.Serve(packageHandler: ctx =>
        {
            ctx.Response.StatusCode = 404;
            ctx.Response.Close();
            return Task.CompletedTask;
        });
        _world.Run();

        Assert.True(_world.UntilLoaderEnds());

        // An HTTP error is not tried again, unlike a cut or mismatched package, which is requested
        // twice.
        Assert.Equal(1, _world.PackageRequests());
        var line = Assert.Single(_world.HostLines(LogType.Error));
        Assert.Contains("HTTP 404", line);
        Assert.Contains("/AssetBundles/Linux/package", line);
    }

    [Fact]
    public void A_package_missing_beside_its_info_in_the_streaming_assets_logs_one_line()
    {
        _world.ShipInStreamingAssets();
        // info.json stays readable, so the single error has to be about the package.
        File.Delete(Path.Combine(_world.streamingBundles, "package"));
        _world.Run();

        Assert.True(_world.UntilLoaderEnds());

        var line = Assert.Single(_world.HostLines(LogType.Error));
        Assert.Contains(Path.Combine(_world.streamingBundles, "package") + " does not exist", line);
    }

    [Fact]
    public void A_scene_opens_from_a_bundle_in_the_streaming_assets()
    {
        _world.ShipInStreamingAssets();
        _world.Run();

        Assert.True(_world.UntilSceneOpens());

        Assert.Equal(Path.Combine(Application.streamingAssetsPath, "AssetBundles", "Linux"), CustomResourcesManagerAssetBundles.outputPath);
        Assert.Single(SceneManager.activeScene.GetRootObjects(), o => o.name == "FromBundle");
        Assert.Equal(new[] { SizeLine(), CachedLine }, _world.HostLines(LogType.Log).Where(l => l.StartsWith("AssetBundle", StringComparison.Ordinal)));
        Assert.DoesNotContain(_world.logs, l => l.type is LogType.Error or LogType.Exception);

        // "Second" exists only in the bundle, so opening it shows that the bundle is still loaded
        // after the first scene change. The scene is checked one frame after the request.
        SceneManager.LoadScene("Second");
        _world.host!.RunFrames(1);
        Assert.Equal("Second", SceneManager.activeScene.name);
    }

    [Fact]
    public void Without_info_the_package_still_loads_with_version_1_and_no_check()
    {
        _world.ShipInStreamingAssets();
        File.Delete(Path.Combine(_world.streamingBundles, "info.json"));
        _world.Run();

        Assert.True(_world.UntilSceneOpens());

        var line = Assert.Single(_world.HostLines(LogType.Error));
        Assert.Contains("info.json does not exist", line);
        Assert.Contains("AssetBundle size: 0 B, version: 1", _world.HostLines(LogType.Log));
        // The bundle was packed as version 3, so a 1 here is the default used when info.json is
        // missing. For local files the cache key is the package's path.
        Assert.Equal(new[] { 1 }, Caching.GetCachedVersions(Path.Combine(_world.streamingBundles, "package")));
    }

    [Fact]
    public void A_damaged_cached_copy_is_replaced_by_a_new_download()
    {
        _world.Serve();
        _world.Run();
        Assert.True(_world.UntilSceneOpens());
        var cached = Directory.GetFiles(Caching.cachePath, "package", SearchOption.AllDirectories).Single();
        // Keeps the first 100 bytes. A zip has its directory at the end, so the cut copy cannot be
        // opened.
        File.WriteAllBytes(cached, _world.package.AsSpan(0, 100).ToArray());

        _world.Run();
        Assert.True(_world.UntilSceneOpens());

        // One download from the first run and one to replace the damaged copy, which is reported
        // as a warning, not an error.
        Assert.Equal(2, _world.PackageRequests());
        Assert.Contains(_world.logs, l => l.type == LogType.Warning && l.message.Contains("cached copy") && l.message.Contains("damaged"));
        Assert.Equal(_world.package, File.ReadAllBytes(cached));
    }

    [Fact]
    public void A_package_holding_code_is_refused()
    {
        _world.ShipInStreamingAssets();
        // The entry is added to the finished zip because BundlePacker would refuse to pack it. The
        // using block must close the archive before the run, since that is when the change is
        // written.
        using (var zip = System.IO.Compression.ZipFile.Open(Path.Combine(_world.streamingBundles, "package"), System.IO.Compression.ZipArchiveMode.Update))
            zip.CreateEntry("Resources/Plugin.dll");
        // The built info.json no longer fits the changed package. With checksum 0 the loader gets
        // as far as the contents, and the forbidden entry is the one error logged.
        File.WriteAllText(Path.Combine(_world.streamingBundles, "info.json"), "{\"size\": 10, \"version\": 1, \"checksum\": 0}");
        _world.Run();

        Assert.True(_world.UntilLoaderEnds());

        var line = Assert.Single(_world.HostLines(LogType.Error));
        Assert.Contains("'Resources/Plugin.dll' is not a resource kind a bundle may carry", line);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }
}
