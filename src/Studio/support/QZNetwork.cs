using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Engine;
using QZLogging;
using HttpStatusCode = System.Net.HttpStatusCode;
using WebRequest = Engine.WebRequest;

namespace QZUtils;

/// <summary>
/// HTTP helpers for games: a text GET, a file download that another thread can stop, a form POST (blocking or
/// as a stepped routine), and the device's connectivity. Everything is static; the component only exists so
/// a scene can hold one persistent instance.
///
/// GetRequest, FileGetRequest and PostRequest block the calling thread until they end (at most 10 s, at most
/// 300 s, no limit). A game that downloads on a worker thread can stop it from the main thread with StopDownload.
/// </summary>
[SuppressMessage("Naming", "CA1708", Justification = "The flag stopDownload and the call StopDownload() are both part of the utility's surface.")]
public class QZNetwork : Behaviour
{
    private static QZNetworkRunState run => RunContext.Get<QZNetworkRunState>();

    /// <summary>The header value exactly as the servers we talk to expect it, "User-Agent=" included.</summary>
    internal const string USER_AGENT = "User-Agent=Mozilla/5.0 Firefox/1.0.7";
    internal const string FORM_CONTENT_TYPE = "application/x-www-form-urlencoded";
    internal const double GET_TIMEOUT_SECONDS = 10;
    internal const double FILE_TIMEOUT_SECONDS = 300;
    internal const int TRANSFER_BUFFER_SIZE = 262144;


    // Downloads under way, so a stop reaches them at once instead of at their next chunk.

    /// <summary>The single component instance, or null when none is placed in a scene.</summary>
    public static QZNetwork? Instance
    {
        get => RunContext.Peek<QZNetworkRunState>()?.instance;
        private set => RunContext.Get<QZNetworkRunState>().instance = value;
    }

    /// <summary>Write request traces.</summary>
    public static bool printDebug
    {
        get => RunContext.Peek<QZNetworkRunState>()?.printDebug ?? default;
        set => RunContext.Get<QZNetworkRunState>().printDebug = value;
    }

    /// <summary>Response text of the last form post; empty when it failed.</summary>
    public static string postRequestResult
    {
        get => RunContext.Peek<QZNetworkRunState>()?.postRequestResult ?? "";
        set => RunContext.Get<QZNetworkRunState>().postRequestResult = value;
    }

    /// <summary>The utility's logger.</summary>
    public static QZLogger amLogger => RunContext.find is null ? QZLogger.GetInstance("QZNetwork: ") : RunContext.Get<QZNetworkRunState>().amLogger;

    /// <summary>
    /// The running file download is to stop. Setting it stops every download under way; a download that
    /// starts while it is set stops at once. Every download clears it when it ends.
    /// </summary>
    public static bool stopDownload
    {
        get => run.stopDownload;
        set
        {
            lock (run.runningGate)
            {
                run.stopDownload = value;
                if (!value) return;
                foreach (var request in run.runningDownloads) request.Abort();
            }
        }
    }

    /// <summary>Raised when a text request fails on the web side (no connection, time-out, an error status).</summary>
    public static event Action ErrorWebDownload
    {
        add
        {
            if (value is not null) run.errorWebDownloadCallbacks.Add(value);
        }
        remove
        {
            if (value is not null) run.errorWebDownloadCallbacks.Remove(value);
        }
    }

