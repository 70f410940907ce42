/*
 * Carries a client's request to create an object as a MessagePack array indexed by the Key
 * numbers, so renumbering a key changes the layout both peers must share.
 */
using System.Numerics;
using MessagePack;

namespace Rooms.Wire;

/// <summary>Creates a networked object from a template name.</summary>
[MessagePackObject]
public sealed class Instantiate : ClientMessage
{
    [Key(0)]
    public int ViewId { get; set; }

    [Key(1)]
    public string TemplateName { get; set; } = "";

    [Key(2)]
    public Vector3 Position { get; set; }

    [Key(3)]
    public Quaternion Rotation { get; set; }

    [Key(4)]
    public object?[]? Data { get; set; }

    [Key(5)]
    public bool IsRoomObject { get; set; }
}
