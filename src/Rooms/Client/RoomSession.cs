/*
 * Tracks one client's matchmaking and room membership as a small state machine driven from two
 * sides. Public operations check State or InRoom, change the local copy where they can, and send a
 * message. The IConnectionSession callbacks bring the service's answers back, and HandleInRoom
 * applies each room message before raising its event. State is computed from the connection's
 * state plus Phase, so neither alone says whether an operation is allowed. OnJoined builds a new
 * Room, OnRejoined updates the existing one and returns its notifications for the caller to run,
 * and ClearRoom ends membership.
 */
using Rooms.Wire;

namespace Rooms.Client;

/// <summary>
/// A client's standing with the rooms of the service, over its <see cref="RoomConnection"/>: matchmaking, the room
/// it is in (properties, open and visible flags, level), its players and their properties, the local player, events,
/// networked objects with their calls and state streams (its <see cref="ObjectRegistry"/>), web calls, and the
/// notifications of all of these. After a
/// lost connection it brings its copy of the room up to date from the rejoin's answer. Each operation answers false
/// when it cannot be sent.
/// </summary>
internal sealed class RoomSession : IConnectionSession
{
    private readonly RoomConnection _connection;
    /// <summary>
    /// Join request still waiting for its outcome. It is kept after sending so that JoinFor can
    /// hand it out again with placement data; a join, a failure or a close sets it to null.
    /// </summary>
    private JoinRandomOrCreate? _pendingJoin;
    /// <summary>
    /// Empty means there is nothing to rejoin with, which makes Seat null.
    /// </summary>
    private string _rejoinToken = "";
    private double _playerTtlSeconds;
    /// <summary>
    /// Highest cache sequence seen in this room. It goes into the rejoin ticket, so it must restart
    /// at 0 for each newly joined room.
    /// </summary>
    private long _lastCacheSeq;

    public RoomSession(RoomConnection connection)
    {
        _connection = connection;
        LocalPlayer = new Player(this, 0, "", isLocal: true);
        Objects = new ObjectRegistry(this, connection);
    }

    /// <summary>
    /// Changes only through join, leave and their outcomes. A dropped link leaves it alone, which
    /// is how a reconnecting client still knows whether it was joined or leaving.
    /// </summary>
    public RoomPhase Phase { get; private set; }

    /// <summary>Where the client stands, the connection's state and the room's together.</summary>
    public ClientState State => _connection.State switch
    {
        LinkState.Connecting => ClientState.Connecting,
        LinkState.Authenticating => ClientState.Authenticating,
        LinkState.Redirecting => ClientState.Joining,
        LinkState.Reconnecting => Phase == RoomPhase.Leaving ? ClientState.Leaving : ClientState.Reconnecting,
        LinkState.Ready => Phase switch
        {
            RoomPhase.Joining => ClientState.Joining,
            RoomPhase.Joined => ClientState.Joined,
            RoomPhase.Leaving => ClientState.Leaving,
            _ => ClientState.ConnectedToMaster,
        },
        _ => ClientState.Disconnected,
    };

    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.Joined;

    /// <summary>
    /// The `or` belongs to the pattern and binds before `&amp;&amp;`, so both states need a
    /// CurrentRoom. A client that is reconnecting without a room is therefore not in one, and a
    /// client that is leaving already counts as outside.
    /// </summary>
    public bool InRoom => State is ClientState.Joined or ClientState.Reconnecting && CurrentRoom is not null;

    public Room? CurrentRoom { get; private set; }

    /// <summary>
    /// One instance serves the whole session and is placed in each room's player table, so
    /// references to it stay valid across rooms. Its ActorNumber is 0 while outside a room.
    /// </summary>
    public Player LocalPlayer { get; }

    /// <summary>
    /// Builds a new array on each read. Inactive players are left out here, although they stay in
    /// PlayersByNumber and FindPlayer still returns them.
    /// </summary>
    public Player[] PlayerList => CurrentRoom?.PlayersByNumber.Values.Where(p => !p.IsInactive).ToArray() ?? [];

