using Rooms.Wire;

namespace Rooms.Server;

/// <summary>
/// The messages a client may send, one registration each: the message type, the stage of a session it belongs to,
/// the check run before it is handled and the handler. A message outside its stage is refused here (one before the
/// handshake ends the connection); a message its check refuses is answered by the registration's own refusal, or
/// by the table's (an error reply, or the connection closed when the refusal says so).
/// </summary>
internal sealed class ClientMessageTable
{
    private readonly Dictionary<Type, Entry> _entries = [];
    private readonly string _firstMessageRule;
    private readonly Action<ServerSession, Refusal> _refuse;

    /// <param name="firstMessageRule">The reason a connection whose first message is not the handshake is closed with.</param>
    /// <param name="refuse">How a refusal is answered when the registration does not answer it itself.</param>
    public ClientMessageTable(string firstMessageRule, Action<ServerSession, Refusal> refuse)
    {
        _firstMessageRule = firstMessageRule;
        _refuse = refuse;
    }

    /// <summary>Every message type with a registration.</summary>
    public IReadOnlyCollection<Type> MessageTypes => _entries.Keys;

    /// <summary>A message of the handshake, handled only while the session waits for it.</summary>
    public ClientMessageTable Handshake<T>(MessageCheck<ServerSession, T> check, Action<ServerSession, T> handle)
        where T : ClientMessage =>
        Add(MessageStage.Handshake, check, handle, refused: null);

    /// <summary>A message of an authenticated session; <paramref name="refused"/> answers a refusal its own way.</summary>
    public ClientMessageTable Session<T>(MessageCheck<ServerSession, T>? check, Action<ServerSession, T> handle,
        Action<ServerSession, T, Refusal>? refused = null)
        where T : ClientMessage =>
        Add(MessageStage.Session, check, handle, refused);

    /// <summary>A message of a player in a room; the check and the handler get the sender with its room and actor.</summary>
    public ClientMessageTable InRoom<T>(MessageCheck<RoomSender, T>? check, Action<RoomSender, T> handle)
        where T : ClientMessage
    {
        ArgumentNullException.ThrowIfNull(handle);
        return Add(typeof(T), new Entry(MessageStage.Room, (session, message) =>
        {
            var sender = new RoomSender(session, session.Room!, session.Actor!);
            var typed = (T)message;
            if (check?.Invoke(sender, typed) is { } refusal)
            {
                _refuse(session, refusal);
                return;
            }

            handle(sender, typed);
        }));
    }

    /// <summary>Handles one message of a session as its registration says, or refuses it.</summary>
    public void Dispatch(ServerSession session, ClientMessage message)
    {
        if (!_entries.TryGetValue(message.GetType(), out var entry))
        {
            _refuse(session, new Refusal(ErrorCode.InvalidArgument, $"unexpected {message.GetType().Name}"));
            return;
        }

        switch (session.State)
        {
            case SessionState.Authenticating:
                // The verdict is out: nothing counts until it is in.
                return;
            case SessionState.AwaitingHello when entry.Stage != MessageStage.Handshake:
                _refuse(session, Refusal.Disconnect(_firstMessageRule));
                return;
            case SessionState.Ready when entry.Stage == MessageStage.Handshake:
                _refuse(session, new Refusal(ErrorCode.InvalidArgument, "already authenticated"));
                return;
            case SessionState.Ready when entry.Stage == MessageStage.Room && (session.Room is null || session.Actor is null):
                _refuse(session, new Refusal(ErrorCode.NotInRoom, $"{message.GetType().Name} needs a room"));
                return;
        }

        entry.Run(session, message);
    }

    private ClientMessageTable Add<T>(MessageStage stage, MessageCheck<ServerSession, T>? check, Action<ServerSession, T> handle,
        Action<ServerSession, T, Refusal>? refused)
        where T : ClientMessage
    {
        ArgumentNullException.ThrowIfNull(handle);
        return Add(typeof(T), new Entry(stage, (session, message) =>
        {
            var typed = (T)message;
            if (check?.Invoke(session, typed) is { } refusal)
            {
                if (refused is not null)
                {
                    refused(session, typed, refusal);
                }
                else
                {
                    _refuse(session, refusal);
                }

                return;
            }

            handle(session, typed);
        }));
    }

    private ClientMessageTable Add(Type type, Entry entry)
    {
        if (!_entries.TryAdd(type, entry))
        {
            throw new InvalidOperationException($"The client message {type.Name} is registered twice.");
        }

        return this;
    }

    private sealed record Entry(MessageStage Stage, Action<ServerSession, ClientMessage> Run);
}
