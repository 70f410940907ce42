using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Rooms.Placement;
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Server;

/// <summary>
/// The rooms of this node and who is in them: matchmaking (here, or placed by the directory and maybe redirected),
/// joining, rejoining after a lost connection, leaving, the master client, players kept inactive for their
/// time-to-live, empty rooms that expire, and the master closing another player's connection.
/// </summary>
internal sealed class RoomMembership
{
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly List<ServerRoom> _roomOrder = [];
    private readonly ServerContext _context;
    private readonly ServerSessions _sessions;
    private readonly RoomListings _listings;
    private readonly PropertyTables _tables;
    private int _listingGeneration;

    public RoomMembership(ServerContext context, ServerSessions sessions, RoomListings listings, PropertyTables tables)
    {
        _context = context;
        _sessions = sessions;
        _listings = listings;
        _tables = tables;
    }

    public int RoomCount => _rooms.Count;

    public int PlayerCount => _rooms.Values.Sum(r => r.ActiveCount);

    private RoomServerOptions Options => _context.Options;

    private ServerOutbox Outbox => _context.Outbox;

    /// <summary>A refused join or rejoin is answered as a failed join.</summary>
    public void RefuseJoin(ServerSession session, ClientMessage join, Refusal refusal) =>
        Outbox.Send(session, new JoinFailed { Code = refusal.Code, Message = refusal.Message });

    public Refusal? CheckJoin(ServerSession session, JoinRandomOrCreate join)
    {
        if (session.Room is not null)
        {
            return new Refusal(ErrorCode.AlreadyInRoom, "already in a room");
        }

        var options = join.Options ?? new RoomOptionsData();
        var playerProperties = join.PlayerProperties ?? [];
        var roomProperties = options.CustomProperties ?? [];
        return !_tables.IsValid(join.ExpectedProperties ?? []) || !_tables.IsValid(playerProperties) || !_tables.IsValid(roomProperties)
               || !_tables.FitsBytes(playerProperties) || !_tables.FitsBytes(roomProperties)
               || options.MaxPlayers < 0 || options.MaxPlayers > 1000 || options.EmptyRoomTtlMs < 0
               || (options.Name?.Length ?? 0) > 128 || (options.PropertiesListedInLobby?.Length ?? 0) > 64
            ? new Refusal(ErrorCode.InvalidArgument, "invalid room options or properties")
            : null;
    }

    public void OnJoin(ServerSession session, JoinRandomOrCreate join)
    {
        var options = join.Options ?? new RoomOptionsData();
        var expected = join.ExpectedProperties ?? [];
        if (!string.IsNullOrEmpty(join.PlacedRoom))
        {
            JoinPlaced(session, join, options, join.PlacedRoom);
            return;
        }

        if (Options.Directory is { } directory)
        {
            // One placement per connection: a seat is held for it elsewhere until it follows its redirect (or the
            // hold runs out), so asking again and again would hold seats all over without ever taking one.
            if (session.Placed)
            {
                Outbox.Send(session, new JoinFailed { Code = ErrorCode.NotAllowed, Message = "this connection was placed already: follow the redirect" });
                return;
            }

            session.Placed = true;
            Place(session, join, directory, expected, options);
            return;
        }

        JoinHere(session, join, expected, options);
    }

    public Refusal? CheckRejoin(ServerSession session, Rejoin rejoin)
    {
        if (session.Room is not null)
        {
            return new Refusal(ErrorCode.AlreadyInRoom, "already in a room");
        }

        return FindSeat(session, rejoin, out _, out _)
            ? null
            : new Refusal(ErrorCode.NoMatchFound, "no such player to rejoin: the room or its seat has gone");
    }

