using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;
using IPNetwork = System.Net.IPNetwork;

namespace GameServer.Operations;

/// <summary>Client addresses behind the configured proxies, and the proxy list as operators write it.</summary>
public static class Proxies
{
    /// <summary>
    /// "X-Forwarded-For" taken only from the given proxies, read from the right while the hop is one of them (the
    /// framework's default of trusting loopback is dropped: a proxy must be named to be trusted).
    /// </summary>
    public static ForwardedHeadersOptions ForwardedHeaders(IReadOnlyList<IPNetwork> trusted)
    {
        ArgumentNullException.ThrowIfNull(trusted);
        var options = new ForwardedHeadersOptions { ForwardedHeaders = Microsoft.AspNetCore.HttpOverrides.ForwardedHeaders.XForwardedFor, ForwardLimit = null };
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var network in trusted)
        {
            options.KnownIPNetworks.Add(network);
        }

        return options;
    }

    /// <summary>"ADDRESS" or "ADDRESS/BITS", several separated by commas.</summary>
    /// <exception cref="FormatException">An entry is neither.</exception>
    public static IReadOnlyList<IPNetwork> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var list = new List<IPNetwork>();
        foreach (var entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (IPNetwork.TryParse(entry, out var network))
            {
                list.Add(network);
            }
            else if (IPAddress.TryParse(entry, out var address))
            {
                list.Add(new IPNetwork(address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128));
            }
            else
            {
                throw new FormatException($"\"{entry}\" is not an address or a network (ADDRESS/BITS).");
            }
        }

        return list;
    }
}
