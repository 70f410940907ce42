using System.Numerics;
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Client;

/// <summary>The operations of <see cref="RoomClient"/>. Each answers false when it cannot be sent.</summary>
public sealed partial class RoomClient
{
    /// <summary>
    /// Joins a random open, visible room whose properties include every expected property, or
    /// creates one with the options, as one operation on the server. The local player's properties
    /// travel with the request. <see cref="JoinedRoom"/> or <see cref="JoinRoomFailed"/> follows.
    /// </summary>
    public bool JoinRandomOrCreateRoom(IReadOnlyDictionary<string, object?>? expectedCustomRoomProperties, RoomOptions? roomOptions)
    {
        if (State != ClientState.ConnectedToMaster)
        {
            return false;
        }

        var options = roomOptions ?? new RoomOptions();
        State = ClientState.Joining;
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
        Send(_pendingJoin);
        return true;
    }

    /// <summary>Leaves the room (the player becomes inactive for the room's player time-to-live). <see cref="LeftRoom"/> follows.</summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (!InRoom)
        {
            return false;
        }

        State = ClientState.Leaving;
        Send(new LeaveRoom { BecomeInactive = becomeInactive });
        return true;
    }

    /// <summary>Merges properties into the room (a key with no value is removed); every client is notified, this one included.</summary>
    public bool SetRoomProperties(IReadOnlyDictionary<string, object?> properties)
    {
        if (CurrentRoom is not { } room || !InRoom)
        {
            return false;
        }

        var changes = Copy(properties);
        Merge(room.Properties, changes);
        Send(new SetRoomProperties { Properties = changes });
        return true;
    }

    /// <summary>Changes the room's open flag, visible flag or max players (the values given).</summary>
    public bool SetRoomState(bool? isOpen, bool? isVisible, int? maxPlayers)
    {
        if (CurrentRoom is not { } room || !InRoom)
        {
            return false;
        }

        room.OpenFlag = isOpen ?? room.OpenFlag;
        room.VisibleFlag = isVisible ?? room.VisibleFlag;
        room.MaxPlayerCount = maxPlayers ?? room.MaxPlayerCount;
        Send(new SetRoomState { IsOpen = isOpen, IsVisible = isVisible, MaxPlayers = maxPlayers });
        return true;
    }

    /// <summary>Sets the local player's properties (outside a room they are kept and sent with the next join).</summary>
    public bool SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> properties, bool forwardToWebHook = false) =>
        SetPlayerProperties(LocalPlayer, properties, forwardToWebHook);

    /// <summary>Merges properties into a player's table: the local player's, or another's when this client is the master.</summary>
    public bool SetPlayerProperties(Player player, IReadOnlyDictionary<string, object?> properties, bool forwardToWebHook = false)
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
        Send(new SetPlayerProperties { ActorNumber = player.ActorNumber, Properties = changes, ForwardToWebHook = forwardToWebHook });
        return true;
    }

    /// <summary>Raises an event with a code and a payload, reliably, to the receivers of the options (others by default).</summary>
    public bool RaiseEvent(byte code, object? content, RaiseEventOptions? options = null)
    {
        if (!InRoom)
        {
            return false;
        }

        options ??= RaiseEventOptions.Default;
        Send(new RaiseEvent
        {
            Code = code,
            Content = content,
            Receivers = options.Receivers,
            Caching = options.CachingOption,
            ForwardToWebHook = options.ForwardToWebHook,
        });
        return true;
    }

    /// <summary>Creates a networked object owned by this client; <see cref="ObjectInstantiated"/> runs at once here and on arrival elsewhere.</summary>
    public NetworkObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, object?[]? data = null) =>
        InstantiateCore(templateName, position, rotation, data, roomObject: false);

    /// <summary>Creates a networked object owned by the room (master client only): its owner and controller are always the current master.</summary>
    public NetworkObject? InstantiateRoomObject(string templateName, Vector3 position, Quaternion rotation, object?[]? data = null) =>
        IsMasterClient ? InstantiateCore(templateName, position, rotation, data, roomObject: true) : null;

    /// <summary>Destroys an object everywhere (its owner, or the master for a room object).</summary>
    public bool Destroy(NetworkObject obj)
    {
        if (!InRoom || obj.IsDestroyed || !(obj.OwnerActorNumber == LocalPlayer.ActorNumber || (obj.IsRoomObject && IsMasterClient)))
        {
            return false;
        }

        Send(new Destroy { ViewId = obj.ViewId });
        RemoveObject(obj);
        return true;
    }

    /// <summary>Destroys every networked object of the room (master client only).</summary>
    public bool DestroyAll()
    {
        if (!InRoom || !IsMasterClient)
        {
            return false;
        }

        Send(new DestroyAll());
        foreach (var obj in _objects.Values.ToList())
        {
            RemoveObject(obj);
        }

        return true;
    }

    /// <summary>Calls a method by name on an object's copies, with the given target.</summary>
    public bool Rpc(NetworkObject obj, string method, RpcTarget target, params object?[] args)
    {
        if (!InRoom || obj.IsDestroyed)
        {
            return false;
        }

        var local = target is RpcTarget.All or RpcTarget.AllBuffered || (target == RpcTarget.MasterClient && IsMasterClient);
        if (target != RpcTarget.MasterClient || !IsMasterClient)
        {
            Send(new Rpc { ViewId = obj.ViewId, Method = method, Target = target, Args = args });
        }

        if (local)
        {
            DeliverRpc(obj, new RpcCall(obj, method, args, LocalPlayer.ActorNumber, ServerTime));
        }

        return true;
    }

    /// <summary>Writes one update of an object's state stream, stamped with the server time (controller only; unreliable, sequenced).</summary>
    public bool SendState(NetworkObject obj, object?[] values)
    {
        if (!InRoom || obj.IsDestroyed || !obj.IsMine)
        {
            return false;
        }

        Send(new StateWrite { ViewId = obj.ViewId, SendTime = ServerTime, Values = values }, DeliveryChannel.Unreliable);
        return true;
    }

    /// <summary>Asks every object this client controls for its state (<see cref="NetworkObject.OnSerializeWrite"/>) and sends it.</summary>
    public int SendStateUpdates()
    {
        var sent = 0;
        foreach (var obj in _objects.Values)
        {
            if (obj.IsMine && obj.OnSerializeWrite?.Invoke() is { } values && SendState(obj, values))
            {
                sent++;
            }
        }

        return sent;
    }

    /// <summary>
    /// Loads a level on this client (<see cref="LevelLoadRequested"/>); when this client is the
    /// master, every other client of the room (and later joiners) follow.
    /// </summary>
    public void LoadLevel(string level)
    {
        LoadedLevel = level;
        if (InRoom && IsMasterClient)
        {
            CurrentRoom!.Level = level;
            Send(new LoadLevel { Level = level });
        }

        LevelLoadRequested?.Invoke(level);
    }

    /// <summary>Disconnects another player (master client only).</summary>
    public bool CloseConnection(Player player)
    {
        if (!InRoom || !IsMasterClient || player.IsLocal)
        {
            return false;
        }

        Send(new CloseConnection { ActorNumber = player.ActorNumber });
        return true;
    }

    /// <summary>Sends a web call by name through the room service to the game server; <see cref="WebRpcAnswered"/> follows.</summary>
    public bool WebRpc(string name, object? payload)
    {
        // While coming back to the room the call is held and goes out with the rejoin.
        if (!IsConnectedAndReady && State != ClientState.Reconnecting)
        {
            return false;
        }

        try
        {
            Send(new WebRpc { Name = name, Payload = payload });
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private NetworkObject? InstantiateCore(string templateName, Vector3 position, Quaternion rotation, object?[]? data, bool roomObject)
    {
        if (!InRoom || string.IsNullOrEmpty(templateName))
        {
            return null;
        }

        var viewId = AllocateViewId();
        if (viewId == 0)
        {
            return null;
        }

        Send(new Instantiate { ViewId = viewId, TemplateName = templateName, Position = position, Rotation = rotation, Data = data, IsRoomObject = roomObject });
        if (State == ClientState.Reconnecting)
        {
            // Made while away: the server learns of it only when the held creation goes out after the rejoin.
            _pendingCreations.Add(viewId);
        }

        var obj = AddObject(viewId, templateName, roomObject ? 0 : LocalPlayer.ActorNumber, LocalPlayer.ActorNumber, position, rotation, data);
        ObjectInstantiated?.Invoke(obj);
        return obj;
    }

    private void RemoveObject(NetworkObject obj)
    {
        if (_objects.Remove(obj.ViewId))
        {
            obj.IsDestroyed = true;
            obj.RaiseDestroyed();
            ObjectDestroyed?.Invoke(obj);
        }
    }

    private void DeliverRpc(NetworkObject obj, RpcCall call)
    {
        obj.RaiseRpc(call);
        RpcReceived?.Invoke(call);
    }
}