    /// <summary>A player back after a lost connection takes its old actor again, and gets the cache entries it missed.</summary>
    public void OnRejoin(ServerSession session, Rejoin rejoin)
    {
        if (!FindSeat(session, rejoin, out var room, out var actor) || !MayReceiveCache(session, room.CacheBytes))
        {
            return;
        }

        byte[] reply;
        try
        {
            reply = WireCodec.Encode(JoinedReply(room, actor, created: false, rejoined: true, masterIfNone: actor.Number));
        }
        catch (ArgumentException e)
        {
            _context.Log($"rejoin of {session.UserId} to room {room.Name} refused: {e.Message}");
            Outbox.Send(session, new JoinFailed { Code = ErrorCode.MessageTooLarge, Message = "the room's state is too large to join" });
            return;
        }

        // The old connection may not have been noticed as lost yet: the new one takes the actor over.
        if (actor.Session is { } old)
        {
            old.Room = null;
            old.Actor = null;
            _sessions.Close(old, "replaced by a new connection of the same player");
        }

        actor.Session = session;
        actor.Dropped = false;
        session.Room = room;
        session.Actor = actor;
        room.EmptySince = double.NaN;
        var masterChanged = false;
        if (room.MasterActor == 0 || !room.Actors.TryGetValue(room.MasterActor, out var master) || !master.IsActive || master == actor)
        {
            masterChanged = room.MasterActor != actor.Number;
            room.MasterActor = actor.Number;
        }

        _context.Log($"{session.UserId} rejoined room {room.Name} as actor {actor.Number} from cache seq {rejoin.LastCacheSeq} of {room.LastCacheSeq}");
        Outbox.SendBytes(session, reply, DeliveryChannel.Reliable);
        foreach (var cached in room.Cache)
        {
            if (cached.Seq > rejoin.LastCacheSeq)
            {
                Outbox.SendBytes(session, cached.Bytes, DeliveryChannel.Reliable);
            }
        }

        Outbox.Broadcast(room, new PlayerJoined { Actor = ToData(room, actor) }, except: actor.Number);
        if (masterChanged)
        {
            Outbox.Broadcast(room, new MasterChanged { ActorNumber = actor.Number }, except: actor.Number);
        }
    }

    public void OnLeaveRoom(RoomSender sender, LeaveRoom leave) =>
        Leave(sender.Session, leave.BecomeInactive, notifyLeaver: true);

    public Refusal? CheckCloseConnection(RoomSender sender, CloseConnection close)
    {
        if (!sender.IsMaster)
        {
            return new Refusal(ErrorCode.NotAllowed, "only the master client closes other players' connections");
        }

        return close.ActorNumber == sender.Actor.Number || !sender.Room.Actors.TryGetValue(close.ActorNumber, out var target) || target.Session is null
            ? new Refusal(ErrorCode.InvalidArgument, $"no other player {close.ActorNumber} in the room")
            : null;
    }

    public void OnCloseConnection(RoomSender sender, CloseConnection close)
    {
        if (sender.Room.Actors.TryGetValue(close.ActorNumber, out var target) && target.Session is { } targetSession)
        {
            // Sent away for good: neither a random join nor a placement brings the same user back into this room.
            sender.Room.Kicked.Add(target.UserId);
            _sessions.Close(targetSession, "connection closed by the master client");
        }
    }

    /// <summary>
    /// Takes the session's actor out of its room: removed, or (<paramref name="becomeInactive"/>, in a room that keeps
    /// players) kept inactive for the room's player time-to-live. A lost connection (<paramref name="notifyLeaver"/>
    /// false) keeps the actor's objects too, so that rejoining finds its bird; a player who left on purpose takes them.
    /// </summary>
    public void Leave(ServerSession session, bool becomeInactive, bool notifyLeaver)
    {
        if (session.Room is not { } room || session.Actor is not { } actor)
        {
            return;
        }

        session.Room = null;
        session.Actor = null;
        actor.Session = null;
        actor.InactiveSince = _context.Now;
        var keepInactive = becomeInactive && room.PlayerTtlMs > 0;
        actor.Dropped = keepInactive && !notifyLeaver;
        if (!keepInactive)
        {
            room.Actors.Remove(actor.Number);
        }

        // The objects of a player who leaves go with them; room objects stay with the room. An inactive player keeps
        // its objects until its time-to-live ends, so that coming back finds its bird where it was.
        if (!keepInactive || notifyLeaver)
        {
            RemoveObjectsOf(room, actor.Number);
        }

        Outbox.Broadcast(room, new PlayerLeft { ActorNumber = actor.Number, IsInactive = keepInactive });
        room.Watch?.PlayerLeft(actor.Number, keepInactive);
        if (room.MasterActor == actor.Number)
        {
            ReassignMaster(room);
        }

        if (!room.HoldsPlayers)
        {
            room.EmptySince = _context.Now;
        }

        _listings.Publish(room);
        if (notifyLeaver)
        {
            Outbox.Send(session, new LeftRoom());
        }
    }

