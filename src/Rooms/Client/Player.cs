namespace Rooms.Client;

/// <summary>A player of the current room, as this client knows it.</summary>
public sealed class Player
{
    private readonly RoomSession _session;

    internal Player(RoomSession session, int actorNumber, string userId, bool isLocal)
    {
        _session = session;
        ActorNumber = actorNumber;
        UserId = userId;
        IsLocal = isLocal;
    }

    /// <summary>The player's number in the room (from 1; 0 before joining).</summary>
    public int ActorNumber { get; internal set; }

    /// <summary>The user id, when the room publishes user ids (always known for the local player).</summary>
    public string UserId { get; internal set; }

    public bool IsLocal { get; }

    public bool IsInactive { get; internal set; }

    public bool IsMasterClient => _session.CurrentRoom is { } room && room.MasterClientId == ActorNumber && ActorNumber != 0;

    /// <summary>The player's property table.</summary>
    public IReadOnlyDictionary<string, object?> CustomProperties => Properties;

    internal Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>Merges properties (a key with no value is removed); every client is notified, this one included.</summary>
    public bool SetCustomProperties(IReadOnlyDictionary<string, object?> properties, bool forwardToWebHook = false) =>
        _session.SetPlayerProperties(this, properties, forwardToWebHook);

    public override string ToString() => $"#{ActorNumber} {UserId}";
}
