using MessagePack;

namespace Rooms.Wire;

/// <summary>An event raised by another actor (or replayed from the room cache).</summary>
[MessagePackObject]
public sealed class EventRaised : ServerMessage
{
    [Key(0)]
    public byte Code { get; set; }

    [Key(1)]
    public object? Content { get; set; }

    [Key(2)]
    public int SenderActor { get; set; }

    /// <summary>The room-cache sequence of this message (0 when it is not cached): a rejoining client names the last one it saw.</summary>
    [Key(3)]
    public long CacheSeq { get; set; }
}