    /// <summary>
    /// Ends the seats of inactive players whose time-to-live ran out, and removes rooms left empty long enough: a room is
    /// empty once no player is in it, active or kept inactive (a player whose connection dropped keeps the room for its
    /// time-to-live, whatever the room's empty-room time-to-live). Rooms are published again when the directory lost them.
    /// </summary>
    public void Expire(double now)
    {
        var republish = Options.Directory is { } directory && directory.ListingGeneration != _listingGeneration;
        if (republish)
        {
            _listingGeneration = Options.Directory!.ListingGeneration;
        }

        List<ServerRoom>? empty = null;
        foreach (var room in _roomOrder)
        {
            ExpireInactive(room, now);
            var ttl = room.JoinedByOthers ? room.EmptyRoomTtlMs / 1000.0 : Math.Min(room.EmptyRoomTtlMs / 1000.0, Options.NeverJoinedRoomTtlSeconds);
            if (!room.HoldsPlayers && now - room.EmptySince >= ttl)
            {
                (empty ??= []).Add(room);
            }
            else if (republish)
            {
                _listings.Publish(room);
            }
        }

        foreach (var room in empty ?? [])
        {
            RemoveRoom(room);
        }
    }

    /// <summary>Asks the directory where the player goes: here (joined at once) or another node (redirected).</summary>
    private void Place(ServerSession session, JoinRandomOrCreate join, IRoomDirectory directory,
        Dictionary<string, object?> expected, RoomOptionsData options)
    {
        var request = new PlacementRequest(session.UserId, session.AppVersion, expected, options.CustomProperties ?? [], options.MaxPlayers);
        _context.Completions.Await(
            () => directory.PlaceAsync(request, _context.Shutdown),
            task =>
            {
                if (!_sessions.IsOpen(session) || session.Room is not null)
                {
                    return;
                }

                if (!task.IsCompletedSuccessfully || task.Result is not { } placement)
                {
                    session.Placed = false;
                    _context.Log($"placement of {session.UserId} failed: {task.Exception?.GetBaseException().Message ?? "no room"}");
                    Outbox.Send(session, new JoinFailed { Code = ErrorCode.ServerError, Message = "the room directory is unavailable; try again" });
                    return;
                }

                // A room the directory opened counts against its creator's limits here, where the creator is seen.
                if (placement.Created && !TryCountCreation(session))
                {
                    session.Placed = false;
                    directory.Remove(placement.NodeId, placement.RoomName);
                    Outbox.Send(session, new JoinFailed { Code = ErrorCode.LimitReached, Message = NoRoomNow });
                    return;
                }

                if (placement.NodeId == Options.NodeId)
                {
                    session.Placed = false;
                    RedeemAndJoin(session, join, options, placement.RoomName, placement.Ticket);
                }
                else
                {
                    Outbox.Send(session, new Redirect { Host = placement.Host, Port = placement.Port, RoomName = placement.RoomName, Ticket = placement.Ticket });
                }
            },
            runIfDone: true);
    }

    /// <summary>A join the directory placed here: taken in only with the ticket it issued for this player, room and node.</summary>
    private void JoinPlaced(ServerSession session, JoinRandomOrCreate join, RoomOptionsData options, string placedName)
    {
        if (Options.Directory is null || string.IsNullOrEmpty(join.PlacementTicket))
        {
            Outbox.Send(session, new JoinFailed { Code = ErrorCode.NotAllowed, Message = NoTicket });
            return;
        }

        RedeemAndJoin(session, join, options, placedName, join.PlacementTicket);
    }

