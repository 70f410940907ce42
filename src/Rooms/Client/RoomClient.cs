using System.Numerics;
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Client;

/// <summary>
/// The client of the room service: a <see cref="RoomConnection"/> (handshake, connect retries, redirects, key trust,
/// reconnecting after a lost connection) carrying a <see cref="RoomSession"/> (matchmaking, the room, its players and
/// properties, events, networked objects, calls). Every operation is called from the client's main thread; every
/// notification is delivered through the dispatcher given at construction (by default inline, on the thread that
/// calls <see cref="Service"/>). Drive it either by calling <see cref="Service"/> once per frame, or by
/// <see cref="StartBackgroundService"/> with a dispatcher that posts to the main thread (a SynchronizationContext,
/// for instance).
/// </summary>
public sealed class RoomClient : IDisposable
{
    private readonly RoomConnection _connection;
    private readonly RoomSession _session;

    public RoomClient(IClientTransport transport, RoomClientSettings? settings = null, IRoomClock? clock = null, Action<Action>? dispatcher = null)
    {
        _connection = new RoomConnection(transport, settings ?? new RoomClientSettings(), clock ?? new RealClock(), dispatcher ?? (action => action()));
        _session = new RoomSession(_connection);
        _connection.Attach(_session);
    }

    public RoomClient(IClientTransport transport, RoomClientSettings? settings, IRoomClock? clock, SynchronizationContext mainThread)
        : this(transport, settings, clock, action => mainThread.Post(_ => action(), null))
    {
    }

    public RoomClientSettings Settings => _connection.Settings;

    public ClientState State => _session.State;

    /// <summary>Connected to the service (not necessarily authenticated yet).</summary>
    public bool IsConnected => State is ClientState.Authenticating or ClientState.ConnectedToMaster or ClientState.Joining
        or ClientState.Joined or ClientState.Leaving;

    /// <summary>Connected, authenticated and free to run operations (matchmaking or in a room).</summary>
    public bool IsConnectedAndReady => _session.IsConnectedAndReady;

    /// <summary>In a room: joined, or coming back to it after a lost connection (<see cref="ClientState.Reconnecting"/>).</summary>
    public bool InRoom => _session.InRoom;

    /// <summary>The room this client is in, or null.</summary>
    public Room? CurrentRoom => _session.CurrentRoom;

    /// <summary>This client's player; its properties may be set before joining and travel with the join.</summary>
    public Player LocalPlayer => _session.LocalPlayer;

    /// <summary>The active players of the room ordered by actor number (empty outside a room).</summary>
    public Player[] PlayerList => _session.PlayerList;

    public Player[] PlayerListOthers => PlayerList.Where(p => !p.IsLocal).ToArray();

    /// <summary>Whether this client is the room's master client (the host). May change at any moment.</summary>
    public bool IsMasterClient => _session.IsMasterClient;

    public Player? MasterClient => CurrentRoom is { } room ? _session.FindPlayer(room.MasterClientId) : null;

    /// <summary>The room service's shared clock in seconds: the same on every client of a room, never decreasing.</summary>
    public double ServerTime => _connection.ServerTime;

    /// <summary>The best recent round trip to the server, in seconds.</summary>
    public double RoundTripTime => _connection.RoundTripTime;

    /// <summary>The networked objects this client knows, by view id.</summary>
    public IReadOnlyDictionary<int, NetworkObject> NetworkObjects => _session.Objects.All;

    /// <summary>The level last loaded through <see cref="LoadLevel"/> or followed from the master client.</summary>
    public string LoadedLevel => _session.LoadedLevel;

    /// <summary>Attempts made by the current connect so far (the first included); 0 before the first connect.</summary>
    public int ConnectAttempts => _connection.ConnectAttempts;

    /// <summary>Connect attempts made again over this client's life (first connects and redirects' connects).</summary>
    public int ConnectRetries => _connection.ConnectRetries;

    /// <summary>Connected and authenticated: matchmaking may start.</summary>
    public event Action? Connected
    {
        add => _connection.Connected += value;
        remove => _connection.Connected -= value;
    }

    /// <summary>The connection is gone, with the cause and the server's reason when it gave one.</summary>
    public event Action<DisconnectCause, string>? Disconnected
    {
        add => _connection.Disconnected += value;
        remove => _connection.Disconnected -= value;
    }

    /// <summary>
    /// The connection dropped while in a room and the client is coming back (<see cref="ClientState.Reconnecting"/>);
    /// <see cref="Rejoined"/> follows, or <see cref="Disconnected"/> when the room's player time-to-live runs out.
    /// </summary>
    public event Action<DisconnectCause, string>? ConnectionLost
    {
        add => _connection.ConnectionLost += value;
        remove => _connection.ConnectionLost -= value;
    }

