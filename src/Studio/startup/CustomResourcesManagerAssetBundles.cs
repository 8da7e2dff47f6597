using System.Collections;
using System.Globalization;
using Engine;
using QZLogging;
using QZUtils;

namespace CustomCode;

/// <summary>
/// The asset-bundle loader, attached by the plugin host to its own scene object: at start-up it reads the
/// bundle's "info.json", loads the bundle "package" through the versioned download cache while it reports
/// progress, speed and remaining time to its listeners, and then opens the scene the host names. The bundle's
/// folder is "AssetBundles/&lt;platform&gt;" in the streaming assets, or on a server when <see cref="serverAddress"/>
/// is set.
/// </summary>
public class CustomResourcesManagerAssetBundles : Behaviour
{
    public const string ASSETBUNDLES_FOLDER_NAME = "AssetBundles";
    public const string PACKAGE_NAME = "package";
    public const string PACKAGE_MANIFEST = "package.manifest";
    public const string INFO_FILE_NAME = "info.json";

    private const string FilePrefix = "file://";
    private const string UnknownTime = "--:--";

    private static readonly QZLogger logger = QZLogger.GetInstance("CustomResourceManager: ");

    // ---- per component ----

    /// <summary>The running request; dropped when the component is disabled.</summary>
    public AssetBundleDownload? www;

    public int packagesCount = 1;
    public int version = 1;
    public uint checksum;
    public double size;
    public SizeUnit sizeUnit = SizeUnit.B;

    /// <summary>Seconds of download so far (starts just above 0 so no speed divides by zero).</summary>
    public float currentLoadingTime = 0.01f;

    public bool isCached;

    // ---- process-wide ----

    private static CustomResourcesManagerAssetBundlesRunState State => RunContext.Get<CustomResourcesManagerAssetBundlesRunState>();

    public static CustomResourcesManagerAssetBundles? Instance
    {
        get => RunContext.Peek<CustomResourcesManagerAssetBundlesRunState>()?.instance;
        private set => State.instance = value;
    }

    /// <summary>The bundle folder's address, with its prefix; set when the loader starts.</summary>
    public static string outputPath { get => RunContext.Peek<CustomResourcesManagerAssetBundlesRunState>()?.outputPath ?? ""; set => State.outputPath = value; }

    /// <summary>The scene opened when loading is over (written by the host).</summary>
    public static string nextSceneName { get => RunContext.Peek<CustomResourcesManagerAssetBundlesRunState>()?.nextSceneName ?? ""; set => State.nextSceneName = value; }

    /// <summary>
    /// A server folder holding the platform folders ("https://cdn.example/game/AssetBundles"), used instead of the
    /// streaming assets when set; empty by default.
    /// </summary>
    public static string serverAddress { get => RunContext.Peek<CustomResourcesManagerAssetBundlesRunState>()?.serverAddress ?? ""; set => State.serverAddress = value; }

    /// <summary>Download progress, 0 to 1, once per frame while the download runs.</summary>
    public static event Action<float> loadingProgress { add => State.loadingProgress += value; remove => State.loadingProgress -= value; }

    /// <summary>Download speed as text ("1.2 MB/s"), once per frame while the download runs.</summary>
    public static event Action<string> loadingSpeed { add => State.loadingSpeed += value; remove => State.loadingSpeed -= value; }

    /// <summary>Remaining time as text ("01:05"), once per frame while the download runs.</summary>
    public static event Action<string> loadingTime { add => State.loadingTime += value; remove => State.loadingTime -= value; }

    /// <summary>The platform's bundle folder, without (true) or with (false) its address prefix.</summary>
    public static string GetAssetBundlePath(bool isForEditor)
    {
        var platform = GetPlatform() ?? "";
        var server = serverAddress;
        if (server.Length > 0) return ContentAddress.Join(server, platform);
        var folder = Path.Combine(Path.Combine(Application.streamingAssetsPath, ASSETBUNDLES_FOLDER_NAME), platform);
        return isForEditor ? folder : Prefix() + folder;
    }

