/*
 * Tests the handshake sealed to the server's key and the datagram layer that protects traffic
 * after it. Most tests run on TestRoomServer with its own clock; the UDP test uses a real host and
 * wall-clock time, and the last one calls two DatagramAuthLayer instances directly, with no
 * network. RecordingTransport sits between a RoomClient and its transport to keep what was sent,
 * while Recorder is the handler for raw transports and keeps what arrived. In the raw tests the
 * server speaks first, and the client's message follows as an answer.
 */
using System.Net;
using System.Text;
using Rooms.Client;
using Rooms.Security;
using Rooms.Server;
using Rooms.TestKit;
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Tests;

/// <summary>The handshake sealed to the server's key, and the authenticated datagrams after it.</summary>
public sealed class HandshakeTests
{
    private const string Signature = "default:the-signature-nobody-may-read";

    [Fact]
    public void The_authentication_values_never_travel_in_the_clear_and_a_recorded_handshake_does_not_replay()
    {
        using var key = RoomServerKey.CreateEphemeral();
        using var harness = new TestRoomServer(options: new RoomServerOptions { HandshakeKey = key });
        // The wrapper sees the bytes as the client hands them to the transport, which is what
        // would travel.
        var recorder = new RecordingTransport(harness.Network.CreateClient());
        var settings = new RoomClientSettings { AppVersion = "1.0" };
        settings.AuthValues.UserId = "default:player";
        settings.AuthValues.AddAuthParameter("Signature", Signature).AddAuthParameter("Address", "default:address");
        using var client = new RoomClient(recorder, settings, harness.Clock);
        client.Connect();
        // This client was not made by the harness, so the condition has to service it on each
        // step.
        Assert.True(harness.RunUntil(() =>
        {
            client.Service();
            return client.IsConnectedAndReady;
        }));
        // MessagePack writes strings as UTF-8, so an unsealed signature would appear as readable
        // text in the decoded bytes.
        Assert.All(recorder.Sent, bytes => Assert.DoesNotContain(Signature, Encoding.UTF8.GetString(bytes), StringComparison.Ordinal));
        // Single requires exactly one sealed hello among the sent messages and returns its bytes
        // for the replay.
        var sealedHello = Assert.Single(recorder.Sent, b => WireCodec.DecodeClient(b) is SealedHello);

        // The same bytes on a new connection: a new server nonce, so they no longer open.
        var replay = harness.Network.CreateClient();
        var handler = new Recorder();
        replay.Connect();
        Assert.True(harness.RunUntil(() =>
        {
            replay.Poll(handler);
            // Waits for the new connection's first server message, then sends the recorded bytes
            // once; the flag stops later steps from sending them again.
            if (handler.Messages.Count > 0 && !handler.Replayed)
            {
                handler.Replayed = true;
                replay.Send(sealedHello, DeliveryChannel.Reliable);
            }

            return handler.Reason is not null;
        }));
        Assert.Contains("did not open", handler.Reason, StringComparison.Ordinal);
        // The one connection left is the first client's; the replaying one is gone.
        Assert.Equal(1, harness.Server.ConnectionCount);
    }

