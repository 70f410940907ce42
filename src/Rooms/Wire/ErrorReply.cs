using MessagePack;

namespace Rooms.Wire;

/// <summary>An operation was refused; the session goes on.</summary>
[MessagePackObject]
public sealed class ErrorReply : ServerMessage
{
    [Key(0)]
    public ErrorCode Code { get; set; }

    [Key(1)]
    public string Message { get; set; } = "";
}
