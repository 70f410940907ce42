using MessagePack;

namespace Rooms.Wire;

/// <summary>Destroys one networked object everywhere.</summary>
[MessagePackObject]
public sealed class Destroy : ClientMessage
{
    [Key(0)]
    public int ViewId { get; set; }
}