    /// <summary>The platform's folder name, or none on a platform bundles are not built for.</summary>
    public static string? GetPlatform() => Application.platform switch
    {
        RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor => "OSX",
        RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor => "Windows",
        RuntimePlatform.LinuxPlayer or RuntimePlatform.LinuxEditor => "Linux",
        RuntimePlatform.IPhonePlayer => "iOS",
        RuntimePlatform.Android => "Android",
        RuntimePlatform.WSAPlayerX86 or RuntimePlatform.WSAPlayerX64 or RuntimePlatform.WSAPlayerARM => "WSA",
        RuntimePlatform.tvOS => "tvOS",
        _ => null,
    };

    private static string Prefix() =>
        Application.isEditor || Application.platform is RuntimePlatform.OSXPlayer or RuntimePlatform.IPhonePlayer or RuntimePlatform.tvOS
            or RuntimePlatform.WSAPlayerX86 or RuntimePlatform.WSAPlayerX64 or RuntimePlatform.WSAPlayerARM
            ? FilePrefix : "";

    private static string PackageAddress => ContentAddress.Join(outputPath, PACKAGE_NAME);

    protected override void Start()
    {
        if (IsAlive(Instance) && Instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        Instance = this;
        if (Application.isEditor) Caching.ClearCache();
        if (GetPlatform() is null)
            logger.LogError($"Asset bundles are not built for {Application.platform}; there is no platform folder under {ASSETBUNDLES_FOLDER_NAME} to load from.");
        outputPath = GetAssetBundlePath(false);
        StartCoroutine(Loading());
    }

    protected override void OnDisable() => www = null;

    protected override void OnDestroy()
    {
        if (RunContext.Peek<CustomResourcesManagerAssetBundlesRunState>() is { } state && state.instance == this) state.instance = null;
    }

    private IEnumerator Loading()
    {
        yield return StartCoroutine(Info());
        try
        {
            isCached = Caching.GetCachedVersions(PackageAddress).Length > 0;
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
            logger.LogError("AssetBundle loading error!\n" + e.Message);
            isCached = false;
        }
        yield return StartCoroutine(Download());

        // With no scene named the host has opened the first game scene itself.
        if (nextSceneName.Length > 0) OpenNextScene(nextSceneName);
        Destroy(this);
    }

    // A scene that neither a loaded bundle nor the build has would leave the player on the start-up scene.
    private static void OpenNextScene(string sceneName)
    {
        bool inBundle = AssetBundle.GetAllLoadedAssetBundles().Any(b => b.GetAllScenePaths().Any(p => AssetBundleContent.SceneName(p + AssetBundleContent.SceneExtension) == sceneName));
        if (inBundle || SceneManager.GetSceneNameByBuildIndex(1) is null || Array.IndexOf(BuildScenes(), sceneName) >= 0)
        {
            SceneManager.LoadScene(sceneName);
            return;
        }
        logger.LogWarning($"The scene '{sceneName}' is in no loaded bundle and not in the build list; the first game scene opens instead.");
        SceneManager.LoadScene(1);
    }

    private static string[] BuildScenes()
    {
        var names = new string[SceneManager.sceneCountInBuildSettings];
        for (int i = 0; i < names.Length; i++) names[i] = SceneManager.GetSceneNameByBuildIndex(i)!;
        return names;
    }

    private IEnumerator Info()
    {
        var request = ContentFetch.Start(ContentAddress.Join(outputPath, INFO_FILE_NAME));
        yield return request;
        if (request.error is not null) logger.LogError(request.error);
        else
        {
            var info = QZJSON.JsonDecode(request.text);
            // A number node's text is the codec's invariant form, so it is read back in that form on every device.
            if (Read(info, "size", s => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture), out var readSize)) size = readSize;
            ConvertSize();
            if (Read(info, "version", s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture), out var readVersion)) version = readVersion;
            if (Read(info, "checksum", s => uint.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture), out var readChecksum)) checksum = readChecksum;
        }
        logger.Log(string.Format(CultureInfo.InvariantCulture, "AssetBundle size: {0} {1}, version: {2}", size, sizeUnit, version));
    }

    // A value of info.json converted from its text form; the error line names the key and what was wrong.
    private static bool Read<T>(JSONNode? info, string key, Func<string, T> convert, out T value)
    {
        value = default!;
        string problem;
        if (info is not JSONObject obj) problem = "info.json does not hold a JSON object";
        else if (!obj.TryGetValue(key, out var node)) problem = $"the key '{key}' is absent";
        else if (!node.IsNumber) problem = $"'{node.Value ?? "null"}' is not a number";
        else
        {
            try
            {
                value = convert(node.Value!);
                return true;
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                problem = e.Message;
            }
        }
        logger.LogError($"Key '{key}' not found at info.json!\n{problem}");
        return false;
    }

    /// <summary>Steps the size up through KB, MB and GB while it is at least 1024 of the current unit.</summary>
    private void ConvertSize()
    {
        while (size / 1024 >= 1)
        {
            if (sizeUnit < SizeUnit.GB) sizeUnit++;
            size = System.Math.Round(size / 1024, 2, MidpointRounding.ToEven);
            if (sizeUnit == SizeUnit.GB || size / 1024 < 1) break;
        }
    }

    private IEnumerator Download()
    {
        if (!isCached) Caching.ClearCache();
        var request = AssetBundleDownload.Start(PackageAddress, version, checksum);
        www = request;
        if (!isCached)
        {
            StartCoroutine(Progress());
            StartCoroutine(Timer());
        }
        yield return request;

        if (request.error is not null) logger.LogError(request.error);
        else if (request.assetBundle is { isStreamedSceneAssetBundle: true } bundle)
        {
            var lines = new System.Text.StringBuilder("AssetBundle successfully cached: \n");
            foreach (var path in bundle.GetAllScenePaths()) lines.Append(path[path.LastIndexOf('/')..]).Append('\n');
            logger.Log(lines.ToString());
        }
        else logger.LogError("AssetBundle is empty!");
    }

    private IEnumerator Progress()
    {
        while (true)
        {
            if (www is { } request)
            {
                float p = request.progress;
                var state = State;
                state.loadingProgress?.Invoke(p);
                if (state.loadingSpeed is { } speed) speed(SpeedText(p));
                if (state.loadingTime is { } time) time(TimeText(p));
            }
            yield return null;
        }
    }

    private IEnumerator Timer()
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            currentLoadingTime += 1f;
            yield return second;
        }
    }

    /// <summary>The speed at progress p: MB/s above 1, else KB/s, one decimal, in the device's number format.</summary>
    public string SpeedText(float p)
    {
        // The size is shown in its own unit; the speed is worked out in megabytes, whatever that unit is.
        double megabytes = size * System.Math.Pow(1024, (int)sizeUnit - (int)SizeUnit.MB);
        double v = System.Math.Round(megabytes * p / (currentLoadingTime * packagesCount), 1, MidpointRounding.ToEven);
        if (v > 1) return v.ToString(CultureInfo.CurrentCulture) + " MB/s";
        double kb = System.Math.Round(megabytes * 1000 * p / (currentLoadingTime * packagesCount), 1, MidpointRounding.ToEven);
        return kb.ToString(CultureInfo.CurrentCulture) + " KB/s";
    }

    /// <summary>The remaining time at progress p as minutes and seconds ("01:05"); "--:--" while nothing has arrived to estimate from.</summary>
    public string TimeText(float p)
    {
        double remaining = size * (1f - p / packagesCount);
        double speed = size * p / (currentLoadingTime * packagesCount);
        double estimate = remaining / speed;
        if (!(speed > 0) || !double.IsFinite(estimate)) return UnknownTime;
        int seconds = (int)System.Math.Round(estimate, MidpointRounding.ToEven);
        int minutes = System.Math.Max(0, seconds / 60);
        int rest = System.Math.Max(0, seconds % 60);
        return string.Format(CultureInfo.CurrentCulture, "{0:D2}:{1:D2}", minutes, rest);
    }
}

/// <summary>The asset-bundle loader's process-wide members.</summary>
public sealed class CustomResourcesManagerAssetBundlesRunState
{
    public CustomResourcesManagerAssetBundles? instance;
    public string outputPath = "";
    public string nextSceneName = "";
    public string serverAddress = "";
    public Action<float>? loadingProgress;
    public Action<string>? loadingSpeed;
    public Action<string>? loadingTime;
}
