/*
 * Carries all three values each time, as none is nullable and could mean "unchanged".
 */
using MessagePack;

namespace Rooms.Wire;

/// <summary>The room's flags changed.</summary>
[MessagePackObject]
public sealed class RoomStateChanged : ServerMessage
{
    [Key(0)]
    public bool IsOpen { get; set; }

    [Key(1)]
    public bool IsVisible { get; set; }

    [Key(2)]
    public int MaxPlayers { get; set; }
}
