/*
 * Checks how the loader reads info.json, formats sizes, speeds and times, and picks the bundle
 * folder for a platform. The info tests go through RunWithInfo, which runs a whole game in a
 * BundleWorld and returns what the loader logged. The speed and time tests set the loader's fields
 * by hand and call its text methods without running a frame. The path tests call static methods
 * under a TestEngine, whose platform decides the answer.
 */
using System.Globalization;
using CustomCode;
using Engine;

namespace Studio.Tests.AssetBundles;

/// <summary>What info.json says, as the loader reads and shows it.</summary>
public sealed class BundleInfoTests : IDisposable
{
    private readonly BundleWorld _world = new();

    public void Dispose() => _world.Dispose();

    private List<string> RunWithInfo(string info)
    {
        _world.ShipInStreamingAssets();
        // Overwrites the info.json just shipped, so this must follow ShipInStreamingAssets. The
        // package beside it stays the real one.
        File.WriteAllText(Path.Combine(_world.streamingBundles, "info.json"), info);
        _world.Run();
        Assert.True(_world.UntilLoaderEnds());
        // Log lines come first, then errors, so the order is not that of writing; warnings are
        // left out.
        return _world.HostLines(LogType.Log).Concat(_world.HostLines(LogType.Error)).ToList();
    }

    /// <summary>
    /// Units step by 1024 with two decimals: 5000000 / 1024 / 1024 = 4.77 MB. GB is the last unit,
    /// so 1024 GB is not raised further.
    /// </summary>
    [Theory]
    [InlineData("1536", "1.5 KB")]
    [InlineData("1073741824", "1 GB")]
    [InlineData("5000000", "4.77 MB")]
    [InlineData("1023", "1023 B")]
    [InlineData("1099511627776", "1024 GB")]
    public void The_size_is_shown_in_its_unit(string bytes, string shown)
    {
        var lines = RunWithInfo("{\"size\": " + bytes + ", \"version\": 2, \"checksum\": 0}");
        Assert.Contains($"AssetBundle size: {shown}, version: 2", lines);
    }

    // info.json's numbers are JSON numbers whatever the device's own number format is.
    [Theory]
    [InlineData("de-DE", "1536.5", "1.5 KB")]
    [InlineData("fr-FR", "5000000", "4.77 MB")]
    [InlineData("ru-RU", "2560", "2.5 KB")]
    public void The_description_reads_and_logs_the_same_on_every_device(string culture, string bytes, string shown)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // In German format "1536.5" could be read as 15365 and 1.5 written as "1,5". Both the
            // reading and the size line must ignore the culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var lines = RunWithInfo("{\"size\": " + bytes + ", \"version\": 2, \"checksum\": 0}");
            // This message would mean that a key was rejected and its default used.
            Assert.DoesNotContain(lines, l => l.Contains("not found at info.json", StringComparison.Ordinal));
            Assert.Contains($"AssetBundle size: {shown}, version: 2", lines);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The defaults seen here are size 0 and version 1. A value that is present but unusable, such
    /// as version 2.5 or checksum -1, is reported under the same "not found" heading as a missing
    /// key, and the other keys are still read.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 2, \"checksum\": 0}", "Key 'size' not found at info.json!\nthe key 'size' is absent", "AssetBundle size: 0 B, version: 2")]
    [InlineData("{\"size\": \"big\", \"version\": 2, \"checksum\": 0}", "Key 'size' not found at info.json!\n'big' is not a number", "AssetBundle size: 0 B, version: 2")]
    [InlineData("{\"size\": 10, \"version\": 2.5, \"checksum\": 0}", "Key 'version' not found at info.json!", "AssetBundle size: 10 B, version: 1")]
    [InlineData("{\"size\": 10, \"version\": 2, \"checksum\": -1}", "Key 'checksum' not found at info.json!", "AssetBundle size: 10 B, version: 2")]
    [InlineData("[1, 2]", "Key 'size' not found at info.json!\ninfo.json does not hold a JSON object", "AssetBundle size: 0 B, version: 1")]
    public void A_bad_value_is_named_and_its_default_kept(string info, string error, string sizeLine)
    {
        var lines = RunWithInfo(info);
        Assert.Contains(lines, l => l.StartsWith(error, StringComparison.Ordinal));
        Assert.Contains(sizeLine, lines);
    }

