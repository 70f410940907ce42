using MessagePack;

namespace Rooms.Wire;

/// <summary>Joins a random open, visible room matching the expected properties, or creates one with the options.</summary>
[MessagePackObject]
public sealed class JoinRandomOrCreate : ClientMessage
{
    [Key(0)]
    public Dictionary<string, object?>? ExpectedProperties { get; set; }

    [Key(1)]
    public RoomOptionsData Options { get; set; } = new();

    [Key(2)]
    public Dictionary<string, object?>? PlayerProperties { get; set; }

    /// <summary>Set after a <see cref="Redirect"/>: the room the directory placed this player in, on this node.</summary>
    [Key(3)]
    public string? PlacedRoom { get; set; }

    /// <summary>The ticket the redirect carried: the node takes a placed player in only with the directory's ticket.</summary>
    [Key(4)]
    public string? PlacementTicket { get; set; }
}
