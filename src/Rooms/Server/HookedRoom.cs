using Rooms.Wire;

namespace Rooms.Server;

/// <summary>
/// A room as a room hook sees it: its clock, properties, players, host and networked objects, read as they stand, and
/// the one thing it may do itself: write room properties as the server (told to every player).
/// </summary>
public sealed class HookedRoom
{
    private readonly ServerRoom _room;
    private readonly ServerContext _context;

    internal HookedRoom(ServerRoom room, ServerContext context)
    {
        _room = room;
        _context = context;
    }

    public string Name => _room.Name;

    /// <summary>The shared clock, in seconds.</summary>
    public double Now => _context.Now;

    public int MasterActor => _room.MasterActor;

    public IReadOnlyDictionary<string, object?> Properties => _room.Properties;

    /// <summary>Every actor of the room, inactive ones (kept for their time-to-live) included.</summary>
    public IEnumerable<int> Actors => _room.Actors.Values.Select(a => a.Number);

    public bool IsActive(int actor) => _room.Actors.TryGetValue(actor, out var a) && a.IsActive;

    public string? UserId(int actor) => _room.Actors.TryGetValue(actor, out var a) ? a.UserId : null;

    public IReadOnlyDictionary<string, object?>? PlayerProperties(int actor) =>
        _room.Actors.TryGetValue(actor, out var a) ? a.Properties : null;

    public RoomObjectSnapshot? Object(int viewId) =>
        _room.Objects.TryGetValue(viewId, out var o) ? new RoomObjectSnapshot(o.ViewId, o.OwnerActor, o.TemplateName, o.Data) : null;

    public IEnumerable<RoomObjectSnapshot> Objects =>
        _room.Objects.Values.Select(o => new RoomObjectSnapshot(o.ViewId, o.OwnerActor, o.TemplateName, o.Data));

    /// <summary>The actor that controls an object: its owner, or the host for a room object; 0 when it is gone.</summary>
    public int ControllerOf(int viewId) => _room.Objects.TryGetValue(viewId, out var o) ? _room.ControllerOf(o) : 0;

    /// <summary>Writes room properties as the server itself: merged, and told to every player (sender 0).</summary>
    public void SetProperties(Dictionary<string, object?> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        PropertyTables.Merge(_room.Properties, changes);
        _context.Outbox.Broadcast(_room, new RoomPropertiesChanged { Changed = changes, SenderActor = 0 });
    }
}