    [Fact]
    public void The_speed_and_time_texts_follow_size_progress_and_time()
    {
        using var engine = new TestEngine();
        var loader = new SceneObject("Loader").AddComponent<CustomResourcesManagerAssetBundles>();
        loader.size = 4.77;
        loader.sizeUnit = SizeUnit.MB;
        loader.currentLoadingTime = 2.01f;

        // 4.77 MB * 0.5 / 2.01 s = 1.19, shown as 1.2 MB/s. At 0.05 the result is 0.1187 MB/s,
        // below the point where the text changes to KB/s.
        Assert.Equal(1.2.ToString(System.Globalization.CultureInfo.CurrentCulture) + " MB/s", loader.SpeedText(0.5f));
        // Time left is elapsed * (1 - p) / p: 2.01 * 0.5 / 0.5 gives 2 s, and 2.01 * 0.95 / 0.05
        // gives 38 s. At p = 0 there is nothing to divide by, hence the dashes.
        Assert.Equal("00:02", loader.TimeText(0.5f));
        Assert.Equal(118.7.ToString(System.Globalization.CultureInfo.CurrentCulture) + " KB/s", loader.SpeedText(0.05f));
        Assert.Equal("00:38", loader.TimeText(0.05f));
        Assert.Equal("--:--", loader.TimeText(0f));
        loader.size = 300;
        loader.currentLoadingTime = 10.01f;
        Assert.Equal("01:30", loader.TimeText(0.1f));
    }

    /// <summary>
    /// 512 KB is 0.5 MB, and 0.5 / 2.002 s = 0.24975 MB/s, shown as 249.8 KB/s. 3 GB is 3072 MB,
    /// and half of it in 2.002 s gives 767.2 MB/s.
    /// </summary>
    [Theory]
    [InlineData(2.97, SizeUnit.KB, 0.5f, "0.7 KB/s")]
    [InlineData(512, SizeUnit.KB, 1f, "249.8 KB/s")]
    [InlineData(3, SizeUnit.GB, 0.5f, "767.2 MB/s")]
    [InlineData(900, SizeUnit.B, 1f, "0.4 KB/s")]
    public void The_speed_is_worked_out_in_megabytes_whatever_unit_the_size_is_shown_in(double size, SizeUnit unit, float p, string expected)
    {
        using var engine = new TestEngine();
        var loader = new SceneObject("Loader").AddComponent<CustomResourcesManagerAssetBundles>();
        loader.size = size;
        loader.sizeUnit = unit;
        loader.currentLoadingTime = 2.002f;
        // Unlike the size line, the speed text follows the current culture, so the expected dot
        // becomes that culture's separator.
        Assert.Equal(expected.Replace(".", System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator, StringComparison.Ordinal), loader.SpeedText(p));
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "Linux")]
    [InlineData(RuntimePlatform.WindowsPlayer, "Windows")]
    [InlineData(RuntimePlatform.OSXPlayer, "OSX")]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOS")]
    [InlineData(RuntimePlatform.WSAPlayerARM, "WSA")]
    [InlineData(RuntimePlatform.tvOS, "tvOS")]
    [InlineData(RuntimePlatform.WebGLPlayer, null)]
    public void Each_platform_has_its_folder(RuntimePlatform platform, string? folder)
    {
        using var engine = new TestEngine(platform);
        Assert.Equal(folder, CustomResourcesManagerAssetBundles.GetPlatform());
        // With no folder name, Path.Combine adds nothing for the empty part and the path ends at
        // AssetBundles.
        var path = Path.Combine(Application.streamingAssetsPath, "AssetBundles", folder ?? "");
        Assert.Equal(path, CustomResourcesManagerAssetBundles.GetAssetBundlePath(true));
        var prefixed = platform is RuntimePlatform.OSXPlayer or RuntimePlatform.IPhonePlayer or RuntimePlatform.WSAPlayerARM or RuntimePlatform.tvOS;
        Assert.Equal((prefixed ? "file://" : "") + path, CustomResourcesManagerAssetBundles.GetAssetBundlePath(false));
    }

    [Fact]
    public void A_server_address_replaces_the_streaming_assets_folder()
    {
        using var engine = new TestEngine();
        // The trailing slash is deliberate test input: the result must hold a single slash before
        // the platform folder.
        CustomResourcesManagerAssetBundles.serverAddress = "https://cdn.example/game/AssetBundles/";
        Assert.Equal("https://cdn.example/game/AssetBundles/Linux", CustomResourcesManagerAssetBundles.GetAssetBundlePath(false));
    }
}
