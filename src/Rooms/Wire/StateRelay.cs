using MessagePack;

namespace Rooms.Wire;

/// <summary>An update of an object's state stream, with the server time it was sent at.</summary>
[MessagePackObject]
public sealed class StateRelay : ServerMessage
{
    [Key(0)]
    public int ViewId { get; set; }

    [Key(1)]
    public double SendTime { get; set; }

    [Key(2)]
    public object?[]? Values { get; set; }

    [Key(3)]
    public int SenderActor { get; set; }
}
