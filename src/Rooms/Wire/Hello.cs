using MessagePack;

namespace Rooms.Wire;

/// <summary>Opens a session: application, version and the custom authentication values.</summary>
[MessagePackObject]
public sealed class Hello : ClientMessage
{
    [Key(0)]
    public int ProtocolVersion { get; set; }

    [Key(1)]
    public string AppId { get; set; } = "";

    [Key(2)]
    public string AppVersion { get; set; } = "";

    [Key(3)]
    public string UserId { get; set; } = "";

    [Key(4)]
    public Dictionary<string, string> AuthParameters { get; set; } = [];
}
