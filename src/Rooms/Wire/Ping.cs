using MessagePack;

namespace Rooms.Wire;

/// <summary>Asks for the server time; the answer echoes the client's own send time.</summary>
[MessagePackObject]
public sealed class Ping : ClientMessage
{
    [Key(0)]
    public double ClientTime { get; set; }
}