    public bool IsMasterClient => LocalPlayer.IsMasterClient;

    /// <summary>The networked objects of the room, with their calls and state streams.</summary>
    public ObjectRegistry Objects { get; }

    /// <summary>
    /// Last level this client asked to load, as opposed to Room.Level, which is the room's. Leaving
    /// a room does not reset it, so joining a room with the same level raises no new load request.
    /// </summary>
    public string LoadedLevel { get; private set; } = "";

    public double ServerTime => _connection.ServerTime;

    /// <summary>
    /// Non-null only with a room, a token and a positive time to live; with a time to live of 0 no
    /// ticket is offered. It is built on each read, so it carries the latest cache sequence.
    /// </summary>
    public RejoinTicket? Seat => CurrentRoom is { } room && _rejoinToken.Length > 0 && _playerTtlSeconds > 0
        ? new RejoinTicket(room.Name, LocalPlayer.ActorNumber, _rejoinToken, _lastCacheSeq, _playerTtlSeconds)
        : null;

    public event Action? JoinedRoom;

    public event Action<ErrorCode, string>? JoinRoomFailed;

    public event Action? LeftRoom;

    public event Action<Player>? PlayerEnteredRoom;

    /// <summary>
    /// Also raised for a player who only became inactive; IsInactive on the argument tells the two
    /// cases apart.
    /// </summary>
    public event Action<Player>? PlayerLeftRoom;

    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesUpdated;

    public event Action? RoomStateUpdated;

    public event Action<Player, IReadOnlyDictionary<string, object?>>? PlayerPropertiesUpdated;

    public event Action<Player>? MasterClientSwitched;

    public event Action<EventData>? EventReceived;

    public event Action<string>? LevelLoadRequested;

    public event Action<WebRpcResponse>? WebRpcAnswered;

    public event Action<ErrorCode, string>? ErrorReceived;

    /// <summary>
    /// Actor number 0 marks a player outside any room, so it matches nobody.
    /// </summary>
    public Player? FindPlayer(int actorNumber) =>
        actorNumber == 0 ? null : CurrentRoom?.PlayersByNumber.GetValueOrDefault(actorNumber);

    public bool JoinRandomOrCreateRoom(IReadOnlyDictionary<string, object?>? expectedCustomRoomProperties, RoomOptions? roomOptions)
    {
        // Phase becomes Joining below, so a second call made before the first is answered is
        // refused here as well.
        if (State != ClientState.ConnectedToMaster)
        {
            return false;
        }

        var options = roomOptions ?? new RoomOptions();
        Phase = RoomPhase.Joining;
        // The property tables are copied, so later changes to the caller's dictionaries do not
        // alter a request that may be handed out again. A null PlayerTtl is sent as -1, which
        // keeps it distinct from an explicit 0.
        _pendingJoin = new JoinRandomOrCreate
        {
            ExpectedProperties = expectedCustomRoomProperties is null ? null : Copy(expectedCustomRoomProperties),
            Options = new RoomOptionsData
            {
                Name = options.Name,
                IsOpen = options.IsOpen,
                IsVisible = options.IsVisible,
                MaxPlayers = options.MaxPlayers,
                CustomProperties = Copy(options.CustomRoomProperties),
                PropertiesListedInLobby = options.CustomRoomPropertiesForLobby,
                PublishUserId = options.PublishUserId,
                PlayerTtlMs = options.PlayerTtl ?? -1,
                EmptyRoomTtlMs = options.EmptyRoomTtl,
            },
            PlayerProperties = Copy(LocalPlayer.Properties),
        };
        _connection.Send(_pendingJoin);
        return true;
    }

    public bool LeaveRoom(bool becomeInactive)
    {
        if (!InRoom)
        {
            return false;
        }

        // Only the phase changes here. CurrentRoom stays until the service confirms with
        // Wire.LeftRoom, so room messages arriving in between still have a room to apply to.
        Phase = RoomPhase.Leaving;
        _connection.Send(new LeaveRoom { BecomeInactive = becomeInactive });
        return true;
    }

