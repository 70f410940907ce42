using MessagePack;

namespace Rooms.Wire;

/// <summary>A networked object was destroyed.</summary>
[MessagePackObject]
public sealed class Destroyed : ServerMessage
{
    [Key(0)]
    public int ViewId { get; set; }
}
