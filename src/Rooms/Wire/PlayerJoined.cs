using MessagePack;

namespace Rooms.Wire;

/// <summary>Another actor entered the room.</summary>
[MessagePackObject]
public sealed class PlayerJoined : ServerMessage
{
    [Key(0)]
    public ActorData Actor { get; set; } = new();
}
