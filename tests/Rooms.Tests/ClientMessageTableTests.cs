/*
 * Checks which client messages the room server takes at which stage of a connection: before the
 * handshake, after authentication, and in a room. One test compares the union attributes of the
 * wire with the server's registered types; the two theories send a message built by Message at the
 * wrong stage and compare the answer. The unauthenticated cases poll a raw transport with
 * RawRecorder as handler, because RoomClient would perform the handshake by itself. Traffic moves
 * while TestRoomServer.RunUntil steps, so each wait goes through it.
 */
using System.Reflection;
using MessagePack;
using Rooms.Client;
using Rooms.Security;
using Rooms.Server;
using Rooms.TestKit;
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Tests;

/// <summary>The room server's table of client messages: every message of the wire is registered, and each is taken only at its stage.</summary>
public sealed class ClientMessageTableTests
{
    [Fact]
    public void Every_client_message_of_the_wire_has_a_registration()
    {
        using var harness = new TestRoomServer();
        // MessagePack picks the subtypes of ClientMessage by these attributes, so a message added
        // to the wire shows up here without an edit to the test.
        var wire = typeof(ClientMessage).GetCustomAttributes<UnionAttribute>().Select(u => u.SubType).ToHashSet();

        // Both sides are sorted because the comparison is by position. It fails in both
        // directions: for a message without a registration and for a registration the wire does
        // not know.
        Assert.Equal(wire.OrderBy(t => t.Name), harness.Server.Messages.MessageTypes.OrderBy(t => t.Name));
    }

    [Theory]
    [InlineData("Ping", false, "the first message must be the handshake")]
    [InlineData("SealedHello", false, "the first message must be the handshake")]
    [InlineData("Ping", true, "the handshake must be sealed to the server's key")]
    [InlineData("RaiseEvent", true, "the handshake must be sealed to the server's key")]
    public void A_first_message_that_is_not_the_handshake_closes_the_connection(string message, bool withKey, string reason)
    {
        // The key exists in each case but reaches the server only when withKey is set. Without it
        // a SealedHello does not count as the handshake either, hence its row with false.
        using var key = RoomServerKey.CreateEphemeral();
        using var harness = new TestRoomServer(options: new RoomServerOptions { HandshakeKey = withKey ? key : null });
        var raw = harness.Network.CreateClient();
        var handler = new RawRecorder();
        raw.Connect();
        var sent = false;
        Assert.True(harness.RunUntil(() =>
        {
            raw.Poll(handler);
            // The condition runs again on each step, so the flag keeps this to one send, made
            // after the server has spoken first.
            if (handler.Received > 0 && !sent)
            {
                sent = true;
                raw.Send(WireCodec.Encode(Message(message)), DeliveryChannel.Reliable);
            }

            return handler.Reason is not null;
        }));

        Assert.Equal(reason, handler.Reason);
        Assert.Equal(0, harness.Server.ConnectionCount);
    }

    [Theory]
    [InlineData("Hello", ErrorCode.InvalidArgument, "already authenticated")]
    [InlineData("SealedHello", ErrorCode.InvalidArgument, "already authenticated")]
    [InlineData("RaiseEvent", ErrorCode.NotInRoom, "RaiseEvent needs a room")]
    [InlineData("StateWrite", ErrorCode.NotInRoom, "StateWrite needs a room")]
    [InlineData("LeaveRoom", ErrorCode.NotInRoom, "LeaveRoom needs a room")]
    public void An_authenticated_session_is_refused_a_message_of_another_stage_and_carries_on(string message, ErrorCode code, string text)
    {
        using var harness = new TestRoomServer();
        var client = harness.CreateClient();
        var errors = new List<(ErrorCode Code, string Message)>();
        client.ErrorReceived += (c, m) => errors.Add((c, m));
        client.Connect();
        Assert.True(harness.RunUntil(() => client.IsConnectedAndReady));

        // SendRaw puts the message on the wire as built, past the client's own methods.
        client.SendRaw(Message(message));
        Assert.True(harness.RunUntil(() => errors.Count > 0));

        // Single also fails when the server reports a second error. The join below shows that the
        // refusal left the session usable.
        Assert.Equal((code, text), errors.Single());
        Assert.True(client.JoinRandomOrCreateRoom(null, new RoomOptions()));
        Assert.True(harness.RunUntil(() => client.InRoom));
    }

    /// <summary>
    /// Builds the message an InlineData row names. The sealed hello carries arbitrary bytes: both
    /// theories expect a refusal for its stage, not for its content.
    /// </summary>
    private static ClientMessage Message(string name) => name switch
    {
        "Hello" => new Hello { ProtocolVersion = WireCodec.ProtocolVersion, UserId = "default:u" },
        "SealedHello" => new SealedHello { EphemeralPublicKey = new byte[32], Ciphertext = [1, 2, 3] },
        "Ping" => new Ping { ClientTime = 1 },
        "RaiseEvent" => new RaiseEvent { Code = 1 },
        "StateWrite" => new StateWrite { ViewId = 100_001, SendTime = 1 },
        "LeaveRoom" => new LeaveRoom(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such case"),
    };

    private sealed class RawRecorder : IClientTransportHandler
    {
        public int Received { get; private set; }

        public string? Reason { get; private set; }

        public void OnConnected()
        {
        }

        public void OnReceived(ReadOnlyMemory<byte> data, DeliveryChannel channel) => Received++;

        public void OnDisconnected(DisconnectCause cause, string reason) => Reason = reason;
    }
}
