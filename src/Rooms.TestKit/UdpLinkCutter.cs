using System.Net;
using System.Net.Sockets;

namespace Rooms.TestKit;

/// <summary>
/// A UDP relay on a free loopback port between one client and a room server that can cut the link for a while:
/// every datagram either way is dropped until the cut ends, as when a phone loses its network. The client connects
/// to <see cref="Port"/> instead of the server's. For tests and the play command's connection-cut hook only.
/// </summary>
public sealed class UdpLinkCutter : IDisposable
{
    private readonly Socket _clientSide;
    private readonly Socket _serverSide;
    private readonly Thread _thread;
    private readonly IPEndPoint _server;
    private volatile bool _stop;
    private EndPoint? _client;
    private long _cutUntilTicks;

    public UdpLinkCutter(IPEndPoint server)
    {
        ArgumentNullException.ThrowIfNull(server);
        _server = server;
        _clientSide = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _clientSide.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _serverSide = new Socket(server.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        _serverSide.Bind(new IPEndPoint(server.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Loopback : IPAddress.Loopback, 0));
        _thread = new Thread(Run) { IsBackground = true, Name = "UdpLinkCutter" };
        _thread.Start();
    }

    /// <summary>The loopback port the client connects to.</summary>
    public int Port => ((IPEndPoint)_clientSide.LocalEndPoint!).Port;

    /// <summary>Whether the link is cut now.</summary>
    public bool IsCut => Environment.TickCount64 < Interlocked.Read(ref _cutUntilTicks);

    /// <summary>Datagrams dropped by cuts so far.</summary>
    public long Dropped { get; private set; }

    /// <summary>Drops everything either way for <paramref name="duration"/> from now.</summary>
    public void Cut(TimeSpan duration) =>
        Interlocked.Exchange(ref _cutUntilTicks, Environment.TickCount64 + (long)duration.TotalMilliseconds);

    public void Dispose()
    {
        _stop = true;
        _thread.Join(TimeSpan.FromSeconds(2));
        _clientSide.Dispose();
        _serverSide.Dispose();
    }

    private void Run()
    {
        var buffer = new byte[65_536];
        var sockets = new List<Socket>(2);
        while (!_stop)
        {
            sockets.Clear();
            sockets.Add(_clientSide);
            sockets.Add(_serverSide);
            try
            {
                Socket.Select(sockets, null, null, 50_000);
                foreach (var socket in sockets)
                {
                    Relay(socket, buffer);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // A port-unreachable report from a peer that went away, or the relay closing: carry on or stop.
            }
        }
    }

    private void Relay(Socket socket, byte[] buffer)
    {
        EndPoint from = new IPEndPoint(socket.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
        var length = socket.ReceiveFrom(buffer, ref from);
        if (IsCut)
        {
            Dropped++;
            return;
        }

        if (socket == _clientSide)
        {
            _client = from;
            _serverSide.SendTo(buffer.AsSpan(0, length), SocketFlags.None, _server);
        }
        else if (_client is { } client)
        {
            _clientSide.SendTo(buffer.AsSpan(0, length), SocketFlags.None, client);
        }
    }
}
