using Engine;
using Rooms.Client;
using Rooms.Wire;

namespace Game.Match.Protocol;

/// <summary>
/// The link between a scene object and its networked object: identity, owner and controller,
/// remote calls by name, and the state stream of the components that offer one.
/// </summary>
public sealed class RelayView : Component
{
    private NetworkObject? _object;
    private RelayNetwork? _network;
    private IRelayRpcReceiver[] _receivers = [];
    private IRelayStateStream? _stream;
    private int _sendSequence;
    private int _receivedFrom;
    private int _receivedSequence;

    /// <summary>The room-wide id of the networked object; 0 while unbound.</summary>
    public int ViewId => _object?.ViewId ?? 0;

    public bool IsNetworked => _object is { IsDestroyed: false };

    public NetworkObject? NetworkObject => _object;

    public bool IsRoomObject => _object?.IsRoomObject ?? false;

    /// <summary>The creating player for a client-owned object; 0 for a room object.</summary>
    public int OwnerActorNumber => _object?.OwnerActorNumber ?? 0;

    /// <summary>The owner, or the current host for a room object.</summary>
    public Player? Owner => _object?.Owner;

    public int ControllerActorNumber => _object?.ControllerActorNumber ?? 0;

    /// <summary>True on the client that controls the object (its owner, or the host for a room object).</summary>
    public bool IsMine => _object?.IsMine ?? false;

    /// <summary>True when the local player owns the object (for a room object: is the host).</summary>
    public bool IsOwnedLocally => _object?.Owner?.IsLocal ?? false;

    public object?[] InstantiationData => _object?.InstantiationData ?? [];

    public bool IsControlledBy(int actorNumber) => actorNumber != 0 && ControllerActorNumber == actorNumber;

    internal void Bind(RelayNetwork network, NetworkObject obj)
    {
        _network = network;
        _object = obj;
        _receivers = [.. GameObject.GetComponents<IRelayRpcReceiver>()];
        _stream = GetComponent<IRelayStateStream>();
        obj.RpcReceived += OnRpc;
        _receivedFrom = 0;
    }

    internal void Unbind()
    {
        if (_object is null)
        {
            return;
        }

        _object.RpcReceived -= OnRpc;
        _object = null;
    }

    /// <summary>Calls a method by name on the object's copies.</summary>
    public bool Rpc(string method, RpcTarget target, params object?[] args) =>
        _object is not null && _network is not null && _network.Client.Rpc(_object, method, target, args);

    /// <summary>This object's entry values for the state bundle, or null when it has no stream.</summary>
    internal object?[]? WriteStateEntry()
    {
        if (_stream is null || IsDestroyed)
        {
            return null;
        }

        var values = new List<object?>(3);
        _stream.WriteState(values);
        return [.. values];
    }

    internal int NextSendSequence() => ++_sendSequence;

    /// <summary>
    /// One entry of a state bundle from the object's controller: read unless an entry as new or
    /// newer from the same sender was already read (sequences compared with wrap-around).
    /// </summary>
    internal bool ReceiveState(int sender, int sequence, object?[] values, double sendTime, double now)
    {
        if (IsDestroyed || _network is null || _stream is null || IsMine)
        {
            return false;
        }

        if (sender == _receivedFrom && unchecked(sequence - _receivedSequence) <= 0)
        {
            return false;
        }

        _receivedFrom = sender;
        _receivedSequence = sequence;
        _stream.ReadState(values, sendTime, now);
        return true;
    }

    /// <summary>Runs a call that arrived before this copy was bound.</summary>
    internal void Deliver(RpcCall call) => OnRpc(call);

    private void OnRpc(RpcCall call)
    {
        if (IsDestroyed || _network is null)
        {
            return;
        }

        var sender = _network.FindPlayer(call.SenderActorNumber);
        foreach (var receiver in _receivers)
        {
            try
            {
                if (receiver.TryInvokeRpc(call.Method, call.Args, sender))
                {
                    return;
                }
            }
            catch (Exception ex) when (ex is InvalidCastException or ArgumentException or FormatException or IndexOutOfRangeException)
            {
                App.Log.Warning($"Remote call {call.Method} on {ViewId} refused: {ex.Message}");
                return;
            }
        }
    }

    protected override void OnDestroy()
    {
        var obj = _object;
        Unbind();
        if (obj is not null && !obj.IsDestroyed)
        {
            _network?.Forget(obj);
        }
    }
}
