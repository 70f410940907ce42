using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Client;

/// <summary>
/// How <see cref="RoomClient"/> comes back to its room after a lost connection: it connects again with the same
/// authentication values, asks for its old actor with the rejoin token of its join, and reconciles what changed
/// meanwhile (properties, players, host, objects; cached events and buffered calls it missed are replayed), all
/// inside the room's player time-to-live. The game keeps its room, its objects and its actor number throughout;
/// reliable operations made meanwhile are held and sent once the room is back, unreliable ones are dropped.
/// </summary>
public sealed partial class RoomClient
{
    /// <summary>Most reliable messages held while reconnecting; beyond it the oldest are dropped.</summary>
    private const int MaxHeldMessages = 1024;

    private const int MaxHeldBytes = 512 * 1024;

    /// <summary>Pause between two attempts that failed at once (server unreachable), so a dead network is not hammered.</summary>
    private const double RetryPauseSeconds = 0.25;

    private readonly Queue<byte[]> _held = new();
    private readonly HashSet<int> _pendingCreations = [];
    private int _heldBytes;
    private string _rejoinToken = "";
    private double _playerTtlSeconds;
    private long _lastCacheSeq;
    private ReconnectPhase _phase;
    private double _reconnectDeadline;
    private double _nextAttemptAt;
    private DisconnectCause _lostCause;
    private string _lostReason = "";

    private enum ReconnectPhase
    {
        Waiting,
        Connecting,
        Authenticating,
        AwaitingRoom,
    }

    /// <summary>Whether a lost connection of the current room is to be won back (the room keeps players, and the loss was not asked for).</summary>
    private bool CanRejoin(DisconnectCause cause) =>
        CurrentRoom is not null && _rejoinToken.Length > 0 && _playerTtlSeconds > 0
        && cause is DisconnectCause.Timeout or DisconnectCause.Exception or DisconnectCause.CannotConnect or DisconnectCause.ServerBusy;

    private void BeginReconnect(DisconnectCause cause, string reason)
    {
        var now = _clock.Now;
        State = ClientState.Reconnecting;
        _lostCause = cause;
        _lostReason = reason;

        // The server counts the time-to-live from when it noticed the loss, which is no earlier than this.
        _reconnectDeadline = now + _playerTtlSeconds;
        _phase = ReconnectPhase.Waiting;
        _nextAttemptAt = now;
        ConnectionLost?.Invoke(cause, reason);
        RunReconnect(now);
    }

    private void RunReconnect(double now)
    {
        if (now >= _reconnectDeadline)
        {
            GiveUpRejoin(_lostCause, "the room could not be rejoined in time: " + _lostReason);
            return;
        }

        switch (_phase)
        {
            case ReconnectPhase.Waiting when now >= _nextAttemptAt:
                _phase = ReconnectPhase.Connecting;
                _connectStartedAt = now;
                _transport.Connect();
                break;
            case ReconnectPhase.Connecting or ReconnectPhase.Authenticating or ReconnectPhase.AwaitingRoom
                when now - _connectStartedAt > Settings.ConnectTimeoutSeconds:
                _transport.Disconnect();
                OnReconnectAttemptFailed(DisconnectCause.Timeout, "the room service did not answer");
                break;
        }
    }

    private void OnReconnectTransportConnected()
    {
        if (_phase != ReconnectPhase.Connecting)
        {
            return;
        }

        _phase = ReconnectPhase.Authenticating;
        _helloSent = false;
    }

    /// <summary>Authenticated again: ask for the old actor.</summary>
    private void OnReconnectWelcome()
    {
        if (_phase != ReconnectPhase.Authenticating || CurrentRoom is not { } room)
        {
            return;
        }

        _phase = ReconnectPhase.AwaitingRoom;
        SendDirect(new Rejoin { RoomName = room.Name, ActorNumber = LocalPlayer.ActorNumber, Token = _rejoinToken, LastCacheSeq = _lastCacheSeq });
    }

