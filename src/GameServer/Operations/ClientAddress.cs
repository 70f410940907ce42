using System.Net;
using System.Net.Sockets;

namespace GameServer.Operations;

/// <summary>
/// The address a client is counted by: IPv4 as it is, IPv6 by its /64 (one subscriber's network, which hands its
/// hosts any number of addresses), an IPv4 address written as IPv6 as the IPv4 address.
/// </summary>
public static class ClientAddress
{
    public static IPAddress Bucket(IPAddress? address)
    {
        if (address is null)
        {
            return IPAddress.None;
        }

        if (address.IsIPv4MappedToIPv6)
        {
            return address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address;
        }

        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes);
    }

    /// <summary>Whether <paramref name="address"/> lies in one of <paramref name="networks"/>.</summary>
    public static bool IsIn(IPAddress? address, IReadOnlyList<IPNetwork> networks)
    {
        if (address is null || networks.Count == 0)
        {
            return false;
        }

        var plain = address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
        foreach (var network in networks)
        {
            if (network.Contains(plain))
            {
                return true;
            }
        }

        return false;
    }
}
