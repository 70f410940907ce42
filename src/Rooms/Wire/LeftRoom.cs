using MessagePack;

namespace Rooms.Wire;

/// <summary>The local player has left the room.</summary>
[MessagePackObject]
public sealed class LeftRoom : ServerMessage
{
}
