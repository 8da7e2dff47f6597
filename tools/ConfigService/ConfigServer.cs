using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ConfigService;

/// <summary>
/// A small configuration service on 127.0.0.1: it answers POST /api/v1/get-config with a JSON file, for
/// development and for the tests of the game's remote configuration. It can answer slowly, with an error
/// status, or break the connection in the middle of the body, so every fallback of the client can be tried
/// against a real server.
/// </summary>
public sealed class ConfigServer : IDisposable
{
    public const string ConfigPath = "/api/v1/get-config";

    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _loop;
    private readonly Action<string>? _log;

    public ConfigServer(ConfigServerOptions options, Action<string>? log = null)
    {
        this.options = options;
        _log = log;
        (_listener, port) = Listen(options.port);
        _loop = Task.Run(AcceptLoop);
    }

    public ConfigServerOptions options { get; }

    /// <summary>The port it listens on.</summary>
    public int port { get; }

    /// <summary>The base address to put in the game's "main_acs_domain".</summary>
    public string baseAddress => $"http://127.0.0.1:{port}";

    /// <summary>Every request received, in arrival order.</summary>
    public ConcurrentQueue<ReceivedRequest> received { get; } = new();

    private static (HttpListener, int) Listen(int wanted)
    {
        for (int attempt = 0; ; attempt++)
        {
            int candidate = wanted > 0 ? wanted : FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{candidate}/");
            try
            {
                listener.Start();
                return (listener, candidate);
            }
            catch (HttpListenerException) when (wanted == 0 && attempt < 10)
            {
                // Another process took the free port in between; try the next.
                listener.Close();
            }
            catch (HttpListenerException e)
            {
                listener.Close();
                throw new IOException($"Port {candidate} on 127.0.0.1 cannot be used ({e.Message}); pick another with --port.", e);
            }
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int free = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return free;
    }

    private async Task AcceptLoop()
    {
        while (!_stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        try
        {
            using var body = new MemoryStream();
            await request.InputStream.CopyToAsync(body, _stopping.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var name in request.Headers.AllKeys)
                if (name is not null) headers[name] = request.Headers[name] ?? "";
            long? declared = request.ContentLength64 >= 0 && request.Headers["Content-Length"] is not null ? request.ContentLength64 : null;
            bool chunked = string.Equals(request.Headers["Transfer-Encoding"], "chunked", StringComparison.OrdinalIgnoreCase);
            received.Enqueue(new ReceivedRequest(request.HttpMethod, request.Url!.AbsolutePath, headers, body.ToArray(), declared, chunked));

            if (request.Url.AbsolutePath != ConfigPath)
            {
                await Send(response, 404, $"Nothing here: the configuration is asked with POST {ConfigPath}.").ConfigureAwait(false);
                return;
            }
            if (request.HttpMethod != "POST")
            {
                response.AddHeader("Allow", "POST");
                await Send(response, 405, $"{ConfigPath} answers POST only.").ConfigureAwait(false);
                return;
            }

            if (options.delaySeconds > 0) await Task.Delay(TimeSpan.FromSeconds(options.delaySeconds), _stopping.Token).ConfigureAwait(false);

            byte[] answer;
            try { answer = await File.ReadAllBytesAsync(options.configFile, _stopping.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Invoke($"The configuration file {options.configFile} cannot be read: {e.Message}");
                await Send(response, 500, "The service's configuration file cannot be read.").ConfigureAwait(false);
                return;
            }

            response.StatusCode = options.status;
            response.ContentType = "application/json; charset=utf-8";
            response.ContentLength64 = answer.Length;
            if (options.cutAfterBytes >= 0 && options.cutAfterBytes < answer.Length)
            {
                await response.OutputStream.WriteAsync(answer.AsMemory(0, options.cutAfterBytes), _stopping.Token).ConfigureAwait(false);
                await response.OutputStream.FlushAsync(_stopping.Token).ConfigureAwait(false);
                _log?.Invoke($"{request.HttpMethod} {ConfigPath} → {options.status}, connection closed after {options.cutAfterBytes} of {answer.Length} bytes");
                response.Abort();
                return;
            }
            await response.OutputStream.WriteAsync(answer, _stopping.Token).ConfigureAwait(false);
            response.Close();
            _log?.Invoke($"{request.HttpMethod} {ConfigPath} → {options.status}, {answer.Length} bytes");
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client gave up or the service is stopping: there is no one to answer.
            try { response.Abort(); }
            catch (ObjectDisposedException) { }
        }
    }

    private static async Task Send(HttpListenerResponse response, int status, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text + "\n");
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        response.Close();
    }

    public void Dispose()
    {
        _stopping.Cancel();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException) { }
        _loop.Wait(TimeSpan.FromSeconds(5));
        _stopping.Dispose();
    }
}
