using MessagePack;

namespace Rooms.Wire;

/// <summary>One update of an object's state stream, written by its controller.</summary>
[MessagePackObject]
public sealed class StateWrite : ClientMessage
{
    [Key(0)]
    public int ViewId { get; set; }

    [Key(1)]
    public double SendTime { get; set; }

    [Key(2)]
    public object?[]? Values { get; set; }
}
