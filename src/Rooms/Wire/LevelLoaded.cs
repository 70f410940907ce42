using MessagePack;

namespace Rooms.Wire;

/// <summary>The master client loaded a level.</summary>
[MessagePackObject]
public sealed class LevelLoaded : ServerMessage
{
    [Key(0)]
    public string Level { get; set; } = "";
}
