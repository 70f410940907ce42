using MessagePack;

namespace Rooms.Wire;

/// <summary>Changes the room's open flag, visible flag or max players (only the fields given).</summary>
[MessagePackObject]
public sealed class SetRoomState : ClientMessage
{
    [Key(0)]
    public bool? IsOpen { get; set; }

    [Key(1)]
    public bool? IsVisible { get; set; }

    [Key(2)]
    public int? MaxPlayers { get; set; }
}
