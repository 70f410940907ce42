using MessagePack;

namespace Rooms.Wire;

/// <summary>Joining or creating a room failed.</summary>
[MessagePackObject]
public sealed class JoinFailed : ServerMessage
{
    [Key(0)]
    public ErrorCode Code { get; set; }

    [Key(1)]
    public string Message { get; set; } = "";
}
