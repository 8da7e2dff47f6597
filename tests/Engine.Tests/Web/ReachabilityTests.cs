/*
 * Checks how a list of network interfaces is reduced to one answer: not reachable, local network
 * or mobile data. The table names each situation, and the theory runs once per name and looks its
 * row up.
 */
using System.Net;
using System.Net.NetworkInformation;

namespace Engine.Tests.Web;

public sealed class ReachabilityTests
{
    /// <summary>
    /// With no addresses given the list is empty, which stands for an interface that is up but not
    /// configured.
    /// </summary>
    private static Reachability.InterfaceInfo Nic(NetworkInterfaceType type, OperationalStatus status, params string[] addresses) =>
        new(type, status, addresses.Select(IPAddress.Parse).ToList());

    /// <summary>
    /// An interface counts only if it is up, is not loopback and has an address beyond the
    /// self-assigned ranges (169.254.x.x and fe80::). Mobile data is the answer only when no local
    /// network counts, even if it is listed first.
    /// </summary>
    private static readonly Dictionary<string, (Reachability.InterfaceInfo[] interfaces, NetworkReachability expected)> Table = new()
    {
        ["no interfaces"] = ([], NetworkReachability.NotReachable),
        ["loopback only"] = ([Nic(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1", "::1")], NetworkReachability.NotReachable),
        ["ethernet down"] = ([Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Down, "192.168.1.5")], NetworkReachability.NotReachable),
        ["ethernet up without address"] = ([Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up)], NetworkReachability.NotReachable),
        ["self-assigned address only"] = ([Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "169.254.10.20", "fe80::1")], NetworkReachability.NotReachable),
        ["wi-fi with an address"] = ([Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "10.0.0.7")], NetworkReachability.ReachableViaLocalAreaNetwork),
        ["ethernet with a global IPv6 address"] = ([Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "2001:db8::5")], NetworkReachability.ReachableViaLocalAreaNetwork),
        ["mobile data only"] = ([Nic(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, "100.64.3.4")], NetworkReachability.ReachableViaCarrierDataNetwork),
        ["mobile data and wi-fi: the local network wins"] = (
            [Nic(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, "100.64.3.4"), Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "192.168.0.9")],
            NetworkReachability.ReachableViaLocalAreaNetwork),
    };

    /// <summary>
    /// Only the names are handed to xUnit, so a case shows up under a readable name.
    /// </summary>
    public static TheoryData<string> Cases => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Interfaces_are_classified(string name)
    {
        var (interfaces, expected) = Table[name];
        Assert.Equal(expected, Reachability.Classify(interfaces));
    }
}