    /// <summary>Back in the same room as the same actor after a lost connection; what changed meanwhile was notified just before.</summary>
    public event Action? Rejoined
    {
        add => _connection.Rejoined += value;
        remove => _connection.Rejoined -= value;
    }

    public event Action? JoinedRoom
    {
        add => _session.JoinedRoom += value;
        remove => _session.JoinedRoom -= value;
    }

    /// <summary>Join-random-or-create failed (the code and a text saying why).</summary>
    public event Action<ErrorCode, string>? JoinRoomFailed
    {
        add => _session.JoinRoomFailed += value;
        remove => _session.JoinRoomFailed -= value;
    }

    public event Action? LeftRoom
    {
        add => _session.LeftRoom += value;
        remove => _session.LeftRoom -= value;
    }

    public event Action<Player>? PlayerEnteredRoom
    {
        add => _session.PlayerEnteredRoom += value;
        remove => _session.PlayerEnteredRoom -= value;
    }

    public event Action<Player>? PlayerLeftRoom
    {
        add => _session.PlayerLeftRoom += value;
        remove => _session.PlayerLeftRoom -= value;
    }

    /// <summary>Room properties changed (the changed keys; a null value means removed). The writer is notified too.</summary>
    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesUpdated
    {
        add => _session.RoomPropertiesUpdated += value;
        remove => _session.RoomPropertiesUpdated -= value;
    }

    /// <summary>The room's open flag, visible flag or max players changed.</summary>
    public event Action? RoomStateUpdated
    {
        add => _session.RoomStateUpdated += value;
        remove => _session.RoomStateUpdated -= value;
    }

    /// <summary>A player's properties changed (the changed keys). The writer is notified too.</summary>
    public event Action<Player, IReadOnlyDictionary<string, object?>>? PlayerPropertiesUpdated
    {
        add => _session.PlayerPropertiesUpdated += value;
        remove => _session.PlayerPropertiesUpdated -= value;
    }

    public event Action<Player>? MasterClientSwitched
    {
        add => _session.MasterClientSwitched += value;
        remove => _session.MasterClientSwitched -= value;
    }

    public event Action<EventData>? EventReceived
    {
        add => _session.EventReceived += value;
        remove => _session.EventReceived -= value;
    }

    /// <summary>A networked object was created: the game builds it from the template name with the creation data.</summary>
    public event Action<NetworkObject>? ObjectInstantiated
    {
        add => _session.Objects.ObjectInstantiated += value;
        remove => _session.Objects.ObjectInstantiated -= value;
    }

    public event Action<NetworkObject>? ObjectDestroyed
    {
        add => _session.Objects.ObjectDestroyed += value;
        remove => _session.Objects.ObjectDestroyed -= value;
    }

    /// <summary>A remote call arrived (also raised on the object itself).</summary>
    public event Action<RpcCall>? RpcReceived
    {
        add => _session.Objects.RpcReceived += value;
        remove => _session.Objects.RpcReceived -= value;
    }

    /// <summary>A state update arrived (also raised on the object itself).</summary>
    public event Action<NetworkObject, StateUpdate>? StateReceived
    {
        add => _session.Objects.StateReceived += value;
        remove => _session.Objects.StateReceived -= value;
    }

    /// <summary>This client should load a level: asked locally, or followed from the master client.</summary>
    public event Action<string>? LevelLoadRequested
    {
        add => _session.LevelLoadRequested += value;
        remove => _session.LevelLoadRequested -= value;
    }

    public event Action<WebRpcResponse>? WebRpcAnswered
    {
        add => _session.WebRpcAnswered += value;
        remove => _session.WebRpcAnswered -= value;
    }

    /// <summary>The server refused an operation; the session goes on.</summary>
    public event Action<ErrorCode, string>? ErrorReceived
    {
        add => _session.ErrorReceived += value;
        remove => _session.ErrorReceived -= value;
    }

    /// <summary>Starts connecting with <see cref="Settings"/>; <see cref="Connected"/> or <see cref="Disconnected"/> follows.</summary>
    public bool Connect() => _connection.Connect();

    /// <summary>Closes the connection; <see cref="Disconnected"/> follows with <see cref="DisconnectCause.DisconnectByClient"/>.</summary>
    public void Disconnect() => _connection.Disconnect();

    /// <summary>
    /// Receives what arrived and delivers its notifications; sends clock pings. Call once per
    /// frame from the main thread (not needed after <see cref="StartBackgroundService"/>).
    /// </summary>
    public void Service() => _connection.Service();

    /// <summary>
    /// Polls the network on a background thread and posts the handling to the dispatcher, so a
    /// main thread that only pumps its dispatcher still gets every notification.
    /// </summary>
    public void StartBackgroundService(int intervalMs = 2) => _connection.StartBackgroundService(intervalMs);

