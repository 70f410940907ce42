namespace Rooms.Server;

/// <summary>
/// What the room itself vouches for at the moment of a web call, so the game server need not trust the
/// caller's payload: the room's properties (scores among them), the caller's player properties, the host, the
/// networked objects, the clock, and what the room's hook (the game's referee) vouches for about the caller.
/// </summary>
public sealed record RoomSnapshot(
    IReadOnlyDictionary<string, object?> Properties,
    IReadOnlyDictionary<string, object?> ActorProperties,
    int MasterActor,
    IReadOnlyList<RoomObjectSnapshot> Objects,
    double Clock)
{
    /// <summary>The room hook's own account of the caller, when a hook watches the room.</summary>
    public IReadOnlyDictionary<string, object?>? Report { get; init; }
}
