using System.Numerics;
using MessagePack;

namespace Rooms.Wire;

/// <summary>A networked object was created (or is replayed to a later joiner).</summary>
[MessagePackObject]
public sealed class Instantiated : ServerMessage
{
    [Key(0)]
    public int ViewId { get; set; }

    [Key(1)]
    public string TemplateName { get; set; } = "";

    [Key(2)]
    public Vector3 Position { get; set; }

    [Key(3)]
    public Quaternion Rotation { get; set; }

    [Key(4)]
    public object?[]? Data { get; set; }

    [Key(5)]
    public int OwnerActor { get; set; }

    [Key(6)]
    public int CreatorActor { get; set; }

    [Key(7)]
    public double ServerTime { get; set; }

    /// <summary>The room-cache sequence of this message (0 when it is not cached): a rejoining client names the last one it saw.</summary>
    [Key(8)]
    public long CacheSeq { get; set; }
}
