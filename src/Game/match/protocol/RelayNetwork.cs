using System.Numerics;
using Engine;
using Gameplay;
using Rooms.Client;
using Rooms.Wire;

namespace Game.Match.Protocol;

/// <summary>
/// The room service as the match sees it, for one client: the room client, the scene objects
/// made for its networked objects from templates found by name, and the state streams sent at
/// a steady rate. Reached through the client's context.
/// </summary>
/// <remarks>
/// State streams travel bundled: on each send tick the client writes one state message with an
/// entry for every object it controls, [view id, sequence, values] per entry, carried by one of
/// its objects (the room service checks that the sender controls the carrier). A receiver takes
/// an entry only from the client that controls that object now, and only when its sequence is
/// newer than the last one it took from that client for that object, so a late entry of one
/// object never drops another's and a new controller (after a host change) is heard at once.
/// </remarks>
public sealed class RelayNetwork
{
    /// <summary>The template name of the match controller's networked object, created once per room by the host.</summary>
    public const string MatchControllerTemplate = MatchTemplates.MatchController;

    /// <summary>State bundles per second.</summary>
    public const double SendRate = 25;

    /// <summary>Values per state entry: view id, sequence, the object's values.</summary>
    public const int BundleEntryLength = StateBundleEntry.Length;

    /// <summary>Entries per state message, within the room service's limit of 64 values.</summary>
    public const int MaxBundleEntries = 21;

    private readonly App _app;
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<int, RelayView> _views = [];
    private readonly Dictionary<int, NetworkObject> _pending = [];
    private RelayView? _controllerView;
    private readonly List<object?> _bundle = new(MaxBundleEntries * BundleEntryLength);
    private readonly Dictionary<int, List<RpcCall>> _unboundCalls = [];
    private double _nextSend;

