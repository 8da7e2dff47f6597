/*
 * Exercises packages, zip files without an extension, that are fetched from a file path into the
 * download cache and opened as bundles. The constructor lays out a small app folder whose scene
 * and resource names clash with bundled ones, then starts the engine on it. A typical test writes
 * an archive with Package and hands its path to Load, which runs frames until the download ends,
 * in success or in error. A loaded bundle stays registered until it is unloaded, so tests that
 * load the same scenes again must call Unload first. The address tests at the end call only the
 * parser.
 */
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Engine.Tests;

/// <summary>Bundles opened through the download cache from a file path: what they hold, how their scenes open, and the cache itself.</summary>
public sealed class AssetBundleTests : IDisposable
{
    private readonly TestEngine _engine;

    private readonly string _assets = TestEngine.NewDataFolder();

    /// <summary>
    /// The folder is filled before the engine is created on it. Menu and shared exist here with
    /// their own contents, so a test can tell by the root name or the text whether the app or a
    /// bundle answered.
    /// </summary>
    public AssetBundleTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_assets, "Resources"));
        File.WriteAllText(Path.Combine(_assets, "build.json"), """{"scenes": ["Boot", "Menu"]}""");
        File.WriteAllText(Path.Combine(_assets, "Scenes", "Menu.scene.json"), """{"objects": [{"name": "BuildMenu"}]}""");
        File.WriteAllText(Path.Combine(_assets, "Resources", "shared.txt"), "from the app");
        _engine = new TestEngine(assetsPath: _assets);
    }

    public void Dispose()
    {
        // The engine is shut down before its assets folder is removed. An IOException from the
        // delete is swallowed, so a folder still in use cannot fail a test that has passed.
        _engine.Dispose();
        try { Directory.Delete(_assets, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The new GUID in the path gives each package its own address, so versions cached for one
    /// package do not answer for another. Entry paths go into the archive as given, which lets a
    /// test write names such as "../Resources/x.txt".
    /// </summary>
    private string Package(params (string path, string text)[] entries)
    {
        var file = Path.Combine(_engine.root, "server", Guid.NewGuid().ToString("N"), "package");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var zip = ZipFile.Open(file, ZipArchiveMode.Create);
        foreach (var (path, text) in entries)
        {
            // An archive in Create mode allows one entry to be open for writing at a time, so this
            // stream has to close before the next pass. The archive's directory is written when
            // zip is disposed on return, before the caller sees the path.
            using var stream = zip.CreateEntry(path).Open();
            stream.Write(Encoding.UTF8.GetBytes(text));
        }
        return file;
    }

    /// <summary>
    /// Gives the download up to 500 frames with a 2 ms pause after each, about a second at least,
    /// so work outside the frame loop has time to finish. Only a download that never ends fails
    /// here; callers check error themselves.
    /// </summary>
    private AssetBundleDownload Load(string address, int version = 1, uint checksum = 0)
    {
        var download = AssetBundleDownload.Start(address, version, checksum);
        for (int i = 0; i < 500 && !download.isDone; i++)
        {
            _engine.Frame();
            Thread.Sleep(2);
        }
        Assert.True(download.isDone);
        return download;
    }

    [Fact]
    public void A_bundle_scene_wins_over_the_build_scene_of_its_name_and_uses_its_own_resources_first()
    {
        var file = Package(
            ("Scenes/Menu.scene.json", """{"objects": [{"name": "BundleMenu"}]}"""),
            ("Resources/shared.txt", "from the bundle"),
            ("Resources/only.txt", "only here"));
        // The checksum is the CRC-32 of the whole package file, not of its entries.
        var download = Load(file, checksum: Crc32.HashToUInt32(File.ReadAllBytes(file)));

        Assert.Null(download.error);
        var bundle = download.assetBundle!;
        Assert.Equal(new[] { "Scenes/Menu" }, bundle.GetAllScenePaths());
        // Asset names drop the Resources/ prefix and the extension, and come back as only, shared
        // although shared was written first.
        Assert.Equal(new[] { "only", "shared" }, bundle.GetAllAssetNames());
        Assert.Equal("from the bundle", bundle.LoadAsset<TextAsset>("shared")!.text);
        Assert.Null(bundle.LoadAsset<TextAsset>("missing"));
        Assert.Equal("from the app", Resources.LoadText("shared"));
        Assert.Contains(bundle, AssetBundle.GetAllLoadedAssetBundles());

        SceneManager.LoadScene("Menu");
        _engine.Frame();
        Assert.Equal("BundleMenu", SceneManager.activeScene.GetRootObjects().Single().name);

        // Once the bundle is gone, the same scene name falls back to the app's document, so the
        // root is BuildMenu again.
        bundle.Unload();
        SceneManager.LoadScene("Menu");
        _engine.Frame();
        Assert.Equal("BuildMenu", SceneManager.activeScene.GetRootObjects().Single().name);
    }

    [Fact]
    public void An_asynchronous_load_reads_a_bundle_scene_too()
    {
        // Extra is not in build.json, so the load can only succeed through the bundle, which stays
        // loaded after the returned download is dropped.
        Load(Package(("Scenes/Extra.scene.json", """{"objects": [{"name": "ExtraRoot"}]}""")));
        var op = SceneManager.LoadSceneAsync("Extra")!;
        for (int i = 0; i < 500 && !op.isDone; i++)
        {
            _engine.Frame();
            Thread.Sleep(2);
        }
        Assert.Equal("Extra", SceneManager.activeScene.name);
        Assert.Null(op.error);
    }

    [Fact]
    public void A_second_load_of_the_same_version_comes_from_the_cache_and_a_new_version_downloads()
    {
        var file = Package(("Scenes/A.scene.json", """{"objects": []}"""));
        var first = Load(file, version: 2);
        Assert.False(first.fromCache);
        Assert.Equal(1, first.downloads);
        first.assetBundle!.Unload();

        // With the source deleted, version 2 can come only from the cache: fromCache is true and
        // downloads stays 0. Version 3 is not cached, so it goes back to the missing file and
        // fails after one attempt.
        File.Delete(file);
        var second = Load(file, version: 2);
        Assert.True(second.fromCache);
        Assert.Equal(0, second.downloads);
        Assert.Equal(new[] { 2 }, Caching.GetCachedVersions(file));
        Assert.True(Caching.IsVersionCached(file, 2));
        second.assetBundle!.Unload();

        var third = Load(file, version: 3);
        Assert.Contains("does not exist", third.error);
        Assert.Equal(1, third.downloads);

        Assert.True(Caching.ClearCache());
        Assert.Empty(Caching.GetCachedVersions(file));
    }

    [Fact]
    public void The_same_scenes_cannot_be_loaded_twice_at_once()
    {
        var file = Package(("Scenes/A.scene.json", """{"objects": []}"""));
        Load(file);
        var again = Load(file);
        Assert.Contains("already loaded", again.error);
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// Each bad entry travels with a valid scene, so an empty list of loaded bundles shows that
    /// nothing is opened in part. "Resources/../../x.txt" starts in an allowed folder and is still
    /// refused for its dots.
    /// </summary>
    [Theory]
    [InlineData("../Resources/x.txt", "is not a plain relative path")]
    [InlineData("Resources/../../x.txt", "is not a plain relative path")]
    [InlineData("/etc/passwd", "is not a plain relative path")]
    [InlineData("Resources/tool.exe", "is not a resource kind a bundle may carry")]
    [InlineData("Scenes/Run.cs", "is not a scene document")]
    [InlineData("notes.txt", "is neither in Scenes/ nor in Resources/")]
    public void Entries_that_are_not_plain_data_refuse_the_whole_bundle(string entry, string reason)
    {
        var download = Load(Package(("Scenes/A.scene.json", """{"objects": []}"""), (entry, "x")));
        Assert.Contains(reason, download.error);
        Assert.Null(download.assetBundle);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal(0f, download.progress);
    }

    [Fact]
    public void Bytes_that_are_not_a_zip_are_discarded_and_fetched_once_more()
    {
        var file = Path.Combine(_engine.root, "junk", "package");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "not a zip at all");

        var download = Load(file);

        Assert.Contains("it is not a complete bundle", download.error);
        // Unreadable bytes use up all the attempts, unlike a missing file, which ends after one.
        // Nothing may remain in the cache, or later loads would find the junk there.
        Assert.Equal(AssetBundleDownload.MaxAttempts, download.downloads);
        Assert.Empty(Caching.GetCachedVersions(file));
    }

    /// <summary>
    /// The scheme is matched without regard to case, and an address with no scheme counts as a file
    /// whose relative path is made absolute.
    /// </summary>
    [Theory]
    [InlineData("http://host/a", true)]
    [InlineData("HTTPS://host/a", true)]
    [InlineData("file:///tmp/bundles/package", false)]
    [InlineData("relative/folder/package", false)]
    public void Addresses_are_web_or_file(string address, bool web)
    {
        var parsed = ContentAddress.Parse(address);
        Assert.Equal(web, parsed.isWeb);
        if (!web) Assert.True(Path.IsPathFullyQualified(parsed.filePath!));
    }

    [Theory]
    [InlineData("ftp://host/package")]
    [InlineData("jar:file://x!/y")]
    public void Other_address_kinds_are_refused_with_the_kinds_that_work(string address)
    {
        var e = Assert.Throws<ArgumentException>(() => ContentAddress.Parse(address));
        Assert.Contains("http://, https://, file://", e.Message);
    }
}
