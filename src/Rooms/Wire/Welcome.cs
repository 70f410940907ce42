/*
 * Travels under union tag 0, with the user id and the server time as its body.
 */
using MessagePack;

namespace Rooms.Wire;

/// <summary>The session is authenticated.</summary>
[MessagePackObject]
public sealed class Welcome : ServerMessage
{
    [Key(0)]
    public string UserId { get; set; } = "";

    [Key(1)]
    public double ServerTime { get; set; }
}
