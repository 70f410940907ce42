/*
 * Applies server messages to the client's state and raises the matching events. Handle deals with
 * the session itself (handshake, join, redirect, leave) and passes what remains to HandleInRoom,
 * which updates the current room, its players and its objects. OnJoined builds the Room that those
 * later messages change. State is written before the event is raised, so a handler already reads
 * the new values. Nothing here takes a lock, so messages must be handled one at a time, in the
 * order received.
 */
using Rooms.Wire;

namespace Rooms.Client;

/// <summary>How <see cref="RoomClient"/> handles what the server sends.</summary>
public sealed partial class RoomClient
{
    private void Handle(ServerMessage message)
    {
        switch (message)
        {
            case Welcome welcome:
                PinWelcomedKey();
                // The state tells which connect this welcome completes: the first, a reconnect to
                // the same room, or a redirect. Only the first raises Connected here, so the game
                // sees a single connect.
                if (State == ClientState.Authenticating)
                {
                    State = ClientState.ConnectedToMaster;
                    LocalPlayer.UserId = welcome.UserId;
                    _serverClock.Seed(welcome.ServerTime, _clock.Now);
                    // Negative infinity makes the time since the last ping infinite, so any ping
                    // interval counts as elapsed when the timers run.
                    _lastPingAt = double.NegativeInfinity;
                    RunTimers();
                    Connected?.Invoke();
                }
                else if (State == ClientState.Reconnecting)
                {
                    OnReconnectWelcome();
                }
                else if (Redirecting)
                {
                    _serverClock.Seed(welcome.ServerTime, _clock.Now);
                    OnRedirectWelcome();
                }

                break;
            case ServerHello serverHello:
                // A hello counts only while a handshake is in progress; at any other time it is
                // ignored.
                if (State == ClientState.Authenticating || (State == ClientState.Reconnecting && _phase == ReconnectPhase.Authenticating) || Redirecting)
                {
                    OnServerHello(serverHello);
                }

                break;
            case Pong pong:
                _serverClock.Add(pong.ClientTime, pong.ServerTime, _clock.Now);
                break;
            case ErrorReply error:
                ErrorReceived?.Invoke(error.Code, error.Message ?? "");
                break;
            // This case must stand before the general one: while reconnecting, a refusal ends in
            // OnRejoinRefused and does not raise JoinRoomFailed here.
            case JoinFailed failed when State == ClientState.Reconnecting:
                OnRejoinRefused(failed.Message ?? "");
                break;
            case JoinFailed failed:
                _redirectRoom = null;
                _pendingJoin = null;
                // Only a client still joining falls back to ConnectedToMaster; in another state
                // the failure is reported but the state stays.
                if (State == ClientState.Joining)
                {
                    State = ClientState.ConnectedToMaster;
                }

                JoinRoomFailed?.Invoke(failed.Code, failed.Message ?? "");
                break;
            // A rejoin reply must name the current room and the same actor number. One that does
            // not match, say for actor 4 when this client is actor 3, is dropped here and never
            // reaches the plain Joined case, which would replace the room and clear its objects.
            case Joined { Rejoined: true } joined:
                if (State == ClientState.Reconnecting && _phase == ReconnectPhase.AwaitingRoom && CurrentRoom?.Name == joined.Room?.Name
                    && joined.LocalActorNumber == LocalPlayer.ActorNumber)
                {
                    OnRejoined(joined);
                }

                break;
            case Joined joined:
                _redirectRoom = null;
                _pendingJoin = null;
                OnJoined(joined);
                break;
            case Redirect redirect:
                OnRedirect(redirect);
                break;
            case WebRpcAnswer answer:
                WebRpcAnswered?.Invoke(new WebRpcResponse(answer.Name ?? "", answer.ReturnCode, answer.DebugMessage ?? "", answer.Data));
                break;
            // The type is qualified because LeftRoom alone names this class's event. The event
            // comes last, so a handler can start matchmaking from ConnectedToMaster.
            case Wire.LeftRoom:
                ClearRoom();
                State = ClientState.ConnectedToMaster;
                LeftRoom?.Invoke();
                break;
            default:
                // Room messages can still arrive between asking to leave and the server's
                // confirmation, so Leaving counts too. CurrentRoom must be set in these states;
                // otherwise the message is dropped.
                if (InRoom || State == ClientState.Leaving)
                {
                    HandleInRoom(CurrentRoom!, message);
                }

                break;
        }
    }

    private void OnJoined(Joined joined)
    {
        var data = joined.Room;
        var room = new Room(this, data.Name)
        {
            OpenFlag = data.IsOpen,
            VisibleFlag = data.IsVisible,
            MaxPlayerCount = data.MaxPlayers,
            PropertiesListedInLobby = data.PropertiesListedInLobby ?? [],
            MasterClientId = data.MasterActor,
            Level = data.Level ?? "",
            PublishUserId = data.PublishUserId,
        };
        Merge(room.Properties, data.Properties ?? []);
        LocalPlayer.ActorNumber = joined.LocalActorNumber;
        LocalPlayer.IsInactive = false;
        foreach (var actor in joined.Actors ?? [])
        {
            // The local player keeps its one Player instance across rooms, so references to it
            // stay good. Its properties are cleared first, or keys from an earlier room would
            // survive the merge.
            if (actor.ActorNumber == joined.LocalActorNumber)
            {
                LocalPlayer.Properties.Clear();
                Merge(LocalPlayer.Properties, actor.Properties ?? []);
                room.PlayersByNumber[actor.ActorNumber] = LocalPlayer;
                continue;
            }

            room.PlayersByNumber[actor.ActorNumber] = ToPlayer(actor);
        }

        // Objects, view numbering and the cache position belong to one room, so they start over
        // before JoinedRoom handlers can create anything.
        _objects.Clear();
        _nextViewId = 0;
        _lastCacheSeq = 0;
        _rejoinToken = joined.RejoinToken ?? "";
        _playerTtlSeconds = joined.PlayerTtlMs / 1000.0;
        CurrentRoom = room;
        State = ClientState.Joined;
        JoinedRoom?.Invoke();
        // Runs after JoinedRoom, so the game knows the room before it is asked to load.
        // LoadedLevel is set before the event, so the same level named again asks for no second
        // load.
        if (room.Level.Length > 0 && room.Level != LoadedLevel)
        {
            LoadedLevel = room.Level;
            LevelLoadRequested?.Invoke(room.Level);
        }
    }

