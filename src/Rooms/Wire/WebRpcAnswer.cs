using MessagePack;

namespace Rooms.Wire;

/// <summary>The game server's answer to a web call.</summary>
[MessagePackObject]
public sealed class WebRpcAnswer : ServerMessage
{
    [Key(0)]
    public string Name { get; set; } = "";

    [Key(1)]
    public int ReturnCode { get; set; }

    [Key(2)]
    public string DebugMessage { get; set; } = "";

    [Key(3)]
    public object? Data { get; set; }
}
