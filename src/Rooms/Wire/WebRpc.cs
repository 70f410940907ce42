using MessagePack;

namespace Rooms.Wire;

/// <summary>A web call to the game server, answered later.</summary>
[MessagePackObject]
public sealed class WebRpc : ClientMessage
{
    [Key(0)]
    public string Name { get; set; } = "";

    [Key(1)]
    public object? Payload { get; set; }
}