    private void HandleInRoom(Room room, ServerMessage message)
    {
        switch (message)
        {
            case PlayerJoined joined when joined.Actor is not null:
                {
                    var player = ToPlayer(joined.Actor);
                    // An actor number already in the table gets a new Player object, and the one
                    // held before is no longer updated.
                    room.PlayersByNumber[player.ActorNumber] = player;
                    PlayerEnteredRoom?.Invoke(player);
                    break;
                }

            case PlayerLeft left:
                if (room.PlayersByNumber.TryGetValue(left.ActorNumber, out var leaver))
                {
                    // An inactive player keeps its entry: with actors 1, 2 and 3, when 2 goes
                    // inactive Players still holds three but PlayerCount gives 2. PlayerLeftRoom
                    // is raised either way, and IsInactive tells the cases apart.
                    if (left.IsInactive)
                    {
                        leaver.IsInactive = true;
                    }
                    else
                    {
                        room.PlayersByNumber.Remove(left.ActorNumber);
                    }

                    PlayerLeftRoom?.Invoke(leaver);
                }

                break;
            case MasterChanged master:
                // Room objects take their controller from this number, so control moves at once,
                // even if the new master is not a known player and no event is raised.
                room.MasterClientId = master.ActorNumber;
                if (FindPlayer(master.ActorNumber) is { } newMaster)
                {
                    MasterClientSwitched?.Invoke(newMaster);
                }

                break;
            case RoomPropertiesChanged changed:
                {
                    var changes = changed.Changed ?? [];
                    Merge(room.Properties, changes);
                    RoomPropertiesUpdated?.Invoke(changes);
                    break;
                }

            case RoomStateChanged state:
                room.OpenFlag = state.IsOpen;
                room.VisibleFlag = state.IsVisible;
                room.MaxPlayerCount = state.MaxPlayers;
                RoomStateUpdated?.Invoke();
                break;
            case PlayerPropertiesChanged changed:
                if (FindPlayer(changed.ActorNumber) is { } target)
                {
                    var changes = changed.Changed ?? [];
                    Merge(target.Properties, changes);
                    PlayerPropertiesUpdated?.Invoke(target, changes);
                }

                break;
            case EventRaised raised:
                NoteCacheSeq(raised.CacheSeq);
                EventReceived?.Invoke(new EventData(raised.Code, raised.Content, raised.SenderActor));
                break;
            case Instantiated created:
                NoteCacheSeq(created.CacheSeq);
                // A repeated view id is ignored, which keeps the existing object with its
                // subscribers and last state.
                if (!_objects.ContainsKey(created.ViewId))
                {
                    var obj = AddObject(created.ViewId, created.TemplateName ?? "", created.OwnerActor, created.CreatorActor,
                        created.Position, created.Rotation, created.Data);
                    ObjectInstantiated?.Invoke(obj);
                }

                break;
            case Destroyed destroyed:
                if (_objects.TryGetValue(destroyed.ViewId, out var gone))
                {
                    RemoveObject(gone);
                }

                break;
            case RpcCalled call:
                // The cache number is noted even when the target object is unknown and the call is
                // dropped.
                NoteCacheSeq(call.CacheSeq);
                if (_objects.TryGetValue(call.ViewId, out var callTarget))
                {
                    DeliverRpc(callTarget, new RpcCall(callTarget, call.Method ?? "", call.Args ?? [], call.SenderActor, call.ServerTime));
                }

                break;
            case StateRelay state:
                if (_objects.TryGetValue(state.ViewId, out var streamed))
                {
                    var update = new StateUpdate(state.Values ?? [], state.SendTime, state.SenderActor);
                    // RaiseState stores LastState and notifies the object's own subscribers before
                    // the client-wide event passes on the same update.
                    streamed.RaiseState(update);
                    StateReceived?.Invoke(streamed, update);
                }

                break;
            case LevelLoaded level:
                room.Level = level.Level ?? "";
                if (room.Level.Length > 0 && room.Level != LoadedLevel)
                {
                    LoadedLevel = room.Level;
                    LevelLoadRequested?.Invoke(room.Level);
                }

                break;
        }
    }

    /// <summary>
    /// Only for remote players; OnJoined handles the local actor itself, so isLocal is false.
    /// </summary>
    private Player ToPlayer(ActorData actor)
    {
        var player = new Player(this, actor.ActorNumber, actor.UserId ?? "", isLocal: false) { IsInactive = actor.IsInactive };
        Merge(player.Properties, actor.Properties ?? []);
        return player;
    }
}