    /// <summary>One form field.</summary>
    public record struct UrlParam(string name, string value);

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && IsAlive(Instance))
        {
            Destroy(sceneObject);
            return;
        }
        Instance = this;
        stopDownload = false;
        DontDestroyOnLoad(sceneObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---------- connectivity ----------

    /// <summary>True when the device reports a network connection, over a mobile data network or a local network.</summary>
    public static bool IsConnected() => IsReachable(Application.internetReachability);

    internal static bool IsReachable(NetworkReachability reachability) =>
        reachability is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    // ---------- text GET ----------

    /// <summary>
    /// GETs `url` + `urlParams` (the caller supplies the query, "?" included) and returns the body decoded as
    /// UTF-8. A failure on the web side (no connection, time-out, an error status) raises ErrorWebDownload and
    /// returns the empty text; an address that is not an absolute http or https address throws ArgumentException.
    /// </summary>
    public static string GetRequest(string url, string urlParams)
    {
        if (printDebug) PlatformLog.LogWarning("Request to send : GET " + url + urlParams);
        using var request = NewGetRequest(url + urlParams);
        return RunGet(request);
    }

    internal static WebRequest NewGetRequest(string address)
    {
        var request = WebRequest.Get(RequireAddress(address));
        request.SetRequestHeader("User-Agent", USER_AGENT);
        request.SetRequestHeader("Content-Type", FORM_CONTENT_TYPE);
        request.timeout = GET_TIMEOUT_SECONDS;
        return request;
    }

    internal static string RunGet(WebRequest request)
    {
        request.SendAndWait();
        if (request.result == WebRequestResult.Success) return request.text;
        if (printDebug) amLogger.LogWarning("Request failed : " + request.error);
        run.errorWebDownloadCallbacks.Raise();
        return "";
    }

    // ---------- file download ----------

    /// <summary>
    /// Downloads `url` + `urlParams` into `filePathToDownload` and returns "Downloaded file : " followed by the
    /// path, or the empty text when the download was stopped. The file appears only once the whole answer has
    /// arrived; a stopped or failed download leaves no file behind, and a file already at that path stays as
    /// it was. Failures (no connection, time-out, an error status, the file cannot be written) throw:
    /// HttpRequestException for the web, IOException or UnauthorizedAccessException for the file.
    /// </summary>
    public static string FileGetRequest(string url, string urlParams, string filePathToDownload)
    {
        if (printDebug) PlatformLog.LogWarning("Request to get files : GET " + url + urlParams);
        using var request = NewFileRequest(url + urlParams);
        return RunDownload(request, filePathToDownload);
    }

    /// <summary>Asks the running download to stop.</summary>
    public static void StopDownload() => stopDownload = true;

    internal static WebRequest NewFileRequest(string address)
    {
        var request = WebRequest.Get(RequireAddress(address));
        request.SetRequestHeader("User-Agent", USER_AGENT);
        request.timeout = FILE_TIMEOUT_SECONDS;
        request.downloadBufferSize = TRANSFER_BUFFER_SIZE;
        return request;
    }

    internal static string RunDownload(WebRequest request, string filePathToDownload)
    {
        try
        {
            ArgumentException.ThrowIfNullOrEmpty(filePathToDownload);
            string target = CheckDownloadTarget(filePathToDownload);
            // The answer lands beside the target under a private name; only a finished, unstopped download
            // replaces the target, so "" always means "no new file" and an old file is never lost.
            string staging = Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.{Guid.NewGuid().ToString("N")[..8]}.download");
            request.downloadToFile = staging;
            try
            {
                lock (run.runningGate)
                {
                    run.runningDownloads.Add(request);
                    if (run.stopDownload) request.Abort();
                }
                try { request.SendAndWait(); }
                finally
                {
                    lock (run.runningGate) run.runningDownloads.Remove(request);
                }

                if (run.stopDownload || request.result == WebRequestResult.Aborted) return "";
                switch (request.result)
                {
                    case WebRequestResult.Success:
                        File.Move(staging, target, overwrite: true);
                        return "Downloaded file : " + filePathToDownload;
                    case WebRequestResult.DataProcessingError:
                        throw new IOException(request.error);
                    case WebRequestResult.ProtocolError:
                        throw new HttpRequestException(request.error, null, (HttpStatusCode)request.responseCode);
                    default:
                        throw new HttpRequestException(request.error, request.timedOut ? new TimeoutException(request.error) : null);
                }
            }
            finally
            {
                TryDelete(staging);
            }
        }
        finally
        {
            run.stopDownload = false;
        }
    }

    /// <summary>The full target path, refusing early what could only fail after the whole download.</summary>
    private static string CheckDownloadTarget(string filePathToDownload)
    {
        string target = Path.GetFullPath(filePathToDownload);
        if (Directory.Exists(target))
            throw new IOException($"Cannot download into {filePathToDownload}: it is a folder.");
        string? folder = Path.GetDirectoryName(target);
        if (folder is null || !Directory.Exists(folder))
            throw new DirectoryNotFoundException($"Cannot download into {filePathToDownload}: its folder does not exist.");
        if (File.Exists(target) && (File.GetAttributes(target) & FileAttributes.ReadOnly) != 0)
            throw new UnauthorizedAccessException($"Cannot download into {filePathToDownload}: the file is read-only.");
        return target;
    }

    // ---------- form POST ----------

    /// <summary>
    /// POSTs the fields, in order, as a form to `url` and waits without a time-out of its own. Returns the
    /// response text and keeps it in postRequestResult; a failure never throws and gives the empty text.
    /// </summary>
    public static string PostRequest(string url, IEnumerable<UrlParam> urlParams)
    {
        using var request = NewPostRequest(url, urlParams);
        request.SendAndWait();
        return StorePostResult(request);
    }

    /// <summary>The same as PostRequest as a stepped routine (run it with StartCoroutine); the answer goes to postRequestResult.</summary>
    public static IEnumerator PostRequestCoroutine(string url, IEnumerable<UrlParam> urlParams)
    {
        using var request = NewPostRequest(url, urlParams);
        yield return request.SendWebRequest();
        StorePostResult(request);
    }

    internal static WebRequest NewPostRequest(string? url, IEnumerable<UrlParam>? urlParams) =>
        WebRequest.Post(url ?? "", EncodeForm(urlParams), FORM_CONTENT_TYPE);

    private static string StorePostResult(WebRequest request)
    {
        string text = request.result == WebRequestResult.Success ? request.text : "";
        if (printDebug) amLogger.Log("Auth result : " + text);
        postRequestResult = text;
        return text;
    }

    /// <summary>The fields as "name=value" pairs joined by "&", each part percent-encoded with "+" for spaces.</summary>
    internal static string EncodeForm(IEnumerable<UrlParam>? fields)
    {
        var form = new StringBuilder();
        if (fields is null) return "";
        foreach (var field in fields)
        {
            if (form.Length > 0) form.Append('&');
            form.Append(EncodeFormPart(field.name)).Append('=').Append(EncodeFormPart(field.value));
        }
        return form.ToString();
    }

    private static string EncodeFormPart(string? text) =>
        string.IsNullOrEmpty(text) ? "" : Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal);

    // ---------- helpers ----------

    private static string RequireAddress(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return address;
        throw new ArgumentException($"'{Shown(address)}' is not an absolute http:// or https:// address.", nameof(address));
    }

    // The query may carry keys: errors show what comes before it, and not too much of that.
    private static string Shown(string address)
    {
        int query = address.IndexOf('?', StringComparison.Ordinal);
        string shown = query < 0 ? address : address[..query] + "?...";
        return shown.Length <= 120 ? shown : shown[..120] + "...";
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>The network utility's process-wide members: its instance, its switches, the downloads under way.</summary>
public sealed class QZNetworkRunState
{
    public QZNetwork? instance;
    public bool printDebug;
    public string postRequestResult = "";
    public readonly QZLogger amLogger = QZLogger.GetInstance("QZNetwork: ");
    public readonly ProcessEvent errorWebDownloadCallbacks = new();
    public readonly object runningGate = new();
    public readonly HashSet<WebRequest> runningDownloads = new();
    public volatile bool stopDownload;
}
