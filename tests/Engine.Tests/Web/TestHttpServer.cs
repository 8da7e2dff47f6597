/*
 * Runs a small HTTP server inside the test process, so requests travel over a real connection. The
 * constructor finds a port and starts the accept loop; each request is handled on its own task,
 * recorded, and passed to the handler registered for its path. Register routes before sending
 * requests to them. Disposing cancels the stopping token, closes the listener and waits for the
 * loop to end.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Web;

/// <summary>A real HTTP server on 127.0.0.1 and a free port, answering each path with a handler.</summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Dictionary<string, Func<HttpListenerContext, Task>> _routes = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _loop;

    /// <summary>What the server received, one entry per request, in arrival order.</summary>
    public ConcurrentQueue<Received> requests { get; } = new();

    public sealed record Received(string method, string path, IReadOnlyDictionary<string, string> headers, byte[] body, long contentLength, bool chunked);

    public TestHttpServer()
    {
        (_listener, port) = Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int port { get; }
    public string Url(string path) => $"http://127.0.0.1:{port}{path}";

    /// <summary>Cancelled when the server stops: handlers that stall wait on it.</summary>
    public CancellationToken stopping => _stopping.Token;

    /// <summary>
    /// Routing a path again replaces its handler.
    /// </summary>
    public void Route(string path, Func<HttpListenerContext, Task> handler) => _routes[path] = handler;

    public void Route(string path, int status, string body, string contentType = "text/plain; charset=utf-8") =>
        Route(path, async ctx =>
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = contentType;
            // The length counts bytes, not characters, and must be set before the body is written,
            // since the headers go out with the first write.
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        });

    private static (HttpListener, int) Start()
    {
        for (int attempt = 0; ; attempt++)
        {
            // A listener needs a fixed port in its prefix, so a probe on port 0 lets the system
            // pick a free one. Another process may take it before the listener starts; then a new
            // port is tried, and the eleventh failure is thrown.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stopping.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes this wait fail, which is how the loop ends.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a handler that stalls does not hold up the next request.
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        try
        {
            var request = ctx.Request;
            using var body = new MemoryStream();
            await request.InputStream.CopyToAsync(body);
            var headers = request.Headers.AllKeys.Where(k => k is not null)
                .ToDictionary(k => k!, k => request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
            // Recorded before the handler runs, so a handler can read its own request and a client
            // that has its answer finds the record in place.
            requests.Enqueue(new Received(request.HttpMethod, request.Url!.AbsolutePath, headers, body.ToArray(),
                request.ContentLength64, request.Headers["Transfer-Encoding"] is not null));

            // The path has no query: /gone?key=secret is answered by the route /gone.
            if (_routes.TryGetValue(request.Url.AbsolutePath, out var handler)) await handler(ctx);
            else
            {
                ctx.Response.StatusCode = 404;
                ctx.Response.Close();
            }
        }
        catch (Exception)
        {
            // The client went away (abort, time-out): nothing to answer.
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        // Cancelling first wakes the handlers that stall on the token.
        _stopping.Cancel();
        try { _listener.Stop(); _listener.Close(); }
        catch (ObjectDisposedException) { }
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
