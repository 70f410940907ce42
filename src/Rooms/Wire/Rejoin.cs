using MessagePack;

namespace Rooms.Wire;

/// <summary>
/// Comes back to a room after a lost connection, as the same actor: the room, the actor number and the rejoin token
/// of the earlier join, and the last room-cache sequence this client received (later entries are replayed).
/// </summary>
[MessagePackObject]
public sealed class Rejoin : ClientMessage
{
    [Key(0)]
    public string RoomName { get; set; } = "";

    [Key(1)]
    public int ActorNumber { get; set; }

    [Key(2)]
    public string Token { get; set; } = "";

    [Key(3)]
    public long LastCacheSeq { get; set; }
}
