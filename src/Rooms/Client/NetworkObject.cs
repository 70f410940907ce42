using System.Numerics;

namespace Rooms.Client;

/// <summary>
/// This client's copy of a networked object: created from a template name with creation data,
/// owned by a client or by the room, controlled by its owner (the master for room objects).
/// </summary>
public sealed class NetworkObject
{
    private readonly RoomSession _session;

    internal NetworkObject(RoomSession session, int viewId, string templateName, int ownerActor, int creatorActor,
        Vector3 position, Quaternion rotation, object?[] instantiationData)
    {
        _session = session;
        ViewId = viewId;
        TemplateName = templateName;
        OwnerActorNumber = ownerActor;
        CreatorActorNumber = creatorActor;
        Position = position;
        Rotation = rotation;
        InstantiationData = instantiationData;
    }

    /// <summary>The room-wide unique id of the object.</summary>
    public int ViewId { get; }

    public string TemplateName { get; }

    /// <summary>The owning actor, or 0 for a room object.</summary>
    public int OwnerActorNumber { get; }

    public int CreatorActorNumber { get; }

    public bool IsRoomObject => OwnerActorNumber == 0;

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public object?[] InstantiationData { get; }

    /// <summary>The owner; for a room object, the current master client.</summary>
    public Player? Owner => _session.FindPlayer(IsRoomObject ? _session.CurrentRoom?.MasterClientId ?? 0 : OwnerActorNumber);

    /// <summary>The actor whose client writes the state stream: the owner, or the current master for a room object.</summary>
    public int ControllerActorNumber => IsRoomObject ? _session.CurrentRoom?.MasterClientId ?? 0 : OwnerActorNumber;

    public Player? Controller => _session.FindPlayer(ControllerActorNumber);

    /// <summary>Whether this client controls the object.</summary>
    public bool IsMine => ControllerActorNumber != 0 && ControllerActorNumber == _session.LocalPlayer.ActorNumber;

    public bool IsDestroyed { get; internal set; }

    /// <summary>The latest state update received (null before the first).</summary>
    public StateUpdate? LastState { get; internal set; }

    /// <summary>
    /// Called by <see cref="RoomClient.SendStateUpdates"/> on the controller: returns the values to
    /// stream now, or null to skip this round.
    /// </summary>
    public Func<object?[]?>? OnSerializeWrite { get; set; }

    /// <summary>Raised on the other clients for each state update received.</summary>
    public event Action<StateUpdate>? StateReceived;

    /// <summary>Raised for each remote call to run on this copy.</summary>
    public event Action<RpcCall>? RpcReceived;

    /// <summary>Raised when the object is destroyed on this client.</summary>
    public event Action? Destroyed;

    /// <summary>Writes one update of the state stream (controller only).</summary>
    public bool WriteState(params object?[] values) => _session.Objects.SendState(this, values);

    /// <summary>Calls a method by name on this object's copies.</summary>
    public bool Rpc(string method, Wire.RpcTarget target, params object?[] args) => _session.Objects.Rpc(this, method, target, args);

    internal void RaiseState(StateUpdate update)
    {
        LastState = update;
        StateReceived?.Invoke(update);
    }

    internal void RaiseRpc(RpcCall call) => RpcReceived?.Invoke(call);

    internal void RaiseDestroyed() => Destroyed?.Invoke();
}
