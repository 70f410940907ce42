using MessagePack;

namespace Rooms.Wire;

/// <summary>Room properties changed; sent to every client including the writer.</summary>
[MessagePackObject]
public sealed class RoomPropertiesChanged : ServerMessage
{
    [Key(0)]
    public Dictionary<string, object?> Changed { get; set; } = [];

    [Key(1)]
    public int SenderActor { get; set; }
}
