using MessagePack;

namespace Rooms.Wire;

/// <summary>A remote call to run on this client's copy of an object.</summary>
[MessagePackObject]
public sealed class RpcCalled : ServerMessage
{
    [Key(0)]
    public int ViewId { get; set; }

    [Key(1)]
    public string Method { get; set; } = "";

    [Key(2)]
    public object?[]? Args { get; set; }

    [Key(3)]
    public int SenderActor { get; set; }

    [Key(4)]
    public double ServerTime { get; set; }

    /// <summary>The room-cache sequence of this message (0 when it is not cached): a rejoining client names the last one it saw.</summary>
    [Key(5)]
    public long CacheSeq { get; set; }
}
