using MessagePack;

namespace Rooms.Wire;

/// <summary>Calls a method by name on one networked object.</summary>
[MessagePackObject]
public sealed class Rpc : ClientMessage
{
    [Key(0)]
    public int ViewId { get; set; }

    [Key(1)]
    public string Method { get; set; } = "";

    [Key(2)]
    public RpcTarget Target { get; set; }

    [Key(3)]
    public object?[]? Args { get; set; }
}
