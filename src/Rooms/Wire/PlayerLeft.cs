using MessagePack;

namespace Rooms.Wire;

/// <summary>An actor left the room (or went inactive).</summary>
[MessagePackObject]
public sealed class PlayerLeft : ServerMessage
{
    [Key(0)]
    public int ActorNumber { get; set; }

    [Key(1)]
    public bool IsInactive { get; set; }
}
