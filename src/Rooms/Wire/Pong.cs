/*
 * Pairs the client's echoed send time with the server's time in one message.
 */
using MessagePack;

namespace Rooms.Wire;

/// <summary>Answer to a ping.</summary>
[MessagePackObject]
public sealed class Pong : ServerMessage
{
    [Key(0)]
    public double ClientTime { get; set; }

    [Key(1)]
    public double ServerTime { get; set; }
}
