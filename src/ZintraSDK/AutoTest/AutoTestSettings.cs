using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace ZintraSDK;

/// <summary>
/// Where the test automation looks for its server and whom it accepts. By default the discovery stays on
/// this machine: the group is joined on the loopback interface with TTL 0 and only loopback servers are answered.
/// </summary>
public sealed record AutoTestSettings
{
    public static readonly IPAddress DiscoveryGroup = IPAddress.Parse("224.3.29.71");

    public const int DefaultDiscoveryPort = 10123;

    /// <summary>The command port the announcement names; fixed by the protocol.</summary>
    public const int AnnouncedPort = 11000;

    /// <summary>The network interface whose address the group is joined on; null is loopback.</summary>
    public string? InterfaceName { get; init; }

    public int DiscoveryPort { get; init; } = DefaultDiscoveryPort;

    /// <summary>How long one announcement waits for a reply before it is sent again.</summary>
    public TimeSpan ReplyTimeout { get; init; } = TimeSpan.FromMilliseconds(5000);

    /// <summary>Servers whose replies are taken; any other sender is ignored with a log line.</summary>
    public IReadOnlyList<IPNetwork> AllowedServers { get; init; } = [new(IPAddress.Loopback, 8), new(IPAddress.IPv6Loopback, 128)];

    /// <summary>Commands received and not yet run; a peer that sends faster than frames run loses the rest.</summary>
    public int MaxPendingCommands { get; init; } = 256;

    public bool Allows(IPAddress address)
    {
        var plain = address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
        return AllowedServers.Any(network => network.Contains(plain));
    }

    /// <summary>The IPv4 address of the named interface, or loopback when none is named.</summary>
    public IPAddress InterfaceAddress()
    {
        if (InterfaceName is null)
        {
            return IPAddress.Loopback;
        }

        var named = NetworkInterface.GetAllNetworkInterfaces().FirstOrDefault(nic => nic.Name == InterfaceName)
            ?? throw new ArgumentException("no network interface named " + InterfaceName);
        return named.GetIPProperties().UnicastAddresses.Select(a => a.Address).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
            ?? throw new ArgumentException("the network interface " + InterfaceName + " has no IPv4 address");
    }

    /// <summary>Loopback announcements never leave the machine; a named interface reaches its own link only.</summary>
    public int MulticastTtl => InterfaceName is null ? 0 : 1;
}
