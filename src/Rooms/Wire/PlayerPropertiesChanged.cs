using MessagePack;

namespace Rooms.Wire;

/// <summary>A player's properties changed; sent to every client including the writer.</summary>
[MessagePackObject]
public sealed class PlayerPropertiesChanged : ServerMessage
{
    [Key(0)]
    public int ActorNumber { get; set; }

    [Key(1)]
    public Dictionary<string, object?> Changed { get; set; } = [];

    [Key(2)]
    public int SenderActor { get; set; }
}