    public void Dispose() => _connection.Dispose();

    /// <summary>
    /// Joins a random open, visible room whose properties include every expected property, or
    /// creates one with the options, as one operation on the server. The local player's properties
    /// travel with the request. <see cref="JoinedRoom"/> or <see cref="JoinRoomFailed"/> follows.
    /// </summary>
    public bool JoinRandomOrCreateRoom(IReadOnlyDictionary<string, object?>? expectedCustomRoomProperties, RoomOptions? roomOptions) =>
        _session.JoinRandomOrCreateRoom(expectedCustomRoomProperties, roomOptions);

    /// <summary>Leaves the room (the player becomes inactive for the room's player time-to-live). <see cref="LeftRoom"/> follows.</summary>
    public bool LeaveRoom(bool becomeInactive = true) => _session.LeaveRoom(becomeInactive);

    /// <summary>Merges properties into the room (a key with no value is removed); every client is notified, this one included.</summary>
    public bool SetRoomProperties(IReadOnlyDictionary<string, object?> properties) => _session.SetRoomProperties(properties);

    /// <summary>Changes the room's open flag, visible flag or max players (the values given).</summary>
    public bool SetRoomState(bool? isOpen, bool? isVisible, int? maxPlayers) => _session.SetRoomState(isOpen, isVisible, maxPlayers);

    /// <summary>Sets the local player's properties (outside a room they are kept and sent with the next join).</summary>
    public bool SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> properties, bool forwardToWebHook = false) =>
        _session.SetPlayerProperties(LocalPlayer, properties, forwardToWebHook);

    /// <summary>Merges properties into a player's table: the local player's, or another's when this client is the master.</summary>
    public bool SetPlayerProperties(Player player, IReadOnlyDictionary<string, object?> properties, bool forwardToWebHook = false) =>
        _session.SetPlayerProperties(player, properties, forwardToWebHook);

    /// <summary>Raises an event with a code and a payload, reliably, to the receivers of the options (others by default).</summary>
    public bool RaiseEvent(byte code, object? content, RaiseEventOptions? options = null) => _session.RaiseEvent(code, content, options);

    /// <summary>Creates a networked object owned by this client; <see cref="ObjectInstantiated"/> runs at once here and on arrival elsewhere.</summary>
    public NetworkObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, object?[]? data = null) =>
        _session.Objects.Instantiate(templateName, position, rotation, data, roomObject: false);

    /// <summary>Creates a networked object owned by the room (master client only): its owner and controller are always the current master.</summary>
    public NetworkObject? InstantiateRoomObject(string templateName, Vector3 position, Quaternion rotation, object?[]? data = null) =>
        _session.Objects.Instantiate(templateName, position, rotation, data, roomObject: true);

    /// <summary>Destroys an object everywhere (its owner, or the master for a room object).</summary>
    public bool Destroy(NetworkObject obj) => _session.Objects.Destroy(obj);

    /// <summary>Destroys every networked object of the room (master client only).</summary>
    public bool DestroyAll() => _session.Objects.DestroyAll();

    /// <summary>Calls a method by name on an object's copies, with the given target.</summary>
    public bool Rpc(NetworkObject obj, string method, RpcTarget target, params object?[] args) => _session.Objects.Rpc(obj, method, target, args);

    /// <summary>Writes one update of an object's state stream, stamped with the server time (controller only; unreliable, sequenced).</summary>
    public bool SendState(NetworkObject obj, object?[] values) => _session.Objects.SendState(obj, values);

    /// <summary>Asks every object this client controls for its state (<see cref="NetworkObject.OnSerializeWrite"/>) and sends it.</summary>
    public int SendStateUpdates() => _session.Objects.SendStateUpdates();

    /// <summary>
    /// Loads a level on this client (<see cref="LevelLoadRequested"/>); when this client is the
    /// master, every other client of the room (and later joiners) follow.
    /// </summary>
    public void LoadLevel(string level) => _session.LoadLevel(level);

    /// <summary>Disconnects another player (master client only).</summary>
    public bool CloseConnection(Player player) => _session.CloseConnection(player);

    /// <summary>Sends a web call by name through the room service to the game server; <see cref="WebRpcAnswered"/> follows.</summary>
    public bool WebRpc(string name, object? payload) => _session.WebRpc(name, payload);

    /// <summary>Sends a message as it stands, bypassing the client's own checks (tests of the server's checks).</summary>
    internal void SendRaw(ClientMessage message) => _connection.Send(message);

    internal void SendRawBytes(byte[] bytes) => _connection.SendRawBytes(bytes);
}
