using System.Collections.Concurrent;
using System.Net;
using System.Text;
using LoopbackHttp;

namespace TestSupport;

/// <summary>A real HTTP server on 127.0.0.1 and a free port; each path answers through its handler.</summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly LoopbackListener _listener;
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Received, Task>> _routes = new();

    /// <summary>One request as it arrived: the path without and with its query, and how the body was framed.</summary>
    public sealed record Received(string method, string path, string pathAndQuery, IReadOnlyDictionary<string, string> headers,
        byte[] body, long contentLength, bool chunked);

    public TestHttpServer() => _listener = new LoopbackListener(0, Handle);

    public int port => _listener.port;

    /// <summary>Every request the server got, in arrival order.</summary>
    public ConcurrentQueue<Received> requests { get; } = new();

    /// <summary>Cancelled when the server stops: handlers that stall wait on it.</summary>
    public CancellationToken stopping => _listener.stopping;

    public string Url(string path) => $"http://127.0.0.1:{port}{path}";

    public void Route(string path, Func<HttpListenerContext, Task> handler) => _routes[path] = (ctx, _) => handler(ctx);

    /// <summary>A handler that also gets what was received (the request body is already read by then).</summary>
    public void Route(string path, Func<HttpListenerContext, Received, Task> handler) => _routes[path] = handler;

    public void Route(string path, int status, byte[] body, string contentType = "text/plain; charset=utf-8") =>
        Route(path, ctx => ResponseWriter.Send(ctx.Response, status, body, contentType));

    public void Route(string path, int status, string body, string contentType = "text/plain; charset=utf-8") =>
        Route(path, status, Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>Sends `first` bytes at once, signals `sent`, then waits for the server to stop (the client gives up first).</summary>
    public void RouteStalling(string path, byte[] first, TaskCompletionSource sent) =>
        Route(path, async ctx =>
        {
            ctx.Response.SendChunked = true;
            if (first.Length > 0)
            {
                await ctx.Response.OutputStream.WriteAsync(first);
                await ctx.Response.OutputStream.FlushAsync();
            }
            sent.TrySetResult();
            await Task.Delay(Timeout.Infinite, stopping);
        });

    /// <summary>A port on 127.0.0.1 that nothing listens on.</summary>
    public static int ClosedPort() => LoopbackListener.FreePort();

    private async Task Handle(HttpListenerContext ctx)
    {
        try
        {
            var request = ctx.Request;
            using var body = new MemoryStream();
            await request.InputStream.CopyToAsync(body);
            var headers = request.Headers.AllKeys.Where(k => k is not null)
                .ToDictionary(k => k!, k => request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
            var received = new Received(request.HttpMethod, request.Url!.AbsolutePath, request.Url.PathAndQuery, headers, body.ToArray(),
                request.ContentLength64, request.Headers["Transfer-Encoding"] is not null);
            requests.Enqueue(received);

            if (_routes.TryGetValue(request.Url.AbsolutePath, out var handler)) await handler(ctx, received);
            else
            {
                ctx.Response.StatusCode = 404;
                ctx.Response.Close();
            }
        }
        catch (Exception)
        {
            // The client went away (abort, time-out) or the server is stopping: nothing to answer.
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose() => _listener.Dispose();
}