    private void OnReconnectAttemptFailed(DisconnectCause cause, string reason)
    {
        // A connection request turned away (the server full, or still holding the lost connection for this address)
        // is tried again while the seat is kept; a session the server closed once connected is not.
        if (cause is DisconnectCause.AuthenticationFailed || (cause is DisconnectCause.DisconnectByServer && _phase != ReconnectPhase.Connecting))
        {
            // Refused rather than unreachable: trying again would be refused the same way.
            GiveUpRejoin(cause, reason);
            return;
        }

        _lostReason = reason;
        _phase = ReconnectPhase.Waiting;
        _nextAttemptAt = _clock.Now + RetryPauseSeconds;
    }

    private void OnRejoinRefused(string message)
    {
        _transport.Disconnect();
        GiveUpRejoin(DisconnectCause.DisconnectByServer, "the room could not be rejoined: " + message);
    }

    private void GiveUpRejoin(DisconnectCause cause, string reason)
    {
        if (_phase != ReconnectPhase.Waiting)
        {
            _transport.Disconnect();
        }

        ClearRoom();
        State = ClientState.Disconnected;
        Disconnected?.Invoke(cause, reason);
    }

    /// <summary>Keeps a reliable message for after the rejoin; an unreliable one (a state) is stale by then and dropped.</summary>
    private void Hold(byte[] bytes, DeliveryChannel channel)
    {
        if (channel != DeliveryChannel.Reliable)
        {
            return;
        }

        _held.Enqueue(bytes);
        _heldBytes += bytes.Length;
        while (_held.Count > MaxHeldMessages || _heldBytes > MaxHeldBytes)
        {
            _heldBytes -= _held.Dequeue().Length;
        }
    }

    /// <summary>The rejoin answer: bring this client's copy of the room up to date, notifying each change, then send what was held.</summary>
    private void OnRejoined(Joined joined)
    {
        var room = CurrentRoom!;
        var data = joined.Room;
        _playerTtlSeconds = joined.PlayerTtlMs / 1000.0;
        if (joined.RejoinToken.Length > 0)
        {
            _rejoinToken = joined.RejoinToken;
        }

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

        var actors = (joined.Actors ?? []).Where(a => a is not null).ToDictionary(a => a.ActorNumber);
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
            if (actor.ActorNumber == LocalPlayer.ActorNumber)
            {
                continue;
            }

            if (!room.PlayersByNumber.TryGetValue(actor.ActorNumber, out var known))
            {
                var player = ToPlayer(actor);
                room.PlayersByNumber[actor.ActorNumber] = player;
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

            if (known.IsInactive != actor.IsInactive)
            {
                known.IsInactive = actor.IsInactive;
                notifications.Add(actor.IsInactive ? () => PlayerLeftRoom?.Invoke(known) : () => PlayerEnteredRoom?.Invoke(known));
            }
        }

        if (room.MasterClientId != data.MasterActor)
        {
            room.MasterClientId = data.MasterActor;
            notifications.Add(() =>
            {
                if (FindPlayer(data.MasterActor) is { } master)
                {
                    MasterClientSwitched?.Invoke(master);
                }
            });
        }

        var live = new HashSet<int>(joined.LiveViewIds ?? []);
        var gone = _objects.Values.Where(o => !live.Contains(o.ViewId) && !_pendingCreations.Contains(o.ViewId)).ToList();
        _pendingCreations.Clear();

        // Back in the room before anyone hears of it: handlers may send at once, and those go straight out.
        State = ClientState.Joined;
        _phase = ReconnectPhase.Waiting;
        while (_held.TryDequeue(out var bytes))
        {
            _transport.Send(bytes, DeliveryChannel.Reliable);
        }

        _heldBytes = 0;
        foreach (var obj in gone)
        {
            RemoveObject(obj);
        }

        foreach (var notify in notifications)
        {
            notify();
        }

        if (!string.IsNullOrEmpty(data.Level) && data.Level != room.Level)
        {
            room.Level = data.Level;
            if (data.Level != LoadedLevel)
            {
                LoadedLevel = data.Level;
                LevelLoadRequested?.Invoke(data.Level);
            }
        }

        Rejoined?.Invoke();
    }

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

    private void NoteCacheSeq(long seq)
    {
        if (seq > _lastCacheSeq)
        {
            _lastCacheSeq = seq;
        }
    }
}
