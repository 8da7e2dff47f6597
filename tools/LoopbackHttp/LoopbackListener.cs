using System.Net;
using System.Net.Sockets;

namespace LoopbackHttp;

/// <summary>
/// Listens on 127.0.0.1 and hands each request to its handler on the thread pool. The handler answers, or
/// aborts the response when the client is gone; <see cref="stopping"/> is cancelled when the listener stops.
/// </summary>
public sealed class LoopbackListener : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<HttpListenerContext, Task> _handle;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _loop;

    /// <param name="wantedPort">The port to listen on; 0 picks a free one.</param>
    /// <exception cref="IOException">The port cannot be listened on.</exception>
    public LoopbackListener(int wantedPort, Func<HttpListenerContext, Task> handle)
    {
        _handle = handle;
        (_listener, port) = Listen(wantedPort);
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>The port it listens on.</summary>
    public int port { get; }

    /// <summary>Cancelled when the listener stops: handlers that wait, wait on it.</summary>
    public CancellationToken stopping => _stopping.Token;

    /// <summary>A port on 127.0.0.1 that nothing listens on (at the time of asking).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int free = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return free;
    }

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
                throw new IOException($"Port {candidate} on 127.0.0.1 cannot be used ({e.Message}).", e);
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => _handle(context));
        }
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
        // Closing can trip over a port another server of the process took meanwhile; the listener is gone either way.
        catch (HttpListenerException) { }
        // The token source stays undisposed: handlers still running may read the token after this.
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
