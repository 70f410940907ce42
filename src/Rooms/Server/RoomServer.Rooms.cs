/*
 * Handles clients' room requests: joining and rejoining, leaving, properties, events, objects,
 * calls and state. A join is checked, optionally sent through the room directory, and ends in
 * JoinHere, which matches or creates a room, encodes the reply, and then commits the new actor.
 * Handlers that take a room and an actor check the request first, refuse it with an error to the
 * sender, or else change the room and broadcast the result. Buffered messages go through
 * AddToCache, whose sequence numbers decide what a rejoining actor is sent. Room state carries no
 * locks, so this code must run on the server's single thread; directory replies return to it
 * through the completion queue.
 */
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Server;

/// <summary>The room operations of <see cref="RoomServer"/>.</summary>
public sealed partial class RoomServer
{
    private void OnJoinRandomOrCreate(ServerSession session, JoinRandomOrCreate join)
    {
        // A session holds at most one room and one actor, so a second join is refused rather than
        // treated as a move.
        if (session.Room is not null)
        {
            Send(session, new JoinFailed { Code = ErrorCode.AlreadyInRoom, Message = "already in a room" });
            return;
        }

        // The wire may leave these out, so null becomes default options and empty tables before
        // anything is checked.
        var options = join.Options ?? new RoomOptionsData();
        var expected = join.ExpectedProperties ?? [];
        var playerProperties = join.PlayerProperties ?? [];
        // Limits are checked before a directory or room sees the request. MaxPlayers may be 0,
        // which means no limit. The expected properties are checked for count and key length but
        // not for encoded size, since they are compared and not stored in the room.
        if (!ValidTable(expected) || !ValidTable(playerProperties) || !ValidTable(options.CustomProperties ?? [])
            || !FitsBytes(playerProperties) || !FitsBytes(options.CustomProperties ?? [])
            || options.MaxPlayers < 0 || options.MaxPlayers > 1000 || options.EmptyRoomTtlMs < 0
            || (options.Name?.Length ?? 0) > 128 || (options.PropertiesListedInLobby?.Length ?? 0) > 64)
        {
            Send(session, new JoinFailed { Code = ErrorCode.InvalidArgument, Message = "invalid room options or properties" });
            return;
        }

        // A request that already names its placed room skips the directory, so a player who has
        // been placed once is not placed again.
        if (_options.Directory is { } directory && string.IsNullOrEmpty(join.PlacedRoom))
        {
            Place(session, join, directory, expected, options);
            return;
        }

        JoinHere(session, join, expected, options, string.IsNullOrEmpty(join.PlacedRoom) ? null : join.PlacedRoom);
    }

