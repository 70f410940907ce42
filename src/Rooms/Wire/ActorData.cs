using MessagePack;

namespace Rooms.Wire;

/// <summary>One actor of a room: number, user id (when the room publishes them), properties.</summary>
[MessagePackObject]
public sealed class ActorData
{
    [Key(0)]
    public int ActorNumber { get; set; }

    [Key(1)]
    public string UserId { get; set; } = "";

    [Key(2)]
    public Dictionary<string, object?> Properties { get; set; } = [];

    [Key(3)]
    public bool IsInactive { get; set; }
}
