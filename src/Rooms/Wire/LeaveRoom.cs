using MessagePack;

namespace Rooms.Wire;

/// <summary>Leaves the current room; the actor becomes inactive.</summary>
[MessagePackObject]
public sealed class LeaveRoom : ClientMessage
{
    [Key(0)]
    public bool BecomeInactive { get; set; }
}
