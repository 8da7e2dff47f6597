using System.Net;
using System.Net.Sockets;

namespace Engine.Desktop;

/// <summary>
/// Whether an X server listens where a DISPLAY name points: a display that listens but turns the game
/// away is refusing it (authorization), not missing. Only the socket is opened; nothing is sent.
/// </summary>
internal static class XServerProbe
{
    private const int TcpBasePort = 6000;
    private const int TimeoutMilliseconds = 500;

    /// <summary>True when something accepts connections at the display's socket.</summary>
    internal static bool Listens(string display)
    {
        if (!TryParse(display, out var host, out int number)) return false;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                var path = $"/tmp/.X11-unix/X{number}";
                if (!File.Exists(path) && !OperatingSystem.IsLinux()) return false;
                // Linux servers also listen in the abstract namespace, which has no file.
                foreach (var name in OperatingSystem.IsLinux() ? new[] { path, "\0" + path } : new[] { path })
                    if (Connect(new UnixDomainSocketEndPoint(name), AddressFamily.Unix, ProtocolType.Unspecified)) return true;
                return false;
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, TcpBasePort + number).Wait(TimeoutMilliseconds) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or IOException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool Connect(EndPoint endpoint, AddressFamily family, ProtocolType protocol)
    {
        using var socket = new Socket(family, SocketType.Stream, protocol);
        try
        {
            socket.Connect(endpoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>"host:display.screen" → host ("" for local) and display number.</summary>
    internal static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }
}