    public bool SetRoomProperties(IReadOnlyDictionary<string, object?> properties)
    {
        if (CurrentRoom is not { } room || !InRoom)
        {
            return false;
        }

        var changes = Copy(properties);
        // Applied locally at once, so the caller reads its own change without waiting for an
        // answer. This path raises no RoomPropertiesUpdated. The same copied table is then sent.
        Merge(room.Properties, changes);
        _connection.Send(new SetRoomProperties { Properties = changes });
        return true;
    }

    public bool SetRoomState(bool? isOpen, bool? isVisible, int? maxPlayers)
    {
        if (CurrentRoom is not { } room || !InRoom)
        {
            return false;
        }

        // Null means "leave as is", both here and in the message, so changing one setting does not
        // overwrite the other two.
        room.OpenFlag = isOpen ?? room.OpenFlag;
        room.VisibleFlag = isVisible ?? room.VisibleFlag;
        room.MaxPlayerCount = maxPlayers ?? room.MaxPlayerCount;
        _connection.Send(new SetRoomState { IsOpen = isOpen, IsVisible = isVisible, MaxPlayers = maxPlayers });
        return true;
    }

    /// <summary>
    /// Outside a room only the local player can be changed, and nothing is sent: the values wait in
    /// LocalPlayer.Properties and travel with the next join. Inside a room a player may change its
    /// own properties, and the master client those of others.
    /// </summary>
    public bool SetPlayerProperties(Player player, IReadOnlyDictionary<string, object?> properties, bool forwardToWebHook)
    {
        var changes = Copy(properties);
        if (!InRoom)
        {
            if (!player.IsLocal)
            {
                return false;
            }

            Merge(player.Properties, changes);
            return true;
        }

        if (!player.IsLocal && !IsMasterClient)
        {
            return false;
        }

        Merge(player.Properties, changes);
        _connection.Send(new SetPlayerProperties { ActorNumber = player.ActorNumber, Properties = changes, ForwardToWebHook = forwardToWebHook });
        return true;
    }

    public bool RaiseEvent(byte code, object? content, RaiseEventOptions? options)
    {
        if (!InRoom)
        {
            return false;
        }

        options ??= RaiseEventOptions.Default;
        _connection.Send(new RaiseEvent
        {
            Code = code,
            Content = content,
            Receivers = options.Receivers,
            Caching = options.CachingOption,
            ForwardToWebHook = options.ForwardToWebHook,
        });
        return true;
    }

    public void LoadLevel(string level)
    {
        // Recorded before anything else, so a later LevelLoaded message naming the same level is
        // ignored by FollowLevel and does not load it twice.
        LoadedLevel = level;
        // Only the master client moves the whole room. For others, and outside a room, the load
        // stays local, but LevelLoadRequested is raised either way.
        if (InRoom && IsMasterClient)
        {
            CurrentRoom!.Level = level;
            _connection.Send(new LoadLevel { Level = level });
        }

        LevelLoadRequested?.Invoke(level);
    }

    public bool CloseConnection(Player player)
    {
        if (!InRoom || !IsMasterClient || player.IsLocal)
        {
            return false;
        }

        // The player table is not touched here; the player is taken out when a PlayerLeft message
        // arrives.
        _connection.Send(new CloseConnection { ActorNumber = player.ActorNumber });
        return true;
    }

