using MessagePack;

namespace Rooms.Wire;

/// <summary>Disconnects another actor (master client only).</summary>
[MessagePackObject]
public sealed class CloseConnection : ClientMessage
{
    [Key(0)]
    public int ActorNumber { get; set; }
}
