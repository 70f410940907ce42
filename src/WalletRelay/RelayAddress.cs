using System.Net;
using System.Net.Sockets;

namespace WalletRelay;

/// <summary>The address quotas and socket caps count a client by: its IPv4 address, or the /64 its IPv6 address is in (one host's usual share).</summary>
internal static class RelayAddress
{
    public static string Of(IPAddress? address)
    {
        if (address is null)
        {
            return "unknown";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