    /// <summary>Asks the directory where the player goes: here (joined at once) or another node (redirected).</summary>
    private void Place(ServerSession session, JoinRandomOrCreate join, Placement.IRoomDirectory directory,
        Dictionary<string, object?> expected, RoomOptionsData options)
    {
        var request = new Placement.PlacementRequest(session.UserId, session.AppVersion, expected, options.CustomProperties ?? [], options.MaxPlayers);
        Task<Placement.RoomPlacement?> task;
        // An exception thrown before the directory returns a task is turned into a faulted task,
        // so both kinds of failure take the same path in the continuation.
        try
        {
            task = directory.PlaceAsync(request, _shutdown.Token);
        }
        catch (Exception e)
        {
            task = Task.FromException<Placement.RoomPlacement?>(e);
        }

        // The directory may finish on another thread, so the continuation touches no session or
        // room itself. It queues the work, and the sessions and rooms are read when the queue is
        // drained.
        _ = task.ContinueWith(
            t => _completions.Enqueue(() =>
            {
                // While the directory was working the client may have disconnected or joined a
                // room by another request; the late answer is then dropped.
                if (!_sessions.ContainsKey(session.ConnectionId) || session.Room is not null)
                {
                    return;
                }

                // Covers a fault, a cancellation and a null placement. The last two carry no
                // exception, so the log says "no room" for them.
                if (!t.IsCompletedSuccessfully || t.Result is not { } placement)
                {
                    Log($"placement of {session.UserId} failed: {t.Exception?.GetBaseException().Message ?? "no room"}");
                    Send(session, new JoinFailed { Code = ErrorCode.ServerError, Message = "the room directory is unavailable; try again" });
                    return;
                }

                // The placed name is passed on, so JoinHere uses that room or creates it under
                // that name and does not search for another match.
                if (placement.NodeId == _options.NodeId)
                {
                    JoinHere(session, join, expected, options, placement.RoomName);
                }
                else
                {
                    Send(session, new Redirect { Host = placement.Host, Port = placement.Port, RoomName = placement.RoomName });
                }
            }),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        // A directory that answers at once lets the join finish within this call instead of
        // waiting for a later drain. The loop runs whatever is queued, which can include
        // completions of other sessions.
        if (task.IsCompleted)
        {
            while (_completions.TryDequeue(out var completion))
            {
                completion();
            }
        }
    }

    /// <summary>Joins on this node: the named room (made when missing), or a matching room here, or a new one.</summary>
    private void JoinHere(ServerSession session, JoinRandomOrCreate join, Dictionary<string, object?> expected, RoomOptionsData options, string? placedName)
    {
        var playerProperties = join.PlayerProperties ?? [];

        // Matching and creating happen in one step on the server's single thread, so two clients
        // looking at the same time cannot both create a room the other should have joined.
        var room = placedName is not null
            ? _rooms.GetValueOrDefault(placedName) is { } placed && !placed.IsFull && !placed.Actors.Values.Any(a => a.UserId == session.UserId) ? placed : null
            : _roomOrder.FirstOrDefault(r => r.IsOpen && r.IsVisible && !r.IsFull && r.AppVersion == session.AppVersion
                                                  && r.LastActorNumber < ServerRoom.MaxActorNumber
                                                  && !r.Actors.Values.Any(a => a.UserId == session.UserId)
                                                  && expected.All(e => r.Properties.TryGetValue(e.Key, out var v) && ValueEquality.AreEqual(v, e.Value)));
        var created = false;
        // Null means that nothing matched, or that the placed room is missing, full or already
        // holds this user. The same user is kept from taking two seats in one room. A placed room
        // is not tested for being open, visible or matching the expected properties; a searched
        // one is.
        if (room is null)
        {
            // The placed name wins over the requested one, and with neither the room gets a random
            // name of 32 hex digits.
            var name = placedName ?? (string.IsNullOrEmpty(options.Name) ? Guid.NewGuid().ToString("N") : options.Name);
            // A name can be in use although no room was chosen: the placed room was full, or the
            // requested name belongs to a room that did not match. Going on would replace that
            // room in the table and strand its players.
            if (_rooms.ContainsKey(name))
            {
                Send(session, new JoinFailed { Code = ErrorCode.InvalidArgument, Message = $"a room named {name} exists and cannot be joined" });
                return;
            }

            // The first limit is for the whole server, the second for this session over the last
            // minute.
            if (_rooms.Count >= _options.MaxRooms || !MayCreateRoom(session))
            {
                Send(session, new JoinFailed { Code = ErrorCode.LimitReached, Message = "no room can be created now; try again later" });
                return;
            }

            // A negative player time-to-live asks for the server's default. Either way the result
            // is capped below: with a maximum of 60 s, a request for 90000 ms becomes 60000 ms.
            var playerTtlMs = options.PlayerTtlMs < 0 ? _options.DefaultPlayerTtlSeconds * 1000 : options.PlayerTtlMs;
            room = new ServerRoom(name, session.AppVersion, _clock.Now)
            {
                IsOpen = options.IsOpen,
                IsVisible = options.IsVisible,
                MaxPlayers = options.MaxPlayers,
                PublishUserId = options.PublishUserId,
                PlayerTtlMs = (int)Math.Min(playerTtlMs, _options.MaxPlayerTtlSeconds * 1000),
                EmptyRoomTtlMs = (int)Math.Min(options.EmptyRoomTtlMs, _options.MaxEmptyRoomTtlSeconds * 1000),
                PropertiesListedInLobby = options.PropertiesListedInLobby?.Where(p => p is not null).ToArray() ?? [],
            };
            Merge(room.Properties, options.CustomProperties ?? []);
            // Match keys are the lobby-listed names plus the names of the properties set at
            // creation. Publish sends just these to the directory, so a property added later under
            // another name stays out of the listing.
            room.MatchKeys.UnionWith(room.PropertiesListedInLobby);
            room.MatchKeys.UnionWith(room.Properties.Keys);
            created = true;
        }

        // The number is provisional: LastActorNumber moves on once the reply has been encoded, so
        // a refused join uses up no number and leaves a new room unregistered.
        var actor = new ServerActor(room.LastActorNumber + 1, session.UserId, session);
        Merge(actor.Properties, playerProperties);

        // The reply is built before the player is added: a room whose state no longer fits one message must refuse
        // the joiner cleanly rather than take it in as a player that never learnt it joined.
        byte[] reply;
        try
        {
            reply = WireCodec.Encode(JoinedReply(room, actor, created, rejoined: false, masterIfNone: actor.Number));
        }
        catch (ArgumentException e)
        {
            Log($"join of {session.UserId} to room {room.Name} refused: {e.Message}");
            Send(session, new JoinFailed { Code = ErrorCode.MessageTooLarge, Message = "the room's state is too large to join" });
            return;
        }

        // Registration waits until nothing can refuse the join any more, so a failed creation
        // neither leaves an empty room behind nor counts against the session's creation limit.
        if (created)
        {
            session.RoomsCreated.Enqueue(_clock.Now);
            _rooms[room.Name] = room;
            _roomOrder.Add(room);
            Log($"room {room.Name} created by {session.UserId}");
        }

        room.LastActorNumber = actor.Number;
        room.Actors[actor.Number] = actor;
        // NaN marks the room as not empty: an ordered comparison with NaN is false, so no elapsed
        // time computed from it can reach a limit.
        room.EmptySince = double.NaN;
        session.Room = room;
        session.Actor = actor;
        // The joiner becomes master when the room has none or when its master is inactive. The
        // reply encoded above already named it by the same rule, which is why the joiner needs no
        // MasterChanged.
        if (room.MasterActor == 0 || !room.Actors.TryGetValue(room.MasterActor, out var master) || !master.IsActive)
        {
            room.MasterActor = actor.Number;
        }

        // The reply goes first so that the client knows its room and actor number before the
        // cached messages arrive. The cache follows in order and on the same reliable channel,
        // because a buffered call needs the object that an earlier entry creates.
        SendBytes(session, reply, DeliveryChannel.Reliable);
        foreach (var cached in room.Cache)
        {
            SendBytes(session, cached.Bytes, DeliveryChannel.Reliable);
        }

        Broadcast(room, new PlayerJoined { Actor = ToData(room, actor) }, except: actor.Number);
        // The user id goes along so that the directory can tell this update from one that merely
        // changes the room's state.
        Publish(room, session.UserId);
    }

    /// <summary>Tells the directory (when there is one) how the room stands now.</summary>
    private void Publish(ServerRoom room, string? joinedUserId = null)
    {
        if (_options.Directory is not { } directory)
        {
            return;
        }

        var listed = new Dictionary<string, object?>(StringComparer.Ordinal);
        // Match keys whose property has been deleted are left out of the listing rather than sent
        // as null.
        foreach (var key in room.MatchKeys)
        {
            if (room.Properties.TryGetValue(key, out var value))
            {
                listed[key] = value;
            }
        }

        // A directory failure is logged and goes no further: the room on this node has already
        // changed, and the player's request must not fail because of the listing.
        try
        {
            // Actors.Count includes inactive players, whose seats stay taken until they expire.
            directory.Update(new Placement.RoomListing(_options.NodeId, room.Name, room.AppVersion, listed, room.Actors.Count, room.MaxPlayers,
                room.IsOpen, room.IsVisible, joinedUserId));
        }
        catch (Exception e)
        {
            Log($"directory update of room {room.Name} failed: {e.Message}");
        }
    }

    /// <summary>
    /// Gives a kept seat to a new connection: the actor keeps its number, properties and objects,
    /// and receives the cache entries it missed.
    /// </summary>
    private void OnRejoin(ServerSession session, Rejoin rejoin)
    {
        if (session.Room is not null)
        {
            Send(session, new JoinFailed { Code = ErrorCode.AlreadyInRoom, Message = "already in a room" });
            return;
        }

        // The seat must exist and belong to the same user and app version, and the token must
        // match the one given at joining. A missing token is compared as empty text. Each of these
        // failures gets the same answer, so the client cannot tell which check failed.
        if (!_rooms.TryGetValue(rejoin.RoomName ?? "", out var room) || !room.Actors.TryGetValue(rejoin.ActorNumber, out var actor)
            || actor.UserId != session.UserId || room.AppVersion != session.AppVersion
            || !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                System.Text.Encoding.UTF8.GetBytes(rejoin.Token ?? ""), System.Text.Encoding.UTF8.GetBytes(actor.RejoinToken)))
        {
            Send(session, new JoinFailed { Code = ErrorCode.NoMatchFound, Message = "no such player to rejoin: the room or its seat has gone" });
            return;
        }

        byte[] reply;
        // The reply is encoded before the old connection is touched, so a room too large to send
        // leaves the seat as it was.
        try
        {
            reply = WireCodec.Encode(JoinedReply(room, actor, created: false, rejoined: true, masterIfNone: actor.Number));
        }
        catch (ArgumentException e)
        {
            Log($"rejoin of {session.UserId} to room {room.Name} refused: {e.Message}");
            Send(session, new JoinFailed { Code = ErrorCode.MessageTooLarge, Message = "the room's state is too large to join" });
            return;
        }

        // The old connection may not have been noticed as lost yet: the new one takes the actor over.
        if (actor.Session is { } old)
        {
            // The old session is detached before it is closed. LeaveCurrentRoom then returns at
            // its first check for that session and cannot take the actor away from its new
            // connection.
            old.Room = null;
            old.Actor = null;
            Close(old, "replaced by a new connection of the same player");
        }

        actor.Session = session;
        session.Room = room;
        session.Actor = actor;
        room.EmptySince = double.NaN;
        var masterChanged = false;
        // The rejoiner becomes master when there is none or the current one is inactive. It also
        // enters this branch when it is master already, but then nothing changes and the others
        // are not told. With inactive master 1 and rejoining actor 3, masterChanged is true; with
        // master 3 it is false.
        if (room.MasterActor == 0 || !room.Actors.TryGetValue(room.MasterActor, out var master) || !master.IsActive || master == actor)
        {
            masterChanged = room.MasterActor != actor.Number;
            room.MasterActor = actor.Number;
        }

        Log($"{session.UserId} rejoined room {room.Name} as actor {actor.Number} from cache seq {rejoin.LastCacheSeq} of {room.LastCacheSeq}");
        SendBytes(session, reply, DeliveryChannel.Reliable);
        foreach (var cached in room.Cache)
        {
            // With LastCacheSeq 7 and cache entries 5, 6, 8 and 9, the client gets 8 and 9. Gaps
            // are normal, because destroying an object takes its entries out.
            if (cached.Seq > rejoin.LastCacheSeq)
            {
                SendBytes(session, cached.Bytes, DeliveryChannel.Reliable);
            }
        }

        Broadcast(room, new PlayerJoined { Actor = ToData(room, actor) }, except: actor.Number);
        // Sent after PlayerJoined, so the others see the actor as active before it becomes their
        // master. The rejoiner has read its role in the reply.
        if (masterChanged)
        {
            Broadcast(room, new MasterChanged { ActorNumber = actor.Number }, except: actor.Number);
        }
    }