    public bool WebRpc(string name, object? payload)
    {
        // While coming back to the room the call is held and goes out with the rejoin.
        if (!IsConnectedAndReady && State != ClientState.Reconnecting)
        {
            return false;
        }

        try
        {
            _connection.Send(new WebRpc { Name = name, Payload = payload });
            // Reached only when Send accepted the call. An ArgumentException from it is turned
            // into false, like the other refusals, instead of reaching the caller.
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    void IConnectionSession.OnWelcomed(string userId) => LocalPlayer.UserId = userId;

    JoinRandomOrCreate? IConnectionSession.JoinFor(string placedRoom, string ticket)
    {
        // Null tells the connection that no join is outstanding.
        if (_pendingJoin is null)
        {
            return null;
        }

        _pendingJoin.PlacedRoom = placedRoom;
        _pendingJoin.PlacementTicket = ticket;
        // Taken afresh, because SetPlayerProperties may have changed the local player since the
        // request was first built, and outside a room it sends nothing itself.
        _pendingJoin.PlayerProperties = Copy(LocalPlayer.Properties);
        return _pendingJoin;
    }

    void IConnectionSession.OnJoinFailed(ErrorCode code, string message)
    {
        _pendingJoin = null;
        // Only a phase of Joining is undone, so a failure arriving in another phase does not
        // disturb it. The event comes last, when handlers already see the reset phase.
        if (Phase == RoomPhase.Joining)
        {
            Phase = RoomPhase.None;
        }

        JoinRoomFailed?.Invoke(code, message);
    }

    /// <summary>
    /// Fills a complete Room before publishing it through CurrentRoom, and raises JoinedRoom only
    /// once the phase, token and player table are set, so handlers can use the room straight away.
    /// </summary>
    void IConnectionSession.OnJoined(Joined joined)
    {
        _pendingJoin = null;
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
            if (actor.ActorNumber == joined.LocalActorNumber)
            {
                // The service's copy replaces the local one entirely; clearing first drops keys
                // that the service does not list.
                LocalPlayer.Properties.Clear();
                Merge(LocalPlayer.Properties, actor.Properties ?? []);
                room.PlayersByNumber[actor.ActorNumber] = LocalPlayer;
                continue;
            }

            room.PlayersByNumber[actor.ActorNumber] = ToPlayer(actor);
        }

        Objects.Reset();
        _lastCacheSeq = 0;
        _rejoinToken = joined.RejoinToken ?? "";
        // Milliseconds become fractional seconds: 1500 gives 1.5. Dividing by 1000.0 rather than
        // 1000 keeps the fraction.
        _playerTtlSeconds = joined.PlayerTtlMs / 1000.0;
        CurrentRoom = room;
        Phase = RoomPhase.Joined;
        JoinedRoom?.Invoke();
        // Comes after JoinedRoom, so handlers learn of the room before they are asked to load its
        // level.
        FollowLevel(room.Level);
    }

    /// <summary>
    /// Updates the existing Room in place, so references held by callers stay valid. State changes
    /// are made now, while events are collected into the returned action; nobody is notified until
    /// the caller runs it. Requires a CurrentRoom.
    /// </summary>
    Action IConnectionSession.OnRejoined(Joined joined)
    {
        var room = CurrentRoom!;
        var data = joined.Room;
        _playerTtlSeconds = joined.PlayerTtlMs / 1000.0;
        // An empty token means the one already held stays in use.
        if (joined.RejoinToken.Length > 0)
        {
            _rejoinToken = joined.RejoinToken;
        }

        // Must be computed before the three assignments below, which would otherwise make the
        // comparison come out equal.
        var stateChanged = room.OpenFlag != data.IsOpen || room.VisibleFlag != data.IsVisible || room.MaxPlayerCount != data.MaxPlayers;
        room.OpenFlag = data.IsOpen;
        room.VisibleFlag = data.IsVisible;
        room.MaxPlayerCount = data.MaxPlayers;
        var roomChanges = Difference(room.Properties, data.Properties ?? []);
        Merge(room.Properties, roomChanges);

        var notifications = new List<Action>();
        if (stateChanged)
        {
            notifications.Add(() => RoomStateUpdated?.Invoke());
        }

        if (roomChanges.Count > 0)
        {
            notifications.Add(() => RoomPropertiesUpdated?.Invoke(roomChanges));
        }

        ReconcilePlayers(room, joined.Actors ?? [], notifications);
        if (room.MasterClientId != data.MasterActor)
        {
            room.MasterClientId = data.MasterActor;
            notifications.Add(() =>
            {
                // Looked up when the action runs, after ReconcilePlayers has updated the table, so
                // a master who joined during the outage is found. If the number matches nobody, no
                // event is raised.
                if (FindPlayer(data.MasterActor) is { } master)
                {
                    MasterClientSwitched?.Invoke(master);
                }
            });
        }

        var removeGone = Objects.Reconcile(joined.LiveViewIds);
        return () =>
        {
            // Runs ahead of the notifications, so their handlers see the objects as they are after
            // the removal.
            removeGone();
            foreach (var notify in notifications)
            {
                notify();
            }

            // An empty level from the service leaves the current one standing. FollowLevel then
            // still skips a level this client has already loaded.
            if (!string.IsNullOrEmpty(data.Level) && data.Level != room.Level)
            {
                room.Level = data.Level;
                FollowLevel(data.Level);
            }
        };
    }

    void IConnectionSession.OnMessage(ServerMessage message)
    {
        switch (message)
        {
            case ErrorReply error:
                ErrorReceived?.Invoke(error.Code, error.Message ?? "");
                break;
            case WebRpcAnswer answer:
                WebRpcAnswered?.Invoke(new WebRpcResponse(answer.Name ?? "", answer.ReturnCode, answer.DebugMessage ?? "", answer.Data));
                break;
            // Qualified because plain LeftRoom names this class's event. The room is cleared
            // before the event, so handlers find CurrentRoom null.
            case Wire.LeftRoom:
                ClearRoom();
                LeftRoom?.Invoke();
                break;
            default:
                // Messages are also applied while leaving, since CurrentRoom lasts until the leave
                // is confirmed. Without a room they are dropped, which keeps the null-forgiving
                // access below valid.
                if (InRoom || State == ClientState.Leaving)
                {
                    HandleInRoom(CurrentRoom!, message);
                }

                break;
        }
    }

    void IConnectionSession.OnClosed()
    {
        _pendingJoin = null;
        ClearRoom();
    }

    private static Dictionary<string, object?> Copy(IReadOnlyDictionary<string, object?> table) =>
        new(table, StringComparer.Ordinal);

    private static void Merge(Dictionary<string, object?> table, IReadOnlyDictionary<string, object?> changes) =>
        Server.PropertyTables.Merge(table, changes);

    /// <summary>What turns <paramref name="table"/> into <paramref name="target"/>: changed or new keys, and removed keys as null.</summary>
    private static Dictionary<string, object?> Difference(Dictionary<string, object?> table, Dictionary<string, object?> target)
    {
        var changes = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in target)
        {
            if (!table.TryGetValue(key, out var current) || !Server.ValueEquality.AreEqual(current, value))
            {
                changes[key] = value;
            }
        }

        foreach (var key in table.Keys)
        {
            if (!target.ContainsKey(key))
            {
                changes[key] = null;
            }
        }

        return changes;
    }

