using MessagePack;

namespace Rooms.Wire;

/// <summary>Merges properties into the room; a key with no value is removed.</summary>
[MessagePackObject]
public sealed class SetRoomProperties : ClientMessage
{
    [Key(0)]
    public Dictionary<string, object?> Properties { get; set; } = [];
}