    private void RedeemAndJoin(ServerSession session, JoinRandomOrCreate join, RoomOptionsData options, string placedName, string ticket)
    {
        var directory = Options.Directory!;
        _context.Completions.Await(
            () => directory.RedeemAsync(Options.NodeId, placedName, session.UserId, ticket, _context.Shutdown),
            task =>
            {
                if (!_sessions.IsOpen(session) || session.Room is not null)
                {
                    return;
                }

                if (!task.IsCompletedSuccessfully)
                {
                    _context.Log($"ticket check of {session.UserId} failed: {task.Exception?.GetBaseException().Message}");
                    Outbox.Send(session, new JoinFailed { Code = ErrorCode.ServerError, Message = "the room directory is unavailable; try again" });
                    return;
                }

                if (task.Result == TicketVerdict.Invalid)
                {
                    Outbox.Send(session, new JoinFailed { Code = ErrorCode.NotAllowed, Message = NoTicket });
                }
                else if (!_rooms.TryGetValue(placedName, out var room))
                {
                    // The directory's new room, made by whoever it placed there first (its creator may come second).
                    CreateAndJoin(session, join, options, placedName);
                }
                else if (JoinRefusal(room, session) is { } refusal)
                {
                    // Closed, filled or left to this player since it was placed: it gets a room of its own here rather
                    // than a refusal that would send it round to the same room again.
                    _context.Log($"placed join of {session.UserId} to room {room.Name} turned to a new room: {refusal}");
                    if (!TryCountCreation(session))
                    {
                        Outbox.Send(session, new JoinFailed { Code = ErrorCode.LimitReached, Message = NoRoomNow });
                        return;
                    }

                    CreateAndJoin(session, join, options, Guid.NewGuid().ToString("N"));
                }
                else
                {
                    Admit(session, join, room, created: false);
                }
            },
            runIfDone: true);
    }

    private const string NoTicket = "no valid placement ticket for this room: join through matchmaking";

    private const string NoRoomNow = "no room can be created now; try again later";

    /// <summary>Why the session may not join the room now (closed, hidden, full, another version, sent away), or null.</summary>
    private static string? JoinRefusal(ServerRoom room, ServerSession session) =>
        !room.IsOpen ? "it is closed"
        : !room.IsVisible ? "it is hidden"
        : room.IsFull || room.LastActorNumber >= ServerRoom.MaxActorNumber ? "it is full"
        : room.AppVersion != session.AppVersion ? "it runs another version"
        : room.Kicked.Contains(session.UserId) ? "the master client closed this player's connection"
        : room.Actors.Values.Any(a => a.UserId == session.UserId) ? "this player is in it already"
        : null;

    /// <summary>Joins on this node: a matching room here that has room for the joiner, or a new one.</summary>
    private void JoinHere(ServerSession session, JoinRandomOrCreate join, Dictionary<string, object?> expected, RoomOptionsData options)
    {
        // Matching and creating happen in one step on the server's single thread, so two clients
        // looking at the same time cannot both create a room the other should have joined. A room whose state would
        // not leave room for this joiner's table is passed over, so the joiner is never stranded.
        var joinerBytes = PropertyTables.Measure(join.PlayerProperties ?? []);
        var room = _roomOrder.FirstOrDefault(r => JoinRefusal(r, session) is null && PropertyTables.FitsJoiner(r, session.UserId, joinerBytes)
                                                  && expected.All(e => r.Properties.TryGetValue(e.Key, out var v) && ValueEquality.AreEqual(v, e.Value)));
        if (room is not null)
        {
            Admit(session, join, room, created: false);
            return;
        }

        var name = string.IsNullOrEmpty(options.Name) ? Guid.NewGuid().ToString("N") : options.Name;
        if (_rooms.ContainsKey(name))
        {
            Outbox.Send(session, new JoinFailed { Code = ErrorCode.InvalidArgument, Message = $"a room named {name} exists and cannot be joined" });
            return;
        }

        if (_rooms.Count >= Options.MaxRooms || !TryCountCreation(session))
        {
            Outbox.Send(session, new JoinFailed { Code = ErrorCode.LimitReached, Message = NoRoomNow });
            return;
        }

        CreateAndJoin(session, join, options, name);
    }

