/*
 * Keeps the room's networked objects in one table by view id and moves them through creation,
 * remote calls, state updates and removal. Local operations check the session's permissions, send
 * a message through the connection and then apply the effect here at once, without waiting for a
 * reply. Messages from the server enter through the On... methods, which change the same table and
 * raise the same events but send nothing. Both paths meet in Add, Remove and Deliver. After a
 * reconnection, Reconcile compares the table with the server's list of live ids.
 */
using System.Numerics;
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Client;

/// <summary>
/// The networked objects a room session knows, by view id: created here (in this player's range of ids) or on
/// arrival, destroyed, called by name, and streaming their state from their controller. Part of the
/// <see cref="RoomSession"/>, whose room they live in.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly RoomSession _session;
    private readonly RoomConnection _connection;
    private readonly Dictionary<int, NetworkObject> _objects = [];

    /// <summary>Objects made while reconnecting: the server learns of them only when the held creations go out.</summary>
    private readonly HashSet<int> _pendingCreations = [];

    /// <summary>
    /// The last offset handed out, not the next one: 0 after Reset, otherwise 1 to 99,999.
    /// </summary>
    private int _nextViewId;

    public ObjectRegistry(RoomSession session, RoomConnection connection)
    {
        _session = session;
        _connection = connection;
    }

    public IReadOnlyDictionary<int, NetworkObject> All => _objects;

    public event Action<NetworkObject>? ObjectInstantiated;

    public event Action<NetworkObject>? ObjectDestroyed;

    public event Action<RpcCall>? RpcReceived;

    public event Action<NetworkObject, StateUpdate>? StateReceived;

    /// <summary>
    /// Returns null, with nothing sent, outside a room, for an empty template name, for a room
    /// object asked for by a non-master, or when no view id is free.
    /// </summary>
    public NetworkObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, object?[]? data, bool roomObject)
    {
        if (!_session.InRoom || string.IsNullOrEmpty(templateName) || (roomObject && !_session.IsMasterClient))
        {
            return null;
        }

        var viewId = AllocateViewId();
        if (viewId == 0)
        {
            return null;
        }

        _connection.Send(new Instantiate { ViewId = viewId, TemplateName = templateName, Position = position, Rotation = rotation, Data = data, IsRoomObject = roomObject });
        if (_session.State == ClientState.Reconnecting)
        {
            _pendingCreations.Add(viewId);
        }

        var local = _session.LocalPlayer.ActorNumber;
        // Owner 0 marks a room object, while the creator stays the local actor. The object is in
        // the table before the event runs, so handlers can already look it up.
        var obj = Add(viewId, templateName, roomObject ? 0 : local, local, position, rotation, data);
        ObjectInstantiated?.Invoke(obj);
        return obj;
    }

    /// <summary>
    /// Allowed to the owning actor, or to the master for a room object. The local copy goes at
    /// once, so a later notice for the same id finds nothing and is ignored.
    /// </summary>
    public bool Destroy(NetworkObject obj)
    {
        if (!_session.InRoom || obj.IsDestroyed || !(obj.OwnerActorNumber == _session.LocalPlayer.ActorNumber || (obj.IsRoomObject && _session.IsMasterClient)))
        {
            return false;
        }

        _connection.Send(new Destroy { ViewId = obj.ViewId });
        Remove(obj);
        return true;
    }

    public bool DestroyAll()
    {
        if (!_session.InRoom || !_session.IsMasterClient)
        {
            return false;
        }

        _connection.Send(new DestroyAll());
        // Iterates over a copy because Remove changes the table and its handlers may change it
        // too.
        foreach (var obj in _objects.Values.ToList())
        {
            Remove(obj);
        }

        return true;
    }

    public bool Rpc(NetworkObject obj, string method, RpcTarget target, object?[] args)
    {
        if (!_session.InRoom || obj.IsDestroyed)
        {
            return false;
        }

        var isMaster = _session.IsMasterClient;
        // A master calling RpcTarget.MasterClient is its own receiver: the call runs here and
        // nothing is sent. All and AllBuffered are both sent and run here; a non-master's call to
        // the master is only sent.
        var local = target is RpcTarget.All or RpcTarget.AllBuffered || (target == RpcTarget.MasterClient && isMaster);
        if (target != RpcTarget.MasterClient || !isMaster)
        {
            _connection.Send(new Rpc { ViewId = obj.ViewId, Method = method, Target = target, Args = args });
        }

        if (local)
        {
            Deliver(obj, new RpcCall(obj, method, args, _session.LocalPlayer.ActorNumber, _connection.ServerTime));
        }

        return true;
    }

    public bool SendState(NetworkObject obj, object?[] values)
    {
        if (!_session.InRoom || obj.IsDestroyed || !obj.IsMine)
        {
            return false;
        }

        // Sent unreliably, so true means the update was handed to the connection, not that it
        // arrived.
        _connection.Send(new StateWrite { ViewId = obj.ViewId, SendTime = _connection.ServerTime, Values = values }, DeliveryChannel.Unreliable);
        return true;
    }

    public int SendStateUpdates()
    {
        var sent = 0;
        foreach (var obj in _objects.Values)
        {
            // A null from OnSerializeWrite skips the object, while an empty array is still sent.
            // The callback runs during enumeration of the table, so it must not create objects.
            if (obj.IsMine && obj.OnSerializeWrite?.Invoke() is { } values && SendState(obj, values))
            {
                sent++;
            }
        }

        return sent;
    }

    /// <summary>A new room: no objects yet, view ids from the start of this player's range.</summary>
    public void Reset()
    {
        _objects.Clear();
        _nextViewId = 0;
    }

    /// <summary>Out of the room: every object is forgotten.</summary>
    public void Clear()
    {
        // Drops the objects without raising Destroyed or setting IsDestroyed, unlike Remove.
        _objects.Clear();
        _pendingCreations.Clear();
    }

    public void OnInstantiated(Instantiated created)
    {
        // An id already in the table keeps its existing copy, and no second event is raised.
        if (!_objects.ContainsKey(created.ViewId))
        {
            var obj = Add(created.ViewId, created.TemplateName ?? "", created.OwnerActor, created.CreatorActor, created.Position, created.Rotation, created.Data);
            ObjectInstantiated?.Invoke(obj);
        }
    }

    public void OnDestroyed(Destroyed destroyed)
    {
        if (_objects.TryGetValue(destroyed.ViewId, out var gone))
        {
            Remove(gone);
        }
    }

    public void OnCalled(RpcCalled call)
    {
        if (_objects.TryGetValue(call.ViewId, out var target))
        {
            Deliver(target, new RpcCall(target, call.Method ?? "", call.Args ?? [], call.SenderActor, call.ServerTime));
        }
    }

    public void OnState(StateRelay state)
    {
        if (_objects.TryGetValue(state.ViewId, out var streamed))
        {
            var update = new StateUpdate(state.Values ?? [], state.SendTime, state.SenderActor);
            // The object stores the update as LastState and tells its own listeners before the
            // registry-wide event runs.
            streamed.RaiseState(update);
            StateReceived?.Invoke(streamed, update);
        }
    }

    /// <summary>
    /// The objects that went while the connection was away (not among the room's <paramref name="liveViewIds"/>, and
    /// not made meanwhile): returns their removal, to run with the rejoin's other notifications.
    /// </summary>
    public Action Reconcile(int[]? liveViewIds)
    {
        var live = new HashSet<int>(liveViewIds ?? []);
        // Picked now, removed only when the returned action runs. With 100001, 100002 and 100003
        // in the table, 100001 live and 100003 pending, only 100002 goes. A null list counts as
        // empty, so everything not pending goes.
        var gone = _objects.Values.Where(o => !live.Contains(o.ViewId) && !_pendingCreations.Contains(o.ViewId)).ToList();
        _pendingCreations.Clear();
        return () =>
        {
            foreach (var obj in gone)
            {
                Remove(obj);
            }
        };
    }

    private int AllocateViewId()
    {
        var baseId = _session.LocalPlayer.ActorNumber * 100_000;
        for (var tries = 0; tries < 99_999; tries++)
        {
            // Steps through 1 to 99,999 and wraps: after 99,999 the remainder is 0, giving 1
            // again. Actor 3 starts at 300,001 and ends at 399,999, so ranges of different actors
            // never overlap. Ids still in use are skipped, and 0 is returned once a full round
            // finds none free.
            _nextViewId = (_nextViewId % 99_999) + 1;
            if (!_objects.ContainsKey(baseId + _nextViewId))
            {
                return baseId + _nextViewId;
            }
        }

        return 0;
    }

    private NetworkObject Add(int viewId, string template, int owner, int creator, Vector3 position, Quaternion rotation, object?[]? data)
    {
        var obj = new NetworkObject(_session, viewId, template, owner, creator, position, rotation, data ?? []);
        _objects[viewId] = obj;
        return obj;
    }

    private void Remove(NetworkObject obj)
    {
        // Only the call that really takes the id out raises the events, so repeated removals are
        // harmless. IsDestroyed is set first, so handlers already see the object as destroyed.
        if (_objects.Remove(obj.ViewId))
        {
            obj.IsDestroyed = true;
            obj.RaiseDestroyed();
            ObjectDestroyed?.Invoke(obj);
        }
    }

    private void Deliver(NetworkObject obj, RpcCall call)
    {
        obj.RaiseRpc(call);
        RpcReceived?.Invoke(call);
    }
}
