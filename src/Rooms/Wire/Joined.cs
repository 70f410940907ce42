using MessagePack;

namespace Rooms.Wire;

/// <summary>The room was joined; everything cached follows as ordinary messages.</summary>
[MessagePackObject]
public sealed class Joined : ServerMessage
{
    [Key(0)]
    public RoomData Room { get; set; } = new();

    [Key(1)]
    public ActorData[] Actors { get; set; } = [];

    [Key(2)]
    public int LocalActorNumber { get; set; }

    [Key(3)]
    public bool Created { get; set; }
}