    [Fact]
    public void A_plain_hello_to_a_server_with_a_key_is_refused()
    {
        using var key = RoomServerKey.CreateEphemeral();
        using var harness = new TestRoomServer(options: new RoomServerOptions { HandshakeKey = key });
        var raw = harness.Network.CreateClient();
        var handler = new Recorder();
        raw.Connect();
        Assert.True(harness.RunUntil(() =>
        {
            raw.Poll(handler);
            if (handler.Messages.Count > 0 && !handler.Replayed)
            {
                handler.Replayed = true;
                // This hello is well formed and has the current protocol version, so what the
                // server objects to is the missing seal.
                raw.Send(WireCodec.Encode(new Hello { ProtocolVersion = WireCodec.ProtocolVersion, UserId = "default:u", AuthParameters = new() { ["Signature"] = Signature } }), DeliveryChannel.Reliable);
            }

            return handler.Reason is not null;
        }));
        Assert.Contains("must be sealed", handler.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_client_with_a_pinned_key_refuses_another_server_before_saying_anything()
    {
        // The server holds key while the client is told to expect other, so the two cannot match.
        using var key = RoomServerKey.CreateEphemeral();
        using var other = RoomServerKey.CreateEphemeral();
        using var harness = new TestRoomServer(options: new RoomServerOptions { HandshakeKey = key });
        var recorder = new RecordingTransport(harness.Network.CreateClient());
        var settings = new RoomClientSettings { AppVersion = "1.0", ServerPublicKey = other.PublicKeyBase64 };
        settings.AuthValues.UserId = "default:player";
        using var client = new RoomClient(recorder, settings, harness.Clock);
        string? reason = null;
        client.Disconnected += (_, r) => reason = r;
        client.Connect();
        Assert.True(harness.RunUntil(() =>
        {
            client.Service();
            return reason is not null;
        }));
        Assert.Contains("pinned", reason, StringComparison.Ordinal);
        // The client gives up on the server's opening message, before sending anything, so not
        // even its user id has left.
        Assert.Empty(recorder.Sent);
    }

    [Fact]
    public void Over_udp_the_session_is_sealed_and_works_and_the_key_file_is_kept_private()
    {
        // A unique folder name keeps parallel or repeated runs apart. The test does not create the
        // folder; LoadOrCreate has to.
        var folder = Path.Combine(Path.GetTempPath(), "dovra-key-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(folder, "room-server.key");
            using var key = RoomServerKey.LoadOrCreate(path);
            // The second call finds the file written by the first and must load that key. A fresh
            // one would break clients that pin the public key.
            using (var again = RoomServerKey.LoadOrCreate(path))
            {
                Assert.Equal(key.PublicKeyBase64, again.PublicKeyBase64);
            }

            // Unix file modes are not supported on Windows. Elsewhere the owner may read and
            // write, and nobody else has access.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            }

            using var host = RoomServerHost.StartUdp(IPAddress.Loopback, 0, new RoomServerOptions { HandshakeKey = key });
            var settings = new RoomClientSettings { AppVersion = "1.0", ServerPublicKey = key.PublicKeyBase64 };
            settings.AuthValues.UserId = "default:p";
            settings.AuthValues.AddAuthParameter("Signature", "default:s").AddAuthParameter("Address", "default:a");
            using var client = new RoomClient(new UdpClientTransport("127.0.0.1", host.Port), settings);
            client.Connected += () => client.JoinRandomOrCreateRoom(null, null);
            client.Connect();
            // Real sockets need real time, so the loop polls against a five-second deadline
            // instead of stepping a virtual clock.
            var end = DateTime.UtcNow.AddSeconds(5);
            while (!client.InRoom && DateTime.UtcNow < end)
            {
                client.Service();
                Thread.Sleep(2);
            }

            Assert.True(client.InRoom);
        }
        finally
        {
            // The host and key declared inside the try are disposed before this runs, so the
            // folder is no longer in use.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Plays both ends of one session by hand: sender seals as the client would, server opens, and
    /// the length that comes out tells whether a datagram was accepted.
    /// </summary>
    [Fact]
    public void After_the_handshake_forged_tampered_replayed_and_plain_datagrams_are_dropped()
    {
        // The two directions get different keys, so each end must be given them in the right
        // order.
        var toServer = new byte[32];
        var toClient = new byte[32];
        toServer[0] = 1;
        toClient[0] = 2;
        var client = new IPEndPoint(IPAddress.Loopback, 40_001);
        var server = new DatagramAuthLayer();
        // The sending key comes first, then the receiving key. The sender below is installed with
        // the two swapped; with the same order on both ends nothing would open.
        server.Install(client, toClient, toServer, requireAtOnce: true);
        var sender = new DatagramAuthLayer();
        var serverEnd = new IPEndPoint(IPAddress.Loopback, 5055);
        sender.Install(serverEnd, toServer, toClient, requireAtOnce: true);

        byte[] Seal(byte[] payload)
        {
            // The 64 spare bytes give the layer space to add its own data in place. It reports the
            // new size through length, and the result is cut to that.
            var buffer = new byte[payload.Length + 64];
            payload.CopyTo(buffer, 0);
            var offset = 0;
            var length = payload.Length;
            var to = serverEnd;
            sender.ProcessOutBoundPacket(ref to, ref buffer, ref offset, ref length);
            return buffer[..length];
        }

        // Works on a copy because the layer gets the buffer by reference and first is opened
        // twice. A length of 0 means the datagram was dropped; otherwise it is the payload's
        // length.
        int Open(byte[] datagram)
        {
            var copy = datagram.ToArray();
            var length = copy.Length;
            var from = client;
            server.ProcessInboundPacket(ref from, ref copy, ref length);
            return length;
        }

        var first = Seal([9, 8, 7]);
        var second = Seal([6, 5]);
        // The later datagram is opened first, so arriving out of order is accepted: lengths 2 and
        // then 3. Opening first a second time gives 0, because its number has been used.
        Assert.Equal(2, Open(second));
        Assert.Equal(3, Open(first));
        Assert.Equal(0, Open(first));

        var tampered = Seal([1, 2, 3]);
        // Flips a single bit, which is enough for the check to fail.
        tampered[1] ^= 0x40;
        Assert.Equal(0, Open(tampered));
        Assert.Equal(0, Open([1, 2, 3, 4]));
        // Three drops are counted: the repeated, the altered and the plain datagram. The two
        // accepted ones add nothing.
        Assert.Equal(3, server.Rejected);
    }

    /// <summary>
    /// Passes each call on to the inner transport and notes outgoing data on the way. It takes over
    /// the inner transport: disposing the wrapper disposes it too.
    /// </summary>
    private sealed class RecordingTransport(IClientTransport inner) : IClientTransport
    {
        public List<byte[]> Sent { get; } = [];

        public void Connect() => inner.Connect();

        public void Poll(IClientTransportHandler handler) => inner.Poll(handler);

        public void Send(byte[] data, DeliveryChannel channel)
        {
            // Noted before the send, so the data is on record even if sending throws. The list
            // keeps the array itself, not a copy.
            Sent.Add(data);
            inner.Send(data, channel);
        }

        public void Disconnect() => inner.Disconnect();

        public void Dispose() => inner.Dispose();
    }

    private sealed class Recorder : IClientTransportHandler
    {
        public List<byte[]> Messages { get; } = [];

        public string? Reason { get; private set; }

        /// <summary>
        /// Set by the tests, not by the handler: it marks that their one message has gone out.
        /// </summary>
        public bool Replayed { get; set; }

        public void OnConnected()
        {
        }

        /// <summary>
        /// Copies the data, so a kept message does not depend on the transport's buffer after the
        /// call.
        /// </summary>
        public void OnReceived(ReadOnlyMemory<byte> data, DeliveryChannel channel) => Messages.Add(data.ToArray());

        public void OnDisconnected(DisconnectCause cause, string reason) => Reason = reason;
    }
}
