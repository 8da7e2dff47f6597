using System.Collections.Concurrent;
using System.Net;
using System.Text;
using LoopbackHttp;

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

    private readonly LoopbackListener _listener;
    private readonly Action<string>? _log;

    /// <exception cref="IOException">The port cannot be listened on.</exception>
    public ConfigServer(ConfigServerOptions options, Action<string>? log = null)
    {
        this.options = options;
        _log = log;
        _listener = new LoopbackListener(options.port, Answer);
    }

    public ConfigServerOptions options { get; }

    /// <summary>The port it listens on.</summary>
    public int port => _listener.port;

    /// <summary>The base address to put in the game's "main_acs_domain".</summary>
    public string baseAddress => $"http://127.0.0.1:{port}";

    /// <summary>Every request received, in arrival order.</summary>
    public ConcurrentQueue<ReceivedRequest> received { get; } = new();

    private async Task Answer(HttpListenerContext context)
    {
        var stopping = _listener.stopping;
        var request = context.Request;
        var response = context.Response;
        try
        {
            using var body = new MemoryStream();
            await request.InputStream.CopyToAsync(body, stopping).ConfigureAwait(false);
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

            if (options.delaySeconds > 0) await Task.Delay(TimeSpan.FromSeconds(options.delaySeconds), stopping).ConfigureAwait(false);

            byte[] answer;
            try { answer = await File.ReadAllBytesAsync(options.configFile, stopping).ConfigureAwait(false); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Invoke($"The configuration file {options.configFile} cannot be read: {e.Message}");
                await Send(response, 500, "The service's configuration file cannot be read.").ConfigureAwait(false);
                return;
            }

            if (options.cutAfterBytes >= 0 && options.cutAfterBytes < answer.Length)
            {
                response.StatusCode = options.status;
                response.ContentType = "application/json; charset=utf-8";
                response.ContentLength64 = answer.Length;
                await response.OutputStream.WriteAsync(answer.AsMemory(0, options.cutAfterBytes), stopping).ConfigureAwait(false);
                await response.OutputStream.FlushAsync(stopping).ConfigureAwait(false);
                _log?.Invoke($"{request.HttpMethod} {ConfigPath} → {options.status}, connection closed after {options.cutAfterBytes} of {answer.Length} bytes");
                response.Abort();
                return;
            }
            await ResponseWriter.Send(response, options.status, answer, "application/json; charset=utf-8", stopping).ConfigureAwait(false);
            _log?.Invoke($"{request.HttpMethod} {ConfigPath} → {options.status}, {answer.Length} bytes");
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client gave up or the service is stopping: there is no one to answer.
            try { response.Abort(); }
            catch (ObjectDisposedException) { }
        }
    }

    private static Task Send(HttpListenerResponse response, int status, string text) =>
        ResponseWriter.Send(response, status, Encoding.UTF8.GetBytes(text + "\n"), "text/plain; charset=utf-8");

    public void Dispose() => _listener.Dispose();
}