    public RelayNetwork(App app, RoomClient client)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(client);
        _app = app;
        Client = client;
        client.ObjectInstantiated += OnObjectInstantiated;
        client.ObjectDestroyed += OnObjectDestroyed;
        client.EventReceived += e => EventReceived?.Invoke(e.Code, e.CustomData, FindPlayer(e.Sender));
        client.PlayerEnteredRoom += p => PlayerEntered?.Invoke(p);
        client.PlayerLeftRoom += p => PlayerLeft?.Invoke(p);
        client.RoomPropertiesUpdated += changed => RoomPropertiesChanged?.Invoke(changed);
        client.Disconnected += (_, reason) => Disconnected?.Invoke(reason);
        client.MasterClientSwitched += p => MasterClientSwitched?.Invoke(p);
        client.WebRpcAnswered += answer => WebRpcResponse?.Invoke(answer.DebugMessage);
        client.StateReceived += OnStateBundle;
        client.RpcReceived += OnRpcReceived;
        client.LeftRoom += _unboundCalls.Clear;
    }

    /// <summary>Remote calls kept for one object whose scene copy does not exist yet, at most.</summary>
    public const int MaxUnboundCalls = 64;

    /// <summary>The running client's network.</summary>
    public static RelayNetwork Current => App.Current.Services.Get<RelayNetwork>();

    public RoomClient Client { get; }

    /// <summary>
    /// The room service's clock when the service runs in this process and its clock can be stopped (a pause of a room
    /// whose only player is this client's); null for a room server elsewhere. While it is stopped no state is sent: a
    /// paused room has nothing to stream, and the service's budgets do not refill while its time stands.
    /// </summary>
    public StoppableRoomClock? StoppableClock { get; set; }

    public bool InRoom => Client.InRoom;

    public bool IsConnected => Client.IsConnected;

    public bool IsMasterClient => Client.InRoom && Client.IsMasterClient;

    public Player? LocalPlayer => Client.InRoom ? Client.LocalPlayer : null;

    public IReadOnlyList<Player> Players => Client.PlayerList;

    public string RoomName => Client.CurrentRoom?.Name ?? string.Empty;

    /// <summary>The room service's shared clock, in seconds.</summary>
    public double Time => Client.ServerTime;

    public IReadOnlyDictionary<string, object?> RoomProperties =>
        Client.CurrentRoom?.CustomProperties ?? (IReadOnlyDictionary<string, object?>)new Dictionary<string, object?>();

    public event Action<byte, object?, Player?>? EventReceived;

    public event Action<Player>? PlayerEntered;

    public event Action<Player>? PlayerLeft;

    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesChanged;

    public event Action<string>? Disconnected;

    public event Action<Player>? MasterClientSwitched;

    public event Action<string>? WebRpcResponse;

    /// <summary>The network of a client over <paramref name="client"/>, serviced once per frame; its host publishes it.</summary>
    public static RelayNetwork Attach(App app, RoomClient client)
    {
        ArgumentNullException.ThrowIfNull(app);
        var network = new RelayNetwork(app, client);
        using (app.Enter())
        {
            var pump = new GameObject("RelayNetworkPump");
            pump.AddComponent<RelayNetworkPump>();
            GameObject.DontDestroyOnLoad(pump);
        }

        return network;
    }

    public Player? FindPlayer(int actorNumber) =>
        Client.CurrentRoom is { } room && room.Players.TryGetValue(actorNumber, out var player) ? player : null;

    /// <summary>Makes a template available for networked creation by its name; waiting creations of that name are made now.</summary>
    public void RegisterTemplate(string name, GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _templates[name] = template;
        foreach (var (id, obj) in _pending.ToArray())
        {
            if (obj.TemplateName == name)
            {
                _pending.Remove(id);
                if (!obj.IsDestroyed)
                {
                    Create(obj);
                }
            }
        }
    }

    public void UnregisterTemplate(string name) => _templates.Remove(name);

    /// <summary>Binds the scene's match controller to the room's controller object (made by the host once per room).</summary>
    public void RegisterMatchController(RelayView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        _controllerView = view;
        foreach (var obj in Client.NetworkObjects.Values)
        {
            if (obj.TemplateName == MatchControllerTemplate && !obj.IsDestroyed)
            {
                _pending.Remove(obj.ViewId);
                BindController(obj);
                return;
            }
        }

        if (IsMasterClient)
        {
            Client.InstantiateRoomObject(MatchControllerTemplate, Vector3.Zero, Quaternion.Identity);
        }
    }

    public void UnregisterMatchController(RelayView view)
    {
        if (ReferenceEquals(_controllerView, view))
        {
            view.Unbind();
            _controllerView = null;
        }
    }

    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, object?[]? data, bool roomObject)
    {
        var obj = roomObject
            ? Client.InstantiateRoomObject(templateName, position, rotation, data)
            : Client.Instantiate(templateName, position, rotation, data);
        return obj is not null && _views.TryGetValue(obj.ViewId, out var view) ? view.GameObject : null;
    }

    /// <summary>Destroys a networked object everywhere (its owner, or the host for a room object).</summary>
    public bool Destroy(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var view = gameObject.GetComponent<RelayView>();
        return view?.NetworkObject is { } obj && Client.Destroy(obj);
    }

    public bool DestroyAll() => Client.DestroyAll();

    public RelayView? Find(int viewId) => _views.TryGetValue(viewId, out var view) && !view.IsDestroyed ? view : null;

    public IEnumerable<RelayView> Views => _views.Values;

    public bool RaiseEvent(byte code, object?[] payload, bool addToRoomCache, bool webForward) =>
        Client.RaiseEvent(code, payload, new RaiseEventOptions
        {
            Receivers = EventReceivers.Others,
            CachingOption = addToRoomCache ? EventCaching.AddToRoomCache : EventCaching.DoNotCache,
            ForwardToWebHook = webForward,
        });

    public bool SetRoomProperties(IReadOnlyDictionary<string, object?> properties) => Client.SetRoomProperties(properties);

    public bool SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> properties, bool webForward = false) =>
        Client.SetLocalPlayerProperties(properties, webForward);

    public bool SetPlayerProperties(Player player, IReadOnlyDictionary<string, object?> properties) =>
        Client.SetPlayerProperties(player, properties);

    public bool SetRoomOpen(bool open) => Client.SetRoomState(open, null, null);

    public bool WebRpc(string name, IReadOnlyDictionary<string, object?> payload) => Client.WebRpc(name, payload);

    public bool LeaveRoom(bool becomeInactive) => Client.LeaveRoom(becomeInactive);

    public bool CloseConnection(Player player) => Client.CloseConnection(player);

    /// <summary>Receives what arrived and delivers it. Once per frame, before the scene's objects run.</summary>
    public void Pump() => Client.Service();

    /// <summary>
    /// Sends the state bundle when its time has come. Once per frame, after the scene's objects
    /// have moved, so every entry carries this frame's position.
    /// </summary>
    public void SendStates()
    {
        var now = _app.Time.RealTime;
        if (!Client.InRoom || now < _nextSend || StoppableClock is { IsStopped: true })
        {
            return;
        }

        // Keep a steady rate: the next tick is one interval after this one was due, unless the
        // frame came so late that ticks were missed.
        var interval = 1.0 / SendRate;
        _nextSend = now - _nextSend > interval ? now + interval : _nextSend + interval;
        var localActor = Client.LocalPlayer.ActorNumber;
        NetworkObject? carrier = null;
        _bundle.Clear();
        foreach (var view in _views.Values)
        {
            if (view.IsDestroyed || !view.IsMine || view.NetworkObject is not { } obj || view.WriteStateEntry() is not { } values)
            {
                continue;
            }

            if (carrier is null || (carrier.IsRoomObject && obj.OwnerActorNumber == localActor))
            {
                carrier = obj;
            }

            _bundle.Add(obj.ViewId);
            _bundle.Add(view.NextSendSequence());
            _bundle.Add(values);
            if (_bundle.Count == MaxBundleEntries * BundleEntryLength)
            {
                Client.SendState(carrier, [.. _bundle]);
                _bundle.Clear();
            }
        }

        if (carrier is not null && _bundle.Count > 0)
        {
            Client.SendState(carrier, [.. _bundle]);
        }
    }

    private void OnStateBundle(NetworkObject carrier, StateUpdate update)
    {
        var now = Time;
        foreach (var (viewId, sequence, entry) in StateBundleEntry.Read(update.Values))
        {
            // Only the object's controller streams its state; anybody else's entry is dropped.
            if (Find(viewId) is { NetworkObject: { } obj } view && obj.ControllerActorNumber == update.SenderActorNumber)
            {
                view.ReceiveState(update.SenderActorNumber, sequence, entry, update.SentServerTime, now);
            }
        }
    }

    private void OnObjectInstantiated(NetworkObject obj)
    {
        if (obj.TemplateName == MatchControllerTemplate)
        {
            BindController(obj);
            return;
        }

        if (!_templates.ContainsKey(obj.TemplateName))
        {
            _pending[obj.ViewId] = obj;
            return;
        }

        Create(obj);
    }

    private void BindController(NetworkObject obj)
    {
        if (_controllerView is { IsDestroyed: false } view)
        {
            view.Unbind();
            view.Bind(this, obj);
            _views[obj.ViewId] = view;
            ReplayUnboundCalls(view);
        }
        else
        {
            _pending[obj.ViewId] = obj;
        }
    }

    private void Create(NetworkObject obj)
    {
        var template = _templates[obj.TemplateName];
        var copy = GameObject.Instantiate(template, new Vector2(obj.Position.X, obj.Position.Y), 2f * MathF.Atan2(obj.Rotation.Z, obj.Rotation.W) * (180f / MathF.PI));
        var view = copy.GetComponent<RelayView>() ?? copy.AddComponent<RelayView>();
        view.Bind(this, obj);
        _views[obj.ViewId] = view;
        foreach (var created in copy.GetComponents<IRelayCreated>())
        {
            try
            {
                created.OnRelayCreated(view, obj.InstantiationData);
            }
            catch (Exception ex) when (ex is InvalidCastException or ArgumentException or FormatException)
            {
                _app.Log.Warning($"Creation step of {obj.TemplateName} {obj.ViewId} failed: {ex.Message}");
            }
        }

        ReplayUnboundCalls(view);
    }

    // A call for an object whose scene copy is not made yet (its scene has not loaded, or the
    // match controller is not bound) waits for that copy, in order, instead of being lost: a
    // client that loads the gameplay scene late still runs the buffered "StartGame".
    private void OnRpcReceived(RpcCall call)
    {
        var target = call.Target;
        if (target.IsDestroyed || (_views.TryGetValue(target.ViewId, out var view) && ReferenceEquals(view.NetworkObject, target)))
        {
            return;
        }

        if (!_unboundCalls.TryGetValue(target.ViewId, out var calls))
        {
            calls = [];
            _unboundCalls[target.ViewId] = calls;
        }

        if (calls.Count < MaxUnboundCalls)
        {
            calls.Add(call);
        }
        else
        {
            _app.Log.Warning($"Remote call {call.Method} on {target.ViewId} dropped: too many calls wait for the object.");
        }
    }

    private void ReplayUnboundCalls(RelayView view)
    {
        if (_unboundCalls.Remove(view.ViewId, out var calls))
        {
            foreach (var call in calls)
            {
                if (view.IsDestroyed || !ReferenceEquals(view.NetworkObject, call.Target))
                {
                    return;
                }

                view.Deliver(call);
            }
        }
    }

    private void OnObjectDestroyed(NetworkObject obj)
    {
        _pending.Remove(obj.ViewId);
        _unboundCalls.Remove(obj.ViewId);
        if (_views.Remove(obj.ViewId, out var view))
        {
            if (ReferenceEquals(view, _controllerView))
            {
                view.Unbind();
                return;
            }

            view.Unbind();
            if (!view.GameObject.IsDestroyed)
            {
                GameObject.Destroy(view.GameObject);
            }
        }
    }

    internal void Forget(NetworkObject obj) => _views.Remove(obj.ViewId);
}
