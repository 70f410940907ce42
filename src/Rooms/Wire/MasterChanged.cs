using MessagePack;

namespace Rooms.Wire;

/// <summary>A new master client.</summary>
[MessagePackObject]
public sealed class MasterChanged : ServerMessage
{
    [Key(0)]
    public int ActorNumber { get; set; }
}
