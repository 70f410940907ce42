using System.Net;
using System.Net.Sockets;

namespace DovraBirds.Commands;

/// <summary>
/// Whether a server's port is taken, asked before the server starts: the network layers report a taken port with a
/// page of stack trace, an operator needs one line.
/// </summary>
internal static class PortCheck
{
    /// <summary>A sentence when UDP <paramref name="port"/> on <paramref name="bind"/> is taken; null when it is free (or 0).</summary>
    public static string? UdpInUse(IPAddress bind, int port)
    {
        ArgumentNullException.ThrowIfNull(bind);
        if (port == 0)
        {
            return null;
        }

        try
        {
            using var probe = new Socket(bind.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(bind, port));
            return null;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.AddressAlreadyInUse or SocketError.AccessDenied)
        {
            return $"UDP port {port} on {bind} is {(e.SocketErrorCode == SocketError.AccessDenied ? "not open to this user" : "in use (another room server?)")}.";
        }
    }

    /// <summary>A sentence when the TCP port of one of <paramref name="urls"/> is taken; null when all are free.</summary>
    public static string? TcpInUse(IEnumerable<string> urls)
    {
        ArgumentNullException.ThrowIfNull(urls);
        foreach (var url in urls)
        {
            if (!Uri.TryCreate(url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal), UriKind.Absolute, out var uri) || uri.Port == 0)
            {
                continue;
            }

            var address = uri.IsLoopback && !IPAddress.TryParse(uri.Host, out _) ? IPAddress.Loopback
                : IPAddress.TryParse(uri.Host.Trim('[', ']'), out var parsed) ? parsed : null;
            if (address is null)
            {
                continue;
            }

            try
            {
                var probe = new TcpListener(address, uri.Port);
                probe.Start();
                probe.Stop();
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.AddressAlreadyInUse or SocketError.AccessDenied)
            {
                return $"{url}: port {uri.Port} is {(e.SocketErrorCode == SocketError.AccessDenied ? "not open to this user" : "in use (another game server?)")}.";
            }
        }

        return null;
    }
}
