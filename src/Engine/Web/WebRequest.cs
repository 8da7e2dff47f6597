using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine;

/// <summary>
/// One HTTP request: build it (method, address, body, headers, time-out, optional download file), send it
/// once, then read its results. Results are final once `isDone` is true; before that they read as
/// "in progress" (the status code and response headers appear as soon as the server has answered).
///
/// Sent with SendWebRequest() it runs on the thread pool and its operation completes on the main thread;
/// sent with SendAndWait() it blocks the calling thread. Abort() may be called from any thread.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>Chunk size used when reading the answer, unless `downloadBufferSize` says otherwise.</summary>
    public const int DefaultBufferSize = 64 * 1024;

    // Large enough for any answer held in memory to be pre-sized from its declared length.
    private const long MaxPresizedBody = 64L * 1024 * 1024;

    // One client for the whole process: it pools connections. Time-outs are per request (token), never the client's.
    private static readonly HttpClient Client = CreateClient();

    private readonly byte[]? _body;
    private readonly string? _contentType;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "Abort() is safe from any thread at any time, after Dispose too, so the source is never disposed; the worker stops its timer when it ends, and then it holds nothing to free.")]
    private readonly CancellationTokenSource _cancel = new();

    private double _timeout;
    private string? _downloadToFile;
    private int _bufferSize = DefaultBufferSize;
    private int _sent;
    private bool _disposed;
    private volatile bool _abortRequested;
    private volatile bool _done;

    // Written by the worker; readers see them through the volatile `_done` (or Volatile reads for the live ones).
    private WebRequestResult _result;
    private string? _error;
    private bool _timedOut;
    private byte[] _data = [];
    private string? _text;
    private long _responseCode;
    private long _downloadedBytes;
    private long _expectedBytes = -1;
    private Dictionary<string, string>? _responseHeaders;

    private WebRequest(string method, string url, byte[]? body, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(url);
        this.method = method;
        this.url = url;
        _body = body;
        _contentType = contentType;
    }

    /// <summary>A GET request for `url` (an absolute http or https address).</summary>
    public static WebRequest Get(string url) => new("GET", url, null, null);

    /// <summary>A POST request sending `body` encoded as UTF-8 (no byte-order mark) with this content type.</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/json")
    {
        ArgumentNullException.ThrowIfNull(body);
        return new("POST", url, new UTF8Encoding(false).GetBytes(body), contentType);
    }

    /// <summary>A POST request sending these bytes as they are (copied now) with this content type; null or "" sends none.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new("POST", url, (byte[])body.Clone(), contentType);
    }

    public string method { get; }
    public string url { get; }

    /// <summary>Seconds the whole request (connection, answer and body) may take; 0 means no limit.</summary>
    public double timeout
    {
        get => _timeout;
        set
        {
            EnsureNotSent();
            if (double.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A time-out is 0 (none) or a positive number of seconds.");
            _timeout = value;
        }
    }

    /// <summary>
    /// When set, a successful answer's body is streamed into this file instead of memory (`data` stays empty).
    /// The file appears only once the whole body has arrived; after a failure or an abort no partial file
    /// is left and a file that was already there is untouched. Its folder must exist.
    /// </summary>
    public string? downloadToFile
    {
        get => _downloadToFile;
        set
        {
            EnsureNotSent();
            if (value is { Length: 0 }) throw new ArgumentException("A download path cannot be empty; use null for no file.", nameof(value));
            _downloadToFile = value;
        }
    }

    /// <summary>Bytes read from the connection (and written to the file) at a time.</summary>
    public int downloadBufferSize
    {
        get => _bufferSize;
        set
        {
            EnsureNotSent();
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _bufferSize = value;
        }
    }

    /// <summary>Sets a request header, replacing an earlier one of the same name. Content-Type here wins over the factory's.</summary>
    public void SetRequestHeader(string name, string value)
    {
        EnsureNotSent();
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (!IsToken(name))
            throw new ArgumentException($"'{name}' is not a valid header name: use ASCII letters, digits and !#$%&'*+-.^_`|~ only.", nameof(name));
        foreach (char c in value)
        {
            if (c is '\r' or '\n' or '\0' || c > '\u007e')
                throw new ArgumentException($"The value of header '{name}' must be one line of ASCII text.", nameof(value));
        }
        if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("Content-Length is computed from the body and cannot be set.", nameof(name));

        for (int i = 0; i < _headers.Count; i++)
        {
            if (_headers[i].Key.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                _headers[i] = new(name, value);
                return;
            }
        }
        _headers.Add(new(name, value));
    }

    // ---------- results ----------

    /// <summary>True once the request has finished in any way; every result below is final from then on.</summary>
    public bool isDone => _done;

    public WebRequestResult result => _done ? _result : WebRequestResult.InProgress;

    /// <summary>The HTTP status of the answer (after redirects); 0 while or when there is none.</summary>
    public long responseCode => Volatile.Read(ref _responseCode);

    /// <summary>Null on success; otherwise one line saying what failed and why.</summary>
    public string? error => _done ? _error : null;

    /// <summary>True when the request ended because `timeout` ran out (its result is then ConnectionError).</summary>
    public bool timedOut => _done && _timedOut;

    /// <summary>The body as received (also for an error status); empty while running and for file downloads.</summary>
    public byte[] data => _done ? _data : [];

    /// <summary>The body decoded as UTF-8 (a leading byte-order mark dropped).</summary>
    public string text => _done ? _text ??= DecodeUtf8(_data) : "";

    /// <summary>Bytes of the body received so far.</summary>
    public long downloadedBytes => Volatile.Read(ref _downloadedBytes);

    /// <summary>0 to 1: the share of the declared body length received; 0 until done when no length was declared, 1 on success.</summary>
    public float downloadProgress
    {
        get
        {
            if (_done && _result == WebRequestResult.Success) return 1f;
            long expected = Volatile.Read(ref _expectedBytes);
            if (expected <= 0) return 0f;
            return (float)System.Math.Min(1.0, (double)Volatile.Read(ref _downloadedBytes) / expected);
        }
    }

    /// <summary>A header of the answer (names are case-insensitive; repeated headers joined with ", "); null when absent.</summary>
    public string? GetResponseHeader(string name)
    {
        var headers = Volatile.Read(ref _responseHeaders);
        return headers is not null && headers.TryGetValue(name, out var value) ? value : null;
    }

    // ---------- sending ----------

    /// <summary>
    /// Starts the request on the thread pool (call on the main thread). The operation becomes done on the
    /// main thread at the first frame after the request has finished; a routine can yield it.
    /// </summary>
    public WebRequestOperation SendWebRequest()
    {
        var host = EngineHost.Require();
        MarkSent();
        var operation = new WebRequestOperation(this);
        host.Track(operation);
        _ = Task.Run(RunAsync);
        return operation;
    }

    /// <summary>Performs the request and returns when it has finished (time-out and Abort() from another thread apply).</summary>
    public void SendAndWait()
    {
        MarkSent();
        // The work runs without the caller's synchronization context, so blocking here cannot deadlock it.
        Task.Run(RunAsync).GetAwaiter().GetResult();
    }

    /// <summary>Stops the request; its result becomes Aborted unless it had already finished. Safe from any thread, at any time.</summary>
    public void Abort()
    {
        _abortRequested = true;
        try { _cancel.Cancel(); }
        catch (AggregateException) { }
    }

    /// <summary>Aborts the request if it is still running. Results stay readable.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Volatile.Read(ref _sent) != 0 && !_done) Abort();
    }

    private void EnsureNotSent()
    {
        if (Volatile.Read(ref _sent) != 0) throw new InvalidOperationException("The request was already sent; it cannot be changed.");
    }

    private void MarkSent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Interlocked.Exchange(ref _sent, 1) != 0)
            throw new InvalidOperationException("This request was already sent; make a new WebRequest to send again.");
    }

    // ---------- the work (thread pool) ----------

    private async Task RunAsync()
    {
        HttpResponseMessage? response = null;
        string? partialFile = null;
        bool fileCommitted = false;
        try
        {
            if (_abortRequested)
            {
                FinishCancelled();
                return;
            }
            if (!TryParseAddress(url, out var address))
            {
                Finish(WebRequestResult.ConnectionError, Failed("malformed address (an absolute http:// or https:// address is needed)"));
                return;
            }
            if (_timeout > 0) _cancel.CancelAfter(TimeSpan.FromSeconds(_timeout));
            var token = _cancel.Token;

            using (var message = BuildMessage(address))
                response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);

            long code = (long)response.StatusCode;
            Volatile.Write(ref _responseHeaders, CollectHeaders(response));
            Volatile.Write(ref _expectedBytes, response.Content.Headers.ContentLength ?? -1);
            Volatile.Write(ref _responseCode, code);

            var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                if (code < 400 && _downloadToFile is { } target)
                {
                    var full = FullPathOf(target);
                    partialFile = PartialPathFor(full);
                    await CopyToFileAsync(body, partialFile, full, token).ConfigureAwait(false);
                    CommitFile(partialFile, full);
                    fileCommitted = true;
                    Finish(WebRequestResult.Success, null);
                }
                else
                {
                    _data = await ReadAllAsync(body, token).ConfigureAwait(false);
                    if (code < 400) Finish(WebRequestResult.Success, null);
                    else Finish(WebRequestResult.ProtocolError, Failed($"HTTP {code}{ReasonOf(response)}"));
                }
            }
        }
        catch (Exception) when (_cancel.IsCancellationRequested)
        {
            FinishCancelled();
        }
        catch (FileFailure e)
        {
            Finish(WebRequestResult.DataProcessingError, Failed(e.Message));
        }
        catch (Exception e)
        {
            Finish(WebRequestResult.ConnectionError, Failed(Describe(e)));
        }
        finally
        {
            response?.Dispose();
            if (partialFile is not null && !fileCommitted) TryDelete(partialFile);
            // Stops a pending time-out timer so a finished request is not kept alive by it.
            try { _cancel.CancelAfter(Timeout.Infinite); }
            catch (ObjectDisposedException) { }
            // Last: whoever sees isDone also sees the results and a folder without partial files.
            _done = true;
        }
    }

    private HttpRequestMessage BuildMessage(Uri address)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), address);
        HttpContent? content = null;
        if (_body is not null)
        {
            // A byte body carries its length, so it is never sent chunked.
            content = new ByteArrayContent(_body);
            if (!string.IsNullOrEmpty(_contentType)) content.Headers.TryAddWithoutValidation("Content-Type", _contentType);
        }
        foreach (var (name, value) in _headers)
        {
            // Values go out exactly as given (no re-formatting); content headers belong to the body.
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            content ??= new ByteArrayContent([]);
            content.Headers.Remove(name);
            content.Headers.TryAddWithoutValidation(name, value);
        }
        message.Content = content;
        return message;
    }

    private async Task CopyToFileAsync(Stream body, string partialFile, string target, CancellationToken token)
    {
        FileStream file;
        try
        {
            file = new FileStream(partialFile, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
                BufferSize = 0,
                Options = FileOptions.Asynchronous,
            });
        }
        catch (Exception e) when (IsFileError(e))
        {
            throw new FileFailure($"cannot write the file {target}: {OneLine(e.Message)}");
        }

        var buffer = ArrayPool<byte>.Shared.Rent(_bufferSize);
        try
        {
            while (true)
            {
                int n = await body.ReadAsync(buffer.AsMemory(0, _bufferSize), token).ConfigureAwait(false);
                if (n == 0) break;
                try { await file.WriteAsync(buffer.AsMemory(0, n), CancellationToken.None).ConfigureAwait(false); }
                catch (Exception e) when (IsFileError(e))
                {
                    throw new FileFailure($"cannot write the file {target}: {OneLine(e.Message)}");
                }
                Interlocked.Add(ref _downloadedBytes, n);
            }
            try { await file.FlushAsync(CancellationToken.None).ConfigureAwait(false); }
            catch (Exception e) when (IsFileError(e))
            {
                throw new FileFailure($"cannot write the file {target}: {OneLine(e.Message)}");
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            await file.DisposeAsync().ConfigureAwait(false);
        }
    }

    private static string FullPathOf(string target)
    {
        try { return Path.GetFullPath(target); }
        catch (Exception e) when (IsFileError(e))
        {
            throw new FileFailure($"cannot write the file {target}: {OneLine(e.Message)}");
        }
    }

    private static void CommitFile(string partialFile, string target)
    {
        try { File.Move(partialFile, target, overwrite: true); }
        catch (Exception e) when (IsFileError(e))
        {
            throw new FileFailure($"cannot replace the file {target}: {OneLine(e.Message)}");
        }
    }

    private async Task<byte[]> ReadAllAsync(Stream body, CancellationToken token)
    {
        long expected = Volatile.Read(ref _expectedBytes);
        using var memory = new MemoryStream(expected is > 0 and <= MaxPresizedBody ? (int)expected : 0);
        var buffer = ArrayPool<byte>.Shared.Rent(_bufferSize);
        try
        {
            while (true)
            {
                int n = await body.ReadAsync(buffer.AsMemory(0, _bufferSize), token).ConfigureAwait(false);
                if (n == 0) break;
                memory.Write(buffer, 0, n);
                Interlocked.Add(ref _downloadedBytes, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return memory.Length == memory.Capacity ? memory.GetBuffer() : memory.ToArray();
    }

    private void Finish(WebRequestResult result, string? error)
    {
        _result = result;
        _error = error;
    }

    private void FinishCancelled()
    {
        if (_abortRequested)
        {
            Finish(WebRequestResult.Aborted, $"{method} {DisplayAddress(url)} aborted");
            return;
        }
        _timedOut = true;
        Finish(WebRequestResult.ConnectionError, Failed($"timed out after {_timeout.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s"));
    }

    private string Failed(string reason) => $"{method} {DisplayAddress(url)} failed: {reason}";

    // ---------- helpers ----------

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            // Recycled now and then so a changed DNS answer is picked up by a long-running game.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private static bool TryParseAddress(string url, out Uri address)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            address = parsed;
            return true;
        }
        address = null!;
        return false;
    }

    /// <summary>The address as shown in errors: no user name or password, and the query (which may hold keys) elided.</summary>
    internal static string DisplayAddress(string url)
    {
        if (TryParseAddress(url, out var uri))
        {
            var port = uri.IsDefaultPort ? "" : ":" + uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var query = uri.Query.Length > 1 ? "?..." : "";
            return $"{uri.Scheme}://{uri.Host}{port}{uri.AbsolutePath}{query}";
        }
        var shown = OneLine(url);
        return shown.Length <= 120 ? $"'{shown}'" : $"'{shown[..120]}...'";
    }

    private static string ReasonOf(HttpResponseMessage response) =>
        string.IsNullOrWhiteSpace(response.ReasonPhrase) ? "" : " " + OneLine(response.ReasonPhrase);

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.NonValidated) headers[name] = values.ToString();
        foreach (var (name, values) in response.Content.Headers.NonValidated) headers[name] = values.ToString();
        return headers;
    }

    /// <summary>What went wrong on the way, in a few words.</summary>
    internal static string Describe(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            if (x is SocketException socket)
            {
                return socket.SocketErrorCode switch
                {
                    SocketError.ConnectionRefused => "connection refused",
                    SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "host not found",
                    SocketError.TimedOut => "connection timed out",
                    SocketError.NetworkUnreachable or SocketError.NetworkDown => "network unreachable",
                    SocketError.HostUnreachable or SocketError.HostDown => "host unreachable",
                    SocketError.ConnectionReset => "connection reset by the server",
                    SocketError.ConnectionAborted => "connection aborted",
                    _ => OneLine(socket.Message),
                };
            }
        }
        var kind = e switch
        {
            HttpRequestException h => h.HttpRequestError,
            HttpIOException io => io.HttpRequestError,
            _ => HttpRequestError.Unknown,
        };
        return kind switch
        {
            HttpRequestError.NameResolutionError => "host not found",
            HttpRequestError.SecureConnectionError => "secure connection failed: " + OneLine(Innermost(e).Message),
            HttpRequestError.ResponseEnded => "the server closed the connection before the answer was complete",
            HttpRequestError.InvalidResponse => "the answer is not valid HTTP",
            _ when e is IOException => "the connection broke while reading the answer: " + OneLine(Innermost(e).Message),
            _ => OneLine(Innermost(e).Message),
        };
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is not null) e = e.InnerException;
        return e;
    }

    private static string OneLine(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text.Trim()) sb.Append(char.IsControl(c) ? ' ' : c);
        return sb.ToString();
    }

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static string PartialPathFor(string target)
    {
        var folder = Path.GetDirectoryName(target) ?? "";
        var suffix = Guid.NewGuid().ToString("N")[..8];
        return Path.Combine(folder, $".{Path.GetFileName(target)}.{suffix}.part");
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsFileError(e)) { }
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;

    private static bool IsToken(string name)
    {
        foreach (char c in name)
        {
            if (char.IsAsciiLetterOrDigit(c)) continue;
            if ("!#$%&'*+-.^_`|~".Contains(c, StringComparison.Ordinal)) continue;
            return false;
        }
        return true;
    }

    /// <summary>The download file could not be written; carries the one-line reason.</summary>
    private sealed class FileFailure(string message) : Exception(message);
}
