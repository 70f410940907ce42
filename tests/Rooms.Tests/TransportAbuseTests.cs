using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using LiteNetLib;
using LiteNetLib.Layers;
using Rooms.Server;

namespace Rooms.Tests;

/// <summary>
/// Abuse below the room protocol, by a peer that speaks LiteNetLib itself: transport packets in a flood, messages
/// begun in fragments and never finished. Each such peer is closed; the server goes on.
/// </summary>
public sealed class TransportAbuseTests : IDisposable
{
    // These peers never finish the handshake: only a budget can close them here.
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _log = [];
    private readonly List<NetManager> _raw = [];
    private readonly RoomServerHost _host;

    public TransportAbuseTests()
    {
        _host = RoomServerHost.StartUdp(IPAddress.Loopback, 0, new RoomServerOptions { HandshakeTimeoutSeconds = 600 }, log: _log.Enqueue);
    }

    public void Dispose()
    {
        _raw.ForEach(r => r.Stop());
        _host.Dispose();
    }

    [Fact]
    public void A_flood_of_transport_pings_closes_the_connection()
    {
        var (manager, peer) = Connect(new Rooms.Security.DatagramAuthLayer { ClientCookies = Rooms.Security.ConnectCookies.ForClient() });
        var socket = (Socket)typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(manager)!;
        var server = new IPEndPoint(IPAddress.Loopback, _host.Port);
        var ping = new byte[3];
        ping[0] = 4;
        for (var i = 0; i < 60_000 && peer.ConnectionState == ConnectionState.Connected; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(ping.AsSpan(1), (ushort)i);
            socket.SendTo(ping, server);
            if (i % 500 == 0)
            {
                Thread.Sleep(1);
            }
        }

        Assert.True(TestSupport.WallClockStepping.RunUntil(() => { }, () => Closed("too many datagrams"), 5), "the flooding peer is closed");
        Assert.Equal(0, _host.Server.ConnectionCount);
    }

    [Fact]
    public void Messages_whose_last_fragment_never_completes_close_the_connection()
    {
        var (_, peer) = Connect(new LastFragmentAsFirstLayer());
        for (var i = 0; i < 100 && peer.ConnectionState == ConnectionState.Connected; i++)
        {
            peer.Send(new byte[30_000], DeliveryMethod.ReliableOrdered);
            Thread.Sleep(5);
        }

        Assert.True(TestSupport.WallClockStepping.RunUntil(() => { }, () => Closed("too many unfinished messages"), 10), "the peer is closed: " + string.Join(" | ", _log.TakeLast(3)));
        Assert.Equal(0, _host.Server.ConnectionCount);
    }

    [Fact]
    public void Connection_requests_from_addresses_that_never_answer_get_little_back_and_hold_no_handshake_slot()
    {
        using var host = RoomServerHost.StartUdp(IPAddress.Loopback, 0, new RoomServerOptions { MaxHandshaking = 8 });
        var request = CapturedConnectRequest();
        var server = new IPEndPoint(IPAddress.Loopback, host.Port);

        // Forged sources: sockets that send connection requests and never read or answer.
        var forged = Enumerable.Range(0, 200).Select(_ => new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)).ToList();
        try
        {
            var sent = 0L;
            foreach (var socket in forged)
            {
                socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                for (var i = 0; i < 3; i++)
                {
                    sent += socket.SendTo(request, server);
                }
            }

            // A real player arriving meanwhile gets in at its first attempt.
            var settings = new Rooms.Client.RoomClientSettings { AppVersion = "1.0" };
            settings.AuthValues.UserId = "default:real";
            settings.AuthValues.AddAuthParameter("Signature", "default:s").AddAuthParameter("Address", "default:a");
            using var real = new Rooms.Client.RoomClient(new Rooms.Transport.UdpClientTransport("127.0.0.1", host.Port), settings);
            real.Connect();
            Assert.True(TestSupport.WallClockStepping.RunUntil(real.Service, () => real.IsConnectedAndReady, 10), "the real client connects");
            Assert.Equal(0, real.ConnectRetries);

            // Whatever the server would resend to them has had time to go out.
            Thread.Sleep(2000);
            var received = 0L;
            var buffer = new byte[2048];
            foreach (var socket in forged)
            {
                while (socket.Available > 0)
                {
                    received += socket.Receive(buffer);
                }
            }

            Assert.InRange(received, 1, 3 * sent);
        }
        finally
        {
            forged.ForEach(s => s.Dispose());
        }
    }

    /// <summary>The bytes of a connection request as LiteNetLib makes it for this protocol, caught on the way out.</summary>
    private static byte[] CapturedConnectRequest()
    {
        var capture = new CaptureLayer();
        var manager = new NetManager(new EventBasedNetListener(), capture) { UnsyncedEvents = true };
        manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        try
        {
            using var nobody = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            nobody.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            manager.Connect((IPEndPoint)nobody.LocalEndPoint!, "dovra-rooms/1");
            Assert.True(TestSupport.WallClockStepping.RunUntil(() => { }, () => capture.Request is not null, 5));
            return capture.Request!;
        }
        finally
        {
            manager.Stop();
        }
    }

    private bool Closed(string reason) => _log.Any(l => l.Contains("closed: " + reason, StringComparison.Ordinal));

    private (NetManager Manager, NetPeer Peer) Connect(PacketLayerBase layer)
    {
        var manager = new NetManager(new EventBasedNetListener(), layer) { AutoRecycle = true, UnsyncedEvents = true };
        _raw.Add(manager);
        manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        var peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, _host.Port), "dovra-rooms/1");
        Assert.True(TestSupport.WallClockStepping.RunUntil(() => { }, () => peer.ConnectionState == ConnectionState.Connected, 5), "connected");
        return (manager, peer);
    }

    private sealed class CaptureLayer() : PacketLayerBase(0)
    {
        public byte[]? Request { get; private set; }

        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
        {
        }

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
        {
            if (Request is null && length > 0 && (data[offset] & 0x1F) == 6)
            {
                Request = data.AsSpan(offset, length).ToArray();
            }
        }
    }

    /// <summary>Sends the last fragment of every message as a copy of its first: every datagram is delivered, no message is ever whole.</summary>
    private sealed class LastFragmentAsFirstLayer() : PacketLayerBase(Rooms.Security.ConnectCookies.Trailer)
    {
        private readonly Rooms.Security.ConnectCookies _cookies = Rooms.Security.ConnectCookies.ForClient();

        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) =>
            _cookies.ClientInbound(endPoint, data, ref length);

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
        {
            _cookies.ClientOutbound(endPoint, data, offset, ref length);
            var datagram = data.AsSpan(offset, length);
            if ((datagram[0] & 0x1F) != 13)
            {
                Rewrite(datagram);
                return;
            }

            // Merged: (16-bit size, packet) pairs.
            for (var position = 1; position + 2 <= datagram.Length;)
            {
                var size = BinaryPrimitives.ReadUInt16LittleEndian(datagram[position..]);
                position += 2;
                if (size == 0 || position + size > datagram.Length)
                {
                    break;
                }

                Rewrite(datagram.Slice(position, size));
                position += size;
            }
        }

        private static void Rewrite(Span<byte> packet)
        {
            if (packet.Length >= 10 && (packet[0] & 0x1F) == 1 && (packet[0] & 0x80) != 0
                && BinaryPrimitives.ReadUInt16LittleEndian(packet[6..]) == BinaryPrimitives.ReadUInt16LittleEndian(packet[8..]) - 1)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(packet[6..], 0);
            }
        }
    }
}
