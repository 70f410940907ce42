using MessagePack;

namespace Rooms.Wire;

/// <summary>A one-off event with a byte code and a payload.</summary>
[MessagePackObject]
public sealed class RaiseEvent : ClientMessage
{
    [Key(0)]
    public byte Code { get; set; }

    [Key(1)]
    public object? Content { get; set; }

    [Key(2)]
    public EventReceivers Receivers { get; set; }

    [Key(3)]
    public EventCaching Caching { get; set; }

    [Key(4)]
    public bool ForwardToWebHook { get; set; }
}
