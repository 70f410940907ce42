using MessagePack;

namespace Rooms.Wire;

/// <summary>
/// The room the client asked for lives on another worker or node: connect there (empty host: the same host as now)
/// and send the join again with <see cref="JoinRandomOrCreate.PlacedRoom"/> and the ticket set. The client API does it unseen.
/// </summary>
[MessagePackObject]
public sealed class Redirect : ServerMessage
{
    [Key(0)]
    public string Host { get; set; } = "";

    [Key(1)]
    public int Port { get; set; }

    [Key(2)]
    public string RoomName { get; set; } = "";

    /// <summary>The directory's ticket for this player and room, shown to the node with the join.</summary>
    [Key(3)]
    public string Ticket { get; set; } = "";
}
