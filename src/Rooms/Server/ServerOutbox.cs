using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Server;

/// <summary>What the room server sends: to one session, to a room's players, and its error replies with their throttle.</summary>
internal sealed class ServerOutbox
{
    private readonly IServerTransport _transport;
    private readonly IRoomClock _clock;
    private long _messagesOut;

    public ServerOutbox(IServerTransport transport, IRoomClock clock)
    {
        _transport = transport;
        _clock = clock;
    }

    /// <summary>Messages sent since the server started (one per receiver).</summary>
    public long MessagesOut => Interlocked.Read(ref _messagesOut);

    public void Send(ServerSession session, ServerMessage message) =>
        SendBytes(session, WireCodec.Encode(message), DeliveryChannel.Reliable);

    /// <summary>Sends, or tells the session the message could not be (too large for the wire).</summary>
    public void TrySend(ServerSession session, ServerMessage message)
    {
        try
        {
            Send(session, message);
        }
        catch (ArgumentException e)
        {
            Refuse(session, ErrorCode.MessageTooLarge, e.Message);
        }
    }

    public void SendBytes(ServerSession session, byte[] bytes, DeliveryChannel channel)
    {
        Interlocked.Increment(ref _messagesOut);
        _transport.Send(session.ConnectionId, bytes, channel);
    }

    /// <summary>Sends to every active player of the room but <paramref name="except"/> (an actor number; 0 for none).</summary>
    public void Broadcast(ServerRoom room, ServerMessage message, int except = 0) =>
        BroadcastBytes(room, WireCodec.Encode(message), except, DeliveryChannel.Reliable);

    public void BroadcastBytes(ServerRoom room, byte[] bytes, int except, DeliveryChannel channel)
    {
        foreach (var actor in room.Actors.Values)
        {
            if (actor.Number != except && actor.Session is { } session)
            {
                SendBytes(session, bytes, channel);
            }
        }
    }

    /// <summary>Answers a refused operation with an error reply.</summary>
    public void Refuse(ServerSession session, ErrorCode code, string message)
    {
        // Refusals of frequent messages (states, floods) are reported at most a few times a second.
        var now = _clock.Now;
        if ((code is ErrorCode.RateLimited || message.StartsWith("state", StringComparison.Ordinal)) && now - session.LastErrorAt < 0.25)
        {
            return;
        }

        session.LastErrorAt = now;
        Send(session, new ErrorReply { Code = code, Message = message });
    }
}