    private void HandleInRoom(Room room, ServerMessage message)
    {
        switch (message)
        {
            case PlayerJoined joined when joined.Actor is not null:
                {
                    var player = ToPlayer(joined.Actor);
                    // Assigning by number replaces an entry that is already there, such as that of
                    // an inactive player, with a new Player object.
                    room.PlayersByNumber[player.ActorNumber] = player;
                    PlayerEnteredRoom?.Invoke(player);
                    break;
                }

            case PlayerLeft left:
                if (room.PlayersByNumber.TryGetValue(left.ActorNumber, out var leaver))
                {
                    if (left.IsInactive)
                    {
                        // An inactive player keeps its place in the table, so its actor number
                        // still resolves.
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
                // Noted before the event is raised, so a Seat read inside a handler already covers
                // this message.
                NoteCacheSeq(raised.CacheSeq);
                EventReceived?.Invoke(new EventData(raised.Code, raised.Content, raised.SenderActor));
                break;
            case Instantiated created:
                NoteCacheSeq(created.CacheSeq);
                Objects.OnInstantiated(created);
                break;
            case Destroyed destroyed:
                Objects.OnDestroyed(destroyed);
                break;
            case RpcCalled call:
                NoteCacheSeq(call.CacheSeq);
                Objects.OnCalled(call);
                break;
            case StateRelay state:
                Objects.OnState(state);
                break;
            case LevelLoaded level:
                room.Level = level.Level ?? "";
                FollowLevel(room.Level);
                break;
        }
    }

    /// <summary>The rejoin's player list against this client's: who left, who came, whose properties or activity changed meanwhile.</summary>
    private void ReconcilePlayers(Room room, ActorData[] actorList, List<Action> notifications)
    {
        // Null entries are skipped, but a repeated actor number makes ToDictionary throw.
        var actors = actorList.Where(a => a is not null).ToDictionary(a => a.ActorNumber);
        // Walks a snapshot, because the loop removes entries from the table itself.
        foreach (var (number, player) in room.PlayersByNumber.ToList())
        {
            if (!player.IsLocal && !actors.ContainsKey(number))
            {
                room.PlayersByNumber.Remove(number);
                notifications.Add(() => PlayerLeftRoom?.Invoke(player));
            }
        }

        foreach (var actor in actors.Values)
        {
            // The local player is left out, so its properties here are not replaced by those in
            // the rejoin's answer.
            if (actor.ActorNumber == LocalPlayer.ActorNumber)
            {
                continue;
            }

            if (!room.PlayersByNumber.TryGetValue(actor.ActorNumber, out var known))
            {
                var player = ToPlayer(actor);
                room.PlayersByNumber[actor.ActorNumber] = player;
                // A newcomer who is already inactive is added silently: to this client it was
                // never present.
                if (!actor.IsInactive)
                {
                    notifications.Add(() => PlayerEnteredRoom?.Invoke(player));
                }

                continue;
            }

            var changes = Difference(known.Properties, actor.Properties ?? []);
            Merge(known.Properties, changes);
            if (changes.Count > 0)
            {
                notifications.Add(() => PlayerPropertiesUpdated?.Invoke(known, changes));
            }

            // Activity maps onto the same events as real arrivals and departures. Property changes
            // are queued first, so a returning player's properties are announced before its entry.
            if (known.IsInactive != actor.IsInactive)
            {
                known.IsInactive = actor.IsInactive;
                notifications.Add(actor.IsInactive ? () => PlayerLeftRoom?.Invoke(known) : () => PlayerEnteredRoom?.Invoke(known));
            }
        }
    }

    /// <summary>A level the room's master loaded that this client has not: this client loads it too.</summary>
    private void FollowLevel(string level)
    {
        if (level.Length > 0 && level != LoadedLevel)
        {
            LoadedLevel = level;
            LevelLoadRequested?.Invoke(level);
        }
    }

    /// <summary>
    /// Returns to the state before any join and raises no event; callers do that where it is
    /// wanted. The local player's properties and user id are kept for the next join.
    /// </summary>
    private void ClearRoom()
    {
        CurrentRoom = null;
        Phase = RoomPhase.None;
        Objects.Clear();
        _rejoinToken = "";
        _lastCacheSeq = 0;
        LocalPlayer.ActorNumber = 0;
        LocalPlayer.IsInactive = false;
    }

    private void NoteCacheSeq(long seq)
    {
        // Only moves forward: after 9, a message with 7 leaves 9 in place. A sequence of 0 never
        // changes it, since counting starts at 0.
        if (seq > _lastCacheSeq)
        {
            _lastCacheSeq = seq;
        }
    }

    /// <summary>
    /// For remote players only, as isLocal is false; callers must handle the local actor first or
    /// it would get a second Player object.
    /// </summary>
    private Player ToPlayer(ActorData actor)
    {
        var player = new Player(this, actor.ActorNumber, actor.UserId ?? "", isLocal: false) { IsInactive = actor.IsInactive };
        Merge(player.Properties, actor.Properties ?? []);
        return player;
    }
}