    private void CreateAndJoin(ServerSession session, JoinRandomOrCreate join, RoomOptionsData options, string name)
    {
        if (_rooms.Count >= Options.MaxRooms)
        {
            Outbox.Send(session, new JoinFailed { Code = ErrorCode.LimitReached, Message = NoRoomNow });
            return;
        }

        var playerTtlMs = options.PlayerTtlMs < 0 ? Options.DefaultPlayerTtlSeconds * 1000 : options.PlayerTtlMs;
        var room = new ServerRoom(name, session.AppVersion, _context.Now, _context.Caches)
        {
            IsOpen = options.IsOpen,
            IsVisible = options.IsVisible,
            MaxPlayers = options.MaxPlayers,
            PublishUserId = options.PublishUserId,
            PlayerTtlMs = (int)Math.Min(playerTtlMs, Options.MaxPlayerTtlSeconds * 1000),
            EmptyRoomTtlMs = (int)Math.Min(options.EmptyRoomTtlMs, Options.MaxEmptyRoomTtlSeconds * 1000),
            PropertiesListedInLobby = options.PropertiesListedInLobby?.Where(p => p is not null).ToArray() ?? [],
        };
        PropertyTables.Merge(room.Properties, options.CustomProperties ?? []);
        room.TableBytes = PropertyTables.Measure(room.Properties);
        room.MatchKeys.UnionWith(room.PropertiesListedInLobby);
        room.MatchKeys.UnionWith(room.Properties.Keys);
        Admit(session, join, room, created: true);
    }

    /// <summary>Takes the joiner into the room (a new one is kept only once its creator is in).</summary>
    private void Admit(ServerSession session, JoinRandomOrCreate join, ServerRoom room, bool created)
    {
        if (!MayReceiveCache(session, room.CacheBytes))
        {
            return;
        }

        var actor = new ServerActor(room.LastActorNumber + 1, session.UserId, session);
        PropertyTables.Merge(actor.Properties, join.PlayerProperties ?? []);
        actor.TableBytes = PropertyTables.Measure(actor.Properties);

        // The reply is built before the player is added: a room whose state no longer fits one message must refuse
        // the joiner cleanly rather than take it in as a player that never learnt it joined.
        byte[] reply;
        try
        {
            reply = WireCodec.Encode(JoinedReply(room, actor, created, rejoined: false, masterIfNone: actor.Number));
        }
        catch (ArgumentException e)
        {
            _context.Log($"join of {session.UserId} to room {room.Name} refused: {e.Message}");
            Outbox.Send(session, new JoinFailed { Code = ErrorCode.MessageTooLarge, Message = "the room's state is too large to join" });
            return;
        }

        if (created)
        {
            _rooms[room.Name] = room;
            _roomOrder.Add(room);
            _context.Log($"room {room.Name} created by {session.UserId}");
            room.Watch = Options.Hook?.RoomCreated(new HookedRoom(room, _context));
        }

        room.LastActorNumber = actor.Number;
        room.JoinedByOthers |= !created;
        room.Actors[actor.Number] = actor;
        room.EmptySince = double.NaN;
        session.Room = room;
        session.Actor = actor;
        if (room.MasterActor == 0 || !room.Actors.TryGetValue(room.MasterActor, out var master) || !master.IsActive)
        {
            room.MasterActor = actor.Number;
        }

        Outbox.SendBytes(session, reply, DeliveryChannel.Reliable);
        foreach (var cached in room.Cache)
        {
            Outbox.SendBytes(session, cached.Bytes, DeliveryChannel.Reliable);
        }

        Outbox.Broadcast(room, new PlayerJoined { Actor = ToData(room, actor) }, except: actor.Number);
        _listings.Publish(room, session.UserId);
    }

