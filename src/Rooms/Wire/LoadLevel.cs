using MessagePack;

namespace Rooms.Wire;

/// <summary>The master client's level, followed by every client of the room.</summary>
[MessagePackObject]
public sealed class LoadLevel : ClientMessage
{
    [Key(0)]
    public string Level { get; set; } = "";
}
