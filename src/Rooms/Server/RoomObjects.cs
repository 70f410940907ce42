/*
 * Checks and applies the three object messages that RoomServer registers here, each as a check
 * paired with a handler. A check changes nothing: it returns null to let the message pass or a
 * Refusal to stop it. The handlers count on that check, then update the sender's room and tell its
 * other players. Objects and cached creations live in the ServerRoom, so nothing about a room is
 * kept here.
 */
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Server;

/// <summary>
/// A room's networked objects: created by a player within its range of view ids (room objects by the master),
/// destroyed by their owner (room objects by the master), all destroyed at once by the master. Creations are cached,
/// so later joiners build the same objects.
/// </summary>
internal sealed class RoomObjects
{
    private readonly ServerContext _context;

    public RoomObjects(ServerContext context)
    {
        _context = context;
    }

    public Refusal? CheckInstantiate(RoomSender sender, Instantiate instantiate)
    {
        var room = sender.Room;
        var low = sender.Actor.Number * ServerRoom.ViewIdRange;
        // Both ends are exclusive. If the range were 1000, actor 2 could use 2001 to 2999. Room
        // objects take their id from the creating master's range too.
        if (instantiate.ViewId <= low || instantiate.ViewId >= low + ServerRoom.ViewIdRange || room.Objects.ContainsKey(instantiate.ViewId))
        {
            return new Refusal(ErrorCode.InvalidArgument, $"view id {instantiate.ViewId} is taken or outside this player's range");
        }

        if (string.IsNullOrEmpty(instantiate.TemplateName) || instantiate.TemplateName.Length > 128)
        {
            return new Refusal(ErrorCode.InvalidArgument, "a template name is 1 to 128 characters");
        }

        if (instantiate.IsRoomObject && !sender.IsMaster)
        {
            return new Refusal(ErrorCode.NotAllowed, "only the master client creates room objects");
        }

        // The count is compared before the new object is added: with a maximum of 100, a room
        // holding 99 accepts one more and then refuses. A full cache refuses as well, because each
        // creation adds a cache entry.
        return room.Objects.Count >= _context.Options.MaxObjectsPerRoom || room.IsCacheFull(_context.Options)
            ? new Refusal(ErrorCode.LimitReached, "the room holds too many objects")
            : null;
    }

    public void OnInstantiate(RoomSender sender, Instantiate instantiate)
    {
        var (room, actor) = (sender.Room, sender.Actor);
        var obj = new ServerObject
        {
            ViewId = instantiate.ViewId,
            TemplateName = instantiate.TemplateName!,
            OwnerActor = instantiate.IsRoomObject ? 0 : actor.Number,
            CreatorActor = actor.Number,
            Position = instantiate.Position,
            Rotation = instantiate.Rotation,
            Data = instantiate.Data,
        };
        // The indexer would silently replace an object with the same id; CheckInstantiate has
        // ruled that out.
        room.Objects[obj.ViewId] = obj;
        var message = new Instantiated
        {
            ViewId = obj.ViewId,
            TemplateName = obj.TemplateName,
            Position = obj.Position,
            Rotation = obj.Rotation,
            Data = obj.Data,
            OwnerActor = obj.OwnerActor,
            CreatorActor = obj.CreatorActor,
            ServerTime = _context.Now,
            CacheSeq = room.LastCacheSeq + 1,
        };
        var bytes = WireCodec.Encode(message);
        room.AddToCache(new CachedMessage(bytes, obj.ViewId, actor.Number, message.CacheSeq));
        _context.Outbox.BroadcastBytes(room, bytes, except: actor.Number, DeliveryChannel.Reliable);
    }

    public Refusal? CheckDestroy(RoomSender sender, Destroy destroy)
    {
        if (!sender.Room.Objects.TryGetValue(destroy.ViewId, out var obj))
        {
            return new Refusal(ErrorCode.NoSuchObject, $"no object {destroy.ViewId}");
        }

        // Being master gives no right over a single object that a player owns; only DestroyAll
        // reaches those.
        return obj.OwnerActor == sender.Actor.Number || (obj.OwnerActor == 0 && sender.IsMaster)
            ? null
            : new Refusal(ErrorCode.NotAllowed, $"object {destroy.ViewId} belongs to someone else");
    }

    public void OnDestroy(RoomSender sender, Destroy destroy)
    {
        if (sender.Room.Objects.TryGetValue(destroy.ViewId, out var obj))
        {
            Remove(sender, obj);
        }
    }

    public Refusal? CheckDestroyAll(RoomSender sender, DestroyAll destroyAll) =>
        sender.IsMaster ? null : new Refusal(ErrorCode.NotAllowed, "only the master client destroys all objects");

    public void OnDestroyAll(RoomSender sender, DestroyAll destroyAll)
    {
        // Walks a copy of the values, since Remove takes objects out of the room during the loop.
        // Each object gets its own Destroyed message.
        foreach (var obj in sender.Room.Objects.Values.ToList())
        {
            Remove(sender, obj);
        }
    }

    /// <summary>Removes an object on the sender's word and tells the others (the sender removed its copy already).</summary>
    private void Remove(RoomSender sender, ServerObject obj)
    {
        sender.Room.RemoveObject(obj);
        _context.Outbox.Broadcast(sender.Room, new Destroyed { ViewId = obj.ViewId }, except: sender.Actor.Number);
    }
}
