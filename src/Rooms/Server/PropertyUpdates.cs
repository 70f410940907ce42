/*
 * Applies the changes players ask for to a room's properties, settings and level and to player
 * properties. Work is split in pairs: a Check method changes nothing and returns a refusal or
 * null, and the matching On method applies the request without repeating the limit and master
 * checks, so the check has to pass first. The two property writes also ask the room's watch,
 * inside the On method, before anything is merged. After that the order is merge, measure,
 * broadcast, then update the listings.
 */
using Rooms.Wire;

namespace Rooms.Server;

/// <summary>
/// Changes to what a room and its players hold: room properties (any player), player properties (one's own, or
/// anyone's by the master; forwarded to the web hook when asked), the room's open, visible and size settings and its
/// level (the master only). Every change is told to every player, the writer included, and matchmaking properties
/// reach the directory.
/// </summary>
internal sealed class PropertyUpdates
{
    private readonly ServerContext _context;
    private readonly RoomListings _listings;
    private readonly PropertyTables _tables;
    private readonly WebCalls _webCalls;

    public PropertyUpdates(ServerContext context, RoomListings listings, PropertyTables tables, WebCalls webCalls)
    {
        _context = context;
        _listings = listings;
        _tables = tables;
        _webCalls = webCalls;
    }

    public Refusal? CheckRoomProperties(RoomSender sender, SetRoomProperties set) =>
        _tables.CheckChange(sender.Room, player: null, set.Properties ?? []);

    public void OnSetRoomProperties(RoomSender sender, SetRoomProperties set)
    {
        var room = sender.Room;
        var changes = set.Properties ?? [];
        // Target actor 0 stands for the room itself. The question comes before the merge, because
        // a refusal is answered with the values still in the table.
        if (RefusedByHook(sender, 0, changes, room.Properties))
        {
            return;
        }

        PropertyTables.Merge(room.Properties, changes);
        // The size check subtracts this stored figure from the room's state and adds the new size,
        // so it has to be measured again after each merge or later checks would count from an old
        // size.
        room.TableBytes = PropertyTables.Measure(room.Properties);
        _context.Outbox.Broadcast(room, new RoomPropertiesChanged { Changed = changes, SenderActor = sender.Actor.Number });
        // Only the keys are looked at, so removing a matchmaking property with a null value
        // publishes the room too.
        if (changes.Keys.Any(room.MatchKeys.Contains))
        {
            _listings.Publish(room);
        }
        else
        {
            _listings.PublishIfAcceptanceChanged(room);
        }
    }

    public Refusal? CheckRoomState(RoomSender sender, SetRoomState state)
    {
        if (!sender.IsMaster)
        {
            return new Refusal(ErrorCode.NotAllowed, "only the master client opens, closes, hides or resizes the room");
        }

        // A null size matches neither bound and passes, which leaves the limit as it is; 0 and
        // 1000 pass, -1 and 1001 are refused.
        return state.MaxPlayers is < 0 or > 1000
            ? new Refusal(ErrorCode.InvalidArgument, "max players must be 0 (no limit) to 1000")
            : null;
    }

    public void OnSetRoomState(RoomSender sender, SetRoomState state)
    {
        var room = sender.Room;
        // A setting left null in the request keeps its current value, so one message can change a
        // single setting.
        room.IsOpen = state.IsOpen ?? room.IsOpen;
        room.IsVisible = state.IsVisible ?? room.IsVisible;
        room.MaxPlayers = state.MaxPlayers ?? room.MaxPlayers;
        _context.Outbox.Broadcast(room, new RoomStateChanged { IsOpen = room.IsOpen, IsVisible = room.IsVisible, MaxPlayers = room.MaxPlayers });
        _listings.Publish(room);
    }

    public Refusal? CheckPlayerProperties(RoomSender sender, SetPlayerProperties set)
    {
        if (set.ActorNumber != sender.Actor.Number && !sender.IsMaster)
        {
            return new Refusal(ErrorCode.NotAllowed, "only the master client sets another player's properties");
        }

        // A player who is kept in the room but inactive is refused just like an unknown number.
        if (!sender.Room.Actors.TryGetValue(set.ActorNumber, out var target) || !target.IsActive)
        {
            return new Refusal(ErrorCode.InvalidArgument, $"no player {set.ActorNumber} in the room");
        }

        return _tables.CheckChange(sender.Room, target, set.Properties ?? []);
    }

    public void OnSetPlayerProperties(RoomSender sender, SetPlayerProperties set)
    {
        if (!sender.Room.Actors.TryGetValue(set.ActorNumber, out var target))
        {
            return;
        }

        var changes = set.Properties ?? [];
        if (RefusedByHook(sender, target.Number, changes, target.Properties))
        {
            return;
        }

        PropertyTables.Merge(target.Properties, changes);
        target.TableBytes = PropertyTables.Measure(target.Properties);
        _context.Outbox.Broadcast(sender.Room, new PlayerPropertiesChanged { ActorNumber = target.Number, Changed = changes, SenderActor = sender.Actor.Number });
        _listings.PublishIfAcceptanceChanged(sender.Room);
        if (set.ForwardToWebHook)
        {
            // Reached only when the hook let the write through, and passes on the changed keys,
            // not the whole table.
            _webCalls.ForwardPlayerProperties(sender.Room, sender.Actor, target.Number, changes);
        }
    }

    /// <summary>
    /// Asks the room hook about a write. A refused write changes nothing, and its writer, whose own copy took it at
    /// once, is sent the values that stand for the keys it wrote.
    /// </summary>
    private bool RefusedByHook(RoomSender sender, int targetActor, Dictionary<string, object?> changes, Dictionary<string, object?> table)
    {
        // With no watch on the room the result is null, which fails the pattern just as an
        // allowing verdict does, so the write goes ahead.
        if (sender.Room.Watch?.PropertiesRequested(sender.Actor.Number, targetActor, changes) is not { IsAllowed: false } verdict)
        {
            return false;
        }

        _context.Outbox.Refuse(sender.Session, ErrorCode.NotAllowed, verdict.Refusal!);
        // A key the table lacks gets null, which a merge takes as removal. With a table of a=1 and
        // a refused write of a=2, b=3, the writer is sent a=1, b=null and drops its b.
        var standing = changes.Keys.ToDictionary(k => k, k => table.GetValueOrDefault(k), StringComparer.Ordinal);
        _context.Outbox.TrySend(sender.Session, targetActor == 0
            ? new RoomPropertiesChanged { Changed = standing, SenderActor = 0 }
            : new PlayerPropertiesChanged { ActorNumber = targetActor, Changed = standing, SenderActor = 0 });
        return true;
    }

    public Refusal? CheckLevel(RoomSender sender, LoadLevel load)
    {
        if (!sender.IsMaster)
        {
            return new Refusal(ErrorCode.NotAllowed, "only the master client sets the room's level");
        }

        // Guarantees the non-null level that OnLoadLevel stores; 128 characters pass, 129 do not.
        return string.IsNullOrEmpty(load.Level) || load.Level.Length > 128
            ? new Refusal(ErrorCode.InvalidArgument, "a level name is 1 to 128 characters")
            : null;
    }

    public void OnLoadLevel(RoomSender sender, LoadLevel load)
    {
        sender.Room.Level = load.Level!;
        // The master who sent the request is left out of this broadcast, unlike the property and
        // room state changes.
        _context.Outbox.Broadcast(sender.Room, new LevelLoaded { Level = load.Level }, except: sender.Actor.Number);
    }
}
