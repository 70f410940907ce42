using MessagePack;

namespace Rooms.Wire;

/// <summary>Merges properties into a player's table; a key with no value is removed.</summary>
[MessagePackObject]
public sealed class SetPlayerProperties : ClientMessage
{
    [Key(0)]
    public int ActorNumber { get; set; }

    [Key(1)]
    public Dictionary<string, object?> Properties { get; set; } = [];

    [Key(2)]
    public bool ForwardToWebHook { get; set; }
}