    /// <summary>The seat a rejoin asks for: the same user's actor in a room of its version, with the token of its join.</summary>
    private bool FindSeat(ServerSession session, Rejoin rejoin, [NotNullWhen(true)] out ServerRoom? room, [NotNullWhen(true)] out ServerActor? actor)
    {
        actor = null;
        return _rooms.TryGetValue(rejoin.RoomName ?? "", out room) && room.Actors.TryGetValue(rejoin.ActorNumber, out actor)
               && actor.UserId == session.UserId && room.AppVersion == session.AppVersion
               && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(rejoin.Token ?? ""), Encoding.UTF8.GetBytes(actor.RejoinToken));
    }

    private static Joined JoinedReply(ServerRoom room, ServerActor actor, bool created, bool rejoined, int masterIfNone)
    {
        var master = room.MasterActor != 0 && room.Actors.TryGetValue(room.MasterActor, out var m) && m.IsActive && m != actor
            ? room.MasterActor
            : room.MasterActor == actor.Number ? actor.Number : masterIfNone;
        var actors = room.Actors.Values.Where(a => a != actor).Select(a => ToData(room, a)).Append(ToData(room, actor, active: true))
            .OrderBy(a => a.ActorNumber).ToArray();
        return new Joined
        {
            Room = new RoomData
            {
                Name = room.Name,
                IsOpen = room.IsOpen,
                IsVisible = room.IsVisible,
                MaxPlayers = room.MaxPlayers,
                Properties = room.Properties,
                PropertiesListedInLobby = room.PropertiesListedInLobby,
                MasterActor = master,
                Level = room.Level,
                PublishUserId = room.PublishUserId,
            },
            Actors = actors,
            LocalActorNumber = actor.Number,
            Created = created,
            Rejoined = rejoined,
            RejoinToken = room.PlayerTtlMs > 0 ? actor.RejoinToken : "",
            PlayerTtlMs = room.PlayerTtlMs,
            LiveViewIds = rejoined ? room.Objects.Keys.ToArray() : null,
        };
    }

    private static ActorData ToData(ServerRoom room, ServerActor actor, bool active = false) => new()
    {
        ActorNumber = actor.Number,
        UserId = room.PublishUserId ? actor.UserId : "",
        Properties = actor.Properties,
        IsInactive = !active && !actor.IsActive,
    };

    private void ReassignMaster(ServerRoom room)
    {
        var next = room.ActiveActors.Select(a => a.Number).DefaultIfEmpty(0).First();
        if (next == room.MasterActor)
        {
            return;
        }

        room.MasterActor = next;
        if (next != 0)
        {
            Outbox.Broadcast(room, new MasterChanged { ActorNumber = next });
        }
    }

    private void ExpireInactive(ServerRoom room, double now)
    {
        List<int>? expired = null;
        foreach (var actor in room.Actors.Values)
        {
            if (!actor.IsActive && now - actor.InactiveSince >= room.PlayerTtlMs / 1000.0)
            {
                (expired ??= []).Add(actor.Number);
            }
        }

        foreach (var number in expired ?? [])
        {
            room.Actors.Remove(number);
            RemoveObjectsOf(room, number);
            Outbox.Broadcast(room, new PlayerLeft { ActorNumber = number, IsInactive = false });
            room.Watch?.PlayerLeft(number, inactive: false);
        }

        if (expired is not null)
        {
            if (!room.HoldsPlayers && double.IsNaN(room.EmptySince))
            {
                room.EmptySince = now;
            }

            _listings.Publish(room);
        }
    }

    private void RemoveObjectsOf(ServerRoom room, int actorNumber)
    {
        foreach (var obj in room.Objects.Values.Where(o => o.OwnerActor == actorNumber).ToList())
        {
            room.RemoveObject(obj);
            Outbox.Broadcast(room, new Destroyed { ViewId = obj.ViewId });
        }
    }

    private void RemoveRoom(ServerRoom room)
    {
        _rooms.Remove(room.Name);
        _roomOrder.Remove(room);
        room.ReleaseCache();
        _listings.Remove(room);
        room.Watch?.RoomRemoved();
        _context.Log($"room {room.Name} removed");
    }

    /// <summary>
    /// The room cache a joiner is sent counts against what the server sends on its behalf: joining and leaving in a
    /// loop cannot make the server replay a large cache without end.
    /// </summary>
    private bool MayReceiveCache(ServerSession session, long cacheBytes)
    {
        if (cacheBytes <= 0 || (session.Limiter.TryChargeFanOut(_context.Now, cacheBytes) && _context.FanOutTotal.TryChargeFanOut(_context.Now, cacheBytes)))
        {
            return true;
        }

        Outbox.Send(session, new JoinFailed { Code = ErrorCode.RateLimited, Message = "joining again so soon: the room's cache was sent to this connection a moment ago; try again shortly" });
        return false;
    }

    /// <summary>Counts a new room against its creator's user and address, unless either made its share this minute.</summary>
    private bool TryCountCreation(ServerSession session) =>
        _context.Limits.TryCreateRoom(_context.Now, ("user:" + session.UserId, Options.RoomsCreatedPerMinute),
            ("address:" + session.Address, Options.RoomsCreatedPerMinutePerAddress));
}