    /// <summary>
    /// Describes the room as it will stand once the actor is in, although the callers attach the
    /// actor later. It changes nothing, so a failed encoding needs no undoing.
    /// </summary>
    private static Joined JoinedReply(ServerRoom room, ServerActor actor, bool created, bool rejoined, int masterIfNone)
    {
        // An active master other than this actor is kept; otherwise the answer is this actor or
        // masterIfNone. Both callers pass the actor's own number, which matches the choice they
        // make after encoding.
        var master = room.MasterActor != 0 && room.Actors.TryGetValue(room.MasterActor, out var m) && m.IsActive && m != actor
            ? room.MasterActor
            : room.MasterActor == actor.Number ? actor.Number : masterIfNone;
        // On a first join the actor is not in the room's table yet, on a rejoin it is, perhaps as
        // inactive. Leaving it out and appending it as active lists it exactly once in both cases.
        var actors = room.Actors.Values.Where(a => a != actor).Select(a => ToData(room, a)).Append(ToData(room, actor, active: true))
            .OrderBy(a => a.ActorNumber).ToArray();
        // LiveViewIds is filled for a rejoin because destroys are not cached: the client can
        // compare the list with its own objects to find those removed while it was away. The
        // rejoin token is empty in a room that keeps no seats.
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

    /// <summary>
    /// Takes the session's actor out of its room: removed, or (<paramref name="becomeInactive"/>, in a room that keeps
    /// players) kept inactive for the room's player time-to-live. A lost connection (<paramref name="notifyLeaver"/>
    /// false) keeps the actor's objects too, so that rejoining finds its bird; a player who left on purpose takes them.
    /// </summary>
    private void LeaveCurrentRoom(ServerSession session, bool becomeInactive, bool notifyLeaver)
    {
        // A session without a room is left alone, so a second call for the same session does
        // nothing.
        if (session.Room is not { } room || session.Actor is not { } actor)
        {
            return;
        }

        // Both directions of the link are cut before any broadcast, so the leaver is not sent its
        // own departure.
        session.Room = null;
        session.Actor = null;
        actor.Session = null;
        actor.InactiveSince = _clock.Now;
        var keepInactive = becomeInactive && room.PlayerTtlMs > 0;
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

        Broadcast(room, new PlayerLeft { ActorNumber = actor.Number, IsInactive = keepInactive });
        // The successor is chosen after the leaver has been detached, and removed where its seat
        // is not kept. The others hear of the departure first and of the new master second.
        if (room.MasterActor == actor.Number)
        {
            ReassignMaster(room);
        }

        // Inactive seats do not count here: a room with nobody connected starts its empty time
        // even while seats are being kept.
        if (room.ActiveCount == 0)
        {
            room.EmptySince = _clock.Now;
        }

        Publish(room);
        // The leaver is no longer reachable through the room, so its confirmation goes straight to
        // the session.
        if (notifyLeaver)
        {
            Send(session, new LeftRoom());
        }
    }

    /// <summary>
    /// Picks the first active actor, or 0 when there is none. With 0 no message goes out, and the
    /// next player to join or rejoin becomes master.
    /// </summary>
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
            Broadcast(room, new MasterChanged { ActorNumber = next });
        }
    }

    /// <summary>
    /// Gives up the seats of players who stayed away too long. The clock runs in seconds and the
    /// time-to-live in milliseconds: with 60000 ms a player inactive for 59.9 s stays and one at 60
    /// s goes.
    /// </summary>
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

        // Numbers are collected first and removed here, so the actor table does not change while
        // it is being enumerated. PlayerLeft goes out a second time for such a player, now with
        // IsInactive false, to say that the seat is gone.
        foreach (var number in expired ?? [])
        {
            room.Actors.Remove(number);
            RemoveObjectsOf(room, number);
            Broadcast(room, new PlayerLeft { ActorNumber = number, IsInactive = false });
        }

        if (expired is not null)
        {
            Publish(room);
        }
    }

    private void RemoveObjectsOf(ServerRoom room, int actorNumber)
    {
        // ToList copies the matches first, because RemoveObject changes the table being searched.
        // Room objects have owner 0 and so match no player's number.
        foreach (var obj in room.Objects.Values.Where(o => o.OwnerActor == actorNumber).ToList())
        {
            RemoveObject(room, obj);
            Broadcast(room, new Destroyed { ViewId = obj.ViewId });
        }
    }

    private void RemoveRoom(ServerRoom room)
    {
        _rooms.Remove(room.Name);
        _roomOrder.Remove(room);
        // The room is already gone from this node at this point, so a directory failure is logged
        // and does not bring it back.
        try
        {
            _options.Directory?.Remove(_options.NodeId, room.Name);
        }
        catch (Exception e)
        {
            Log($"directory removal of room {room.Name} failed: {e.Message}");
        }

        Log($"room {room.Name} removed");
    }

    private void OnSetRoomProperties(ServerSession session, ServerRoom room, ServerActor actor, SetRoomProperties set)
    {
        var changes = set.Properties ?? [];
        // The limits are tested against the table as it would be after the change, so a refused
        // request leaves the properties untouched.
        if (!ValidTable(changes) || !FitsTable(room.Properties, changes) || !FitsBytes(room.Properties, changes))
        {
            Refuse(session, ErrorCode.InvalidArgument, "invalid or too many room properties");
            return;
        }

        Merge(room.Properties, changes);
        // The sender gets this too. Changed keeps its null values, which tell clients to delete
        // those keys.
        Broadcast(room, new RoomPropertiesChanged { Changed = changes, SenderActor = actor.Number });
        if (changes.Keys.Any(room.MatchKeys.Contains))
        {
            Publish(room);
        }
    }

    /// <summary>
    /// A sliding window of 60 s: creation times are queued in order, so the oldest is at the front.
    /// With a limit of 3 and rooms made at 0, 10 and 20 s, a request at 59 s is refused; at 60 s
    /// the first entry drops out and the request passes. JoinHere adds the times.
    /// </summary>
    private bool MayCreateRoom(ServerSession session)
    {
        while (session.RoomsCreated.TryPeek(out var at) && _clock.Now - at >= 60)
        {
            session.RoomsCreated.Dequeue();
        }

        return session.RoomsCreated.Count < _options.RoomsCreatedPerMinute;
    }

    private void OnSetRoomState(ServerSession session, ServerRoom room, ServerActor actor, SetRoomState state)
    {
        if (room.MasterActor != actor.Number)
        {
            Refuse(session, ErrorCode.NotAllowed, "only the master client opens, closes, hides or resizes the room");
            return;
        }

        // A null MaxPlayers passes this test and, like the other null fields, leaves the current
        // value in place. Lowering the limit removes nobody; it just keeps the room full for
        // newcomers.
        if (state.MaxPlayers is < 0 or > 1000)
        {
            Refuse(session, ErrorCode.InvalidArgument, "max players must be 0 (no limit) to 1000");
            return;
        }

        room.IsOpen = state.IsOpen ?? room.IsOpen;
        room.IsVisible = state.IsVisible ?? room.IsVisible;
        room.MaxPlayers = state.MaxPlayers ?? room.MaxPlayers;
        Broadcast(room, new RoomStateChanged { IsOpen = room.IsOpen, IsVisible = room.IsVisible, MaxPlayers = room.MaxPlayers });
        Publish(room);
    }

    private void OnSetPlayerProperties(ServerSession session, ServerRoom room, ServerActor actor, SetPlayerProperties set)
    {
        var changes = set.Properties ?? [];
        // Players set their own properties; the master may set those of any active player.
        if (set.ActorNumber != actor.Number && room.MasterActor != actor.Number)
        {
            Refuse(session, ErrorCode.NotAllowed, "only the master client sets another player's properties");
            return;
        }

        if (!room.Actors.TryGetValue(set.ActorNumber, out var target) || !target.IsActive)
        {
            Refuse(session, ErrorCode.InvalidArgument, $"no player {set.ActorNumber} in the room");
            return;
        }

        if (!ValidTable(changes) || !FitsTable(target.Properties, changes) || !FitsBytes(target.Properties, changes))
        {
            Refuse(session, ErrorCode.InvalidArgument, "invalid or too many player properties");
            return;
        }

        Merge(target.Properties, changes);
        Broadcast(room, new PlayerPropertiesChanged { ActorNumber = target.Number, Changed = changes, SenderActor = actor.Number });
        if (set.ForwardToWebHook)
        {
            // The context names the player who made the change, and the target number says whose
            // properties changed; the two differ when the master sets another player's.
            Forward(_webHooks.ForwardPlayerPropertiesAsync(Context(room, actor), target.Number, changes, _shutdown.Token));
        }
    }

    private void OnRaiseEvent(ServerSession session, ServerRoom room, ServerActor actor, RaiseEvent raise)
    {
        // A number read from the wire can be cast to an enum without naming a member, so unknown
        // values are refused before the switch below.
        if (!Enum.IsDefined(raise.Receivers) || !Enum.IsDefined(raise.Caching))
        {
            Refuse(session, ErrorCode.InvalidArgument, "unknown receivers or caching option");
            return;
        }

        if (raise.Caching == EventCaching.AddToRoomCache && CacheFull(room))
        {
            Refuse(session, ErrorCode.LimitReached, "the room cache is full");
            return;
        }

        var cached = raise.Caching == EventCaching.AddToRoomCache;
        // A cached event takes the next sequence number, which AddToCache then records as the last
        // one used. An uncached event carries 0 and uses up no number.
        var message = new EventRaised { Code = raise.Code, Content = raise.Content, SenderActor = actor.Number, CacheSeq = cached ? room.LastCacheSeq + 1 : 0 };
        var bytes = WireCodec.Encode(message);
        if (cached)
        {
            // View id 0 ties the entry to no object: OnInstantiate accepts only ids above the
            // actor's number times the range, so RemoveObject will not sweep the event away. It is
            // cached whatever its receivers, so later joiners get even an event sent to the master
            // alone.
            AddToCache(room, new CachedMessage(message, bytes, 0, actor.Number, message.CacheSeq));
        }

        switch (raise.Receivers)
        {
            case EventReceivers.All:
                // No actor has number 0, so nobody is left out and the sender gets its own event
                // back.
                BroadcastBytes(room, bytes, except: 0, DeliveryChannel.Reliable);
                break;
            case EventReceivers.MasterClient:
                if (room.Actors.TryGetValue(room.MasterActor, out var master) && master.Session is { } masterSession)
                {
                    SendBytes(masterSession, bytes, DeliveryChannel.Reliable);
                }

                break;
            default:
                BroadcastBytes(room, bytes, except: actor.Number, DeliveryChannel.Reliable);
                break;
        }

        if (raise.ForwardToWebHook)
        {
            Forward(_webHooks.ForwardEventAsync(Context(room, actor), raise.Code, raise.Content, _shutdown.Token));
        }
    }

    private void OnInstantiate(ServerSession session, ServerRoom room, ServerActor actor, Instantiate instantiate)
    {
        // Each actor has its own block of view ids, so clients can choose ids without asking the
        // server. If the range were 1000, actor 3 could use 3001 to 3999; 3000 itself is refused.
        var low = actor.Number * ServerRoom.ViewIdRange;
        if (instantiate.ViewId <= low || instantiate.ViewId >= low + ServerRoom.ViewIdRange || room.Objects.ContainsKey(instantiate.ViewId))
        {
            Refuse(session, ErrorCode.InvalidArgument, $"view id {instantiate.ViewId} is taken or outside this player's range");
            return;
        }

        if (string.IsNullOrEmpty(instantiate.TemplateName) || instantiate.TemplateName.Length > 128)
        {
            Refuse(session, ErrorCode.InvalidArgument, "a template name is 1 to 128 characters");
            return;
        }

        if (instantiate.IsRoomObject && room.MasterActor != actor.Number)
        {
            Refuse(session, ErrorCode.NotAllowed, "only the master client creates room objects");
            return;
        }

        // Each object also takes a cache entry, so a full cache stops new objects even when their
        // number is within the limit.
        if (room.Objects.Count >= _options.MaxObjectsPerRoom || CacheFull(room))
        {
            Refuse(session, ErrorCode.LimitReached, "the room holds too many objects");
            return;
        }

        var obj = new ServerObject
        {
            ViewId = instantiate.ViewId,
            TemplateName = instantiate.TemplateName,
            OwnerActor = instantiate.IsRoomObject ? 0 : actor.Number,
            CreatorActor = actor.Number,
            Position = instantiate.Position,
            Rotation = instantiate.Rotation,
            Data = instantiate.Data,
        };
        // A room object is owned by 0 but keeps an id from its creator's block, so ownership must
        // be read from OwnerActor and not worked out from the view id.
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
            ServerTime = _clock.Now,
            CacheSeq = room.LastCacheSeq + 1,
        };
        var bytes = WireCodec.Encode(message);
        // Storing the view id with the entry lets RemoveObject find it, so a later joiner is not
        // sent an object that has been destroyed.
        AddToCache(room, new CachedMessage(message, bytes, obj.ViewId, actor.Number, message.CacheSeq));
        BroadcastBytes(room, bytes, except: actor.Number, DeliveryChannel.Reliable);
    }

    private void OnDestroy(ServerSession session, ServerRoom room, ServerActor actor, Destroy destroy)
    {
        if (!room.Objects.TryGetValue(destroy.ViewId, out var obj))
        {
            Refuse(session, ErrorCode.NoSuchObject, $"no object {destroy.ViewId}");
            return;
        }

        // Players destroy what they own, and the master destroys room objects. Being master gives
        // no right here over another player's object.
        var allowed = obj.OwnerActor == actor.Number || (obj.OwnerActor == 0 && room.MasterActor == actor.Number);
        if (!allowed)
        {
            Refuse(session, ErrorCode.NotAllowed, $"object {destroy.ViewId} belongs to someone else");
            return;
        }

        RemoveObject(room, obj);
        Broadcast(room, new Destroyed { ViewId = obj.ViewId }, except: actor.Number);
    }

    private void OnDestroyAll(ServerSession session, ServerRoom room, ServerActor actor)
    {
        if (room.MasterActor != actor.Number)
        {
            Refuse(session, ErrorCode.NotAllowed, "only the master client destroys all objects");
            return;
        }

        // The copy is needed because RemoveObject changes the table. The master gets no Destroyed
        // messages, having asked for the removal itself.
        foreach (var obj in room.Objects.Values.ToList())
        {
            RemoveObject(room, obj);
            Broadcast(room, new Destroyed { ViewId = obj.ViewId }, except: actor.Number);
        }
    }

    private void OnRpc(ServerSession session, ServerRoom room, ServerActor actor, Rpc rpc)
    {
        if (!room.Objects.ContainsKey(rpc.ViewId))
        {
            Refuse(session, ErrorCode.NoSuchObject, $"no object {rpc.ViewId}");
            return;
        }

        if (string.IsNullOrEmpty(rpc.Method) || rpc.Method.Length > 64 || !Enum.IsDefined(rpc.Target))
        {
            Refuse(session, ErrorCode.InvalidArgument, "a call needs a method name (1 to 64 characters) and a known target");
            return;
        }

        // Buffered calls are also kept for later joiners, so they need room in the cache and a
        // sequence number; other calls carry 0.
        var buffered = rpc.Target is RpcTarget.AllBuffered or RpcTarget.OthersBuffered or RpcTarget.AllBufferedViaServer;
        if (buffered && CacheFull(room))
        {
            Refuse(session, ErrorCode.LimitReached, "the room cache is full");
            return;
        }

        var message = new RpcCalled
        {
            ViewId = rpc.ViewId,
            Method = rpc.Method,
            Args = rpc.Args,
            SenderActor = actor.Number,
            ServerTime = _clock.Now,
            CacheSeq = buffered ? room.LastCacheSeq + 1 : 0,
        };
        var bytes = WireCodec.Encode(message);
        if (buffered)
        {
            // The call is filed under its object's view id, so destroying the object also drops
            // its buffered calls. A joiner would otherwise get calls for an object it was never
            // sent.
            AddToCache(room, new CachedMessage(message, bytes, rpc.ViewId, actor.Number, message.CacheSeq));
        }

        switch (rpc.Target)
        {
            // The ViaServer targets return the call to its sender as well, in the server's order.
            case RpcTarget.AllViaServer or RpcTarget.AllBufferedViaServer:
                BroadcastBytes(room, bytes, except: 0, DeliveryChannel.Reliable);
                break;
            case RpcTarget.MasterClient:
                // A master that calls itself gets nothing back, unlike an event raised for the
                // master, which does return to it.
                if (room.MasterActor != actor.Number && room.Actors.TryGetValue(room.MasterActor, out var master) && master.Session is { } masterSession)
                {
                    SendBytes(masterSession, bytes, DeliveryChannel.Reliable);
                }

                break;
            default:
                // The remaining targets leave the sender out. AllBuffered therefore does not come
                // back to its caller, while AllBufferedViaServer does.
                BroadcastBytes(room, bytes, except: actor.Number, DeliveryChannel.Reliable);
                break;
        }
    }

    private void OnStateWrite(ServerSession session, ServerRoom room, ServerActor actor, StateWrite state)
    {
        if (!room.Objects.TryGetValue(state.ViewId, out var obj))
        {
            // Normal for a moment after a destroy: the stream may still be in flight.
            return;
        }

        if (room.ControllerOf(obj) != actor.Number)
        {
            Refuse(session, ErrorCode.NotAllowed, $"state of object {state.ViewId} refused: only its controller writes it");
            return;
        }

        // A NaN or infinite send time is stopped here, so receivers can calculate with the time
        // they are sent. Missing values count as zero values.
        if ((state.Values?.Length ?? 0) > _options.MaxStateValues || !double.IsFinite(state.SendTime))
        {
            Refuse(session, ErrorCode.InvalidArgument, "state refused: too many values or a bad send time");
            return;
        }

        var bytes = WireCodec.Encode(new StateRelay { ViewId = state.ViewId, SendTime = state.SendTime, Values = state.Values, SenderActor = actor.Number });
        // State is relayed unreliably and not cached, so a lost update is not sent again and a new
        // joiner sees an object's state from the next write on.
        BroadcastBytes(room, bytes, except: actor.Number, DeliveryChannel.Unreliable);
    }

    private void OnLoadLevel(ServerSession session, ServerRoom room, ServerActor actor, LoadLevel load)
    {
        if (room.MasterActor != actor.Number)
        {
            Refuse(session, ErrorCode.NotAllowed, "only the master client sets the room's level");
            return;
        }

        if (string.IsNullOrEmpty(load.Level) || load.Level.Length > 128)
        {
            Refuse(session, ErrorCode.InvalidArgument, "a level name is 1 to 128 characters");
            return;
        }

        // The level is kept on the room, so JoinedReply can give it to players who arrive after
        // this broadcast.
        room.Level = load.Level;
        Broadcast(room, new LevelLoaded { Level = load.Level }, except: actor.Number);
    }

    private void OnCloseConnection(ServerSession session, ServerRoom room, ServerActor actor, CloseConnection close)
    {
        if (room.MasterActor != actor.Number)
        {
            Refuse(session, ErrorCode.NotAllowed, "only the master client closes other players' connections");
            return;
        }

        // The target must be someone else with a live connection; an inactive player has no
        // session to close.
        if (close.ActorNumber == actor.Number || !room.Actors.TryGetValue(close.ActorNumber, out var target) || target.Session is not { } targetSession)
        {
            Refuse(session, ErrorCode.InvalidArgument, $"no other player {close.ActorNumber} in the room");
            return;
        }

        Close(targetSession, "connection closed by the master client");
    }

    /// <summary>
    /// Removes the object together with its creation message and buffered calls. Sequence numbers
    /// are not reused, so the gaps do not disturb a replay. Telling the clients is left to the
    /// caller.
    /// </summary>
    private void RemoveObject(ServerRoom room, ServerObject obj)
    {
        room.Objects.Remove(obj.ViewId);
        room.Cache.RemoveAll(c =>
        {
            if (c.ViewId != obj.ViewId)
            {
                return false;
            }

            // The byte total is lowered inside the predicate, which RemoveAll runs once per entry,
            // so it stays equal to the sum of the entries kept.
            room.CacheBytes -= c.Bytes.Length;
            return true;
        });
    }

    /// <summary>
    /// The caller must pass an entry numbered LastCacheSeq + 1 and must have checked CacheFull
    /// first. List, byte total and last number change together here.
    /// </summary>
    private static void AddToCache(ServerRoom room, CachedMessage entry)
    {
        room.LastCacheSeq = entry.Seq;
        room.Cache.Add(entry);
        room.CacheBytes += entry.Bytes.Length;
    }

    /// <summary>
    /// Asks whether the cache is full now, not whether the next entry fits. With a limit of 1000
    /// bytes and 990 held, an entry of 50 is still taken, bringing it to 1040, and the one after is
    /// refused.
    /// </summary>
    private bool CacheFull(ServerRoom room) =>
        room.Cache.Count >= _options.MaxRoomCache || room.CacheBytes >= _options.MaxRoomCacheBytes;

    /// <summary>
    /// The message is encoded once and the same bytes go to each receiver. The default of 0 for
    /// except leaves nobody out.
    /// </summary>
    private void Broadcast(ServerRoom room, ServerMessage message, int except = 0) =>
        BroadcastBytes(room, WireCodec.Encode(message), except, DeliveryChannel.Reliable);

    private void BroadcastBytes(ServerRoom room, byte[] bytes, int except, DeliveryChannel channel)
    {
        foreach (var actor in room.Actors.Values)
        {
            // Inactive players have no session and are passed over; they catch up from the cache
            // when they rejoin.
            if (actor.Number != except && actor.Session is { } session)
            {
                SendBytes(session, bytes, channel);
            }
        }
    }

    /// <summary>
    /// The room does not wait for the game server. The continuation reads the exception of a failed
    /// call and logs it; a cancelled call, as at shutdown, is not logged.
    /// </summary>
    private void Forward(Task task) =>
        _ = task.ContinueWith(
            t => Log($"web hook failed: {t.Exception?.GetBaseException().Message}"),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);

    private static WebHookContext Context(ServerRoom room, ServerActor actor) =>
        new(room.Name, actor.Number, actor.UserId, room.AppVersion);

    /// <summary>
    /// User ids are blanked unless the room publishes them. The active flag overrides the actor's
    /// own status for a player whose session is not attached yet.
    /// </summary>
    private static ActorData ToData(ServerRoom room, ServerActor actor, bool active = false) => new()
    {
        ActorNumber = actor.Number,
        UserId = room.PublishUserId ? actor.UserId : "",
        Properties = actor.Properties,
        IsInactive = !active && !actor.IsActive,
    };

    /// <summary>
    /// Counts the keys that would be added; overwritten keys take no extra place, and deletions in
    /// the same change are not subtracted. With 48 entries, a limit of 50 and a change of two new
    /// keys, one overwrite and one delete, the sum is 50 and passes.
    /// </summary>
    private bool FitsTable(Dictionary<string, object?> table, Dictionary<string, object?> changes) =>
        table.Count + changes.Count(c => c.Value is not null && !table.ContainsKey(c.Key)) <= _options.MaxPropertiesPerTable;

    /// <summary>Whether the table, with the changes merged, stays within the byte limit of one property table.</summary>
    private bool FitsBytes(Dictionary<string, object?> table, Dictionary<string, object?>? changes = null)
    {
        var merged = table;
        if (changes is not null)
        {
            // The merge is tried on a copy, so asking the question does not change the live table.
            merged = new Dictionary<string, object?>(table, StringComparer.Ordinal);
            Merge(merged, changes);
        }

        // A table that cannot be encoded counts as one that does not fit, so the caller refuses it
        // instead of failing later in a broadcast.
        try
        {
            return WireCodec.EncodeValue(merged).Length <= _options.MaxPropertyTableBytes;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Checks the number of entries and that keys are 1 to 64 characters long. Null values count as
    /// entries here, since they are still part of the request.
    /// </summary>
    private bool ValidTable(Dictionary<string, object?> table) =>
        table.Count <= _options.MaxPropertiesPerTable && table.Keys.All(k => !string.IsNullOrEmpty(k) && k.Length <= 64);

    /// <summary>
    /// A null value deletes its key, so null is not stored by a merge. Merging {a: null, c: 3} into
    /// {a: 1, b: 2} leaves {b: 2, c: 3}.
    /// </summary>
    private static void Merge(Dictionary<string, object?> table, Dictionary<string, object?> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                table.Remove(key);
            }
            else
            {
                table[key] = value;
            }
        }
    }
}
