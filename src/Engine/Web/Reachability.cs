using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine;

/// <summary>How the device can reach the internet, as far as its network interfaces tell.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// The device's reachability from its network interfaces: an interface that is up, is not a loopback and
/// has a usable address means the network is there (it does not prove a server answers).
/// </summary>
public static class Reachability
{
    // Listing interfaces reads the OS tables; callers ask every frame, so the answer is kept for a moment.
    private const long CacheMilliseconds = 1000;
    private static readonly object Gate = new();
    private static long _checkedAt = long.MinValue;
    private static NetworkReachability _cached;

    /// <summary>The current reachability; never throws (an unreadable interface table counts as not reachable).</summary>
    public static NetworkReachability current
    {
        get
        {
            long now = Environment.TickCount64;
            lock (Gate)
            {
                if (_checkedAt != long.MinValue && now - _checkedAt < CacheMilliseconds) return _cached;
                _cached = Probe();
                _checkedAt = now;
                return _cached;
            }
        }
    }

    /// <summary>What one interface looks like to the classification (read from the OS, or made by a test).</summary>
    internal readonly record struct InterfaceInfo(NetworkInterfaceType type, OperationalStatus status, IReadOnlyList<IPAddress> addresses);

    private static NetworkReachability Probe()
    {
        try
        {
            var infos = new List<InterfaceInfo>();
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                try
                {
                    var addresses = nic.GetIPProperties().UnicastAddresses.Select(a => a.Address).ToList();
                    infos.Add(new InterfaceInfo(nic.NetworkInterfaceType, nic.OperationalStatus, addresses));
                }
                catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException)
                {
                    // One unreadable interface says nothing about the others.
                }
            }
            return Classify(infos);
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException or UnauthorizedAccessException or IOException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>A local network wins over a carrier network; loopbacks, down interfaces and link-local-only ones do not count.</summary>
    internal static NetworkReachability Classify(IEnumerable<InterfaceInfo> interfaces)
    {
        bool carrier = false;
        foreach (var nic in interfaces)
        {
            if (nic.status != OperationalStatus.Up) continue;
            if (nic.type is NetworkInterfaceType.Loopback) continue;
            if (!nic.addresses.Any(IsUsable)) continue;
            if (nic.type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
            {
                carrier = true;
                continue;
            }
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }

    private static bool IsUsable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address)) return false;
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
            return !address.IsIPv6LinkLocal && !address.IsIPv6Multicast;
        if (address.AddressFamily != AddressFamily.InterNetwork) return false;
        var b = address.GetAddressBytes();
        // 169.254.x.x is what a machine gives itself when no network handed it an address.
        return !(b[0] == 169 && b[1] == 254) && !(b[0] == 0);
    }
}
