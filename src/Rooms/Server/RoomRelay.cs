/*
 * Turns a player's event, remote call or object state into one encoded message and sends those
 * bytes to the receivers it names. RoomServer registers a check and a handler for each kind; the
 * check returns null or a Refusal, and the handler relies on it. Events and calls first pass the
 * room's optional Watch, then are cached if asked, then go out reliably. States skip the cache, go
 * out unreliably, and are shown to the Watch only afterwards.
 */
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Server;

/// <summary>
/// What the players of a room send one another through the server: raised events (cached for later joiners, or
/// forwarded to the web hook, when asked), remote calls on objects (buffered ones cached), and the unreliable
/// state streams of the objects, written only by each object's controller.
/// </summary>
internal sealed class RoomRelay
{
    private readonly ServerContext _context;
    private readonly WebCalls _webCalls;

    public RoomRelay(ServerContext context, WebCalls webCalls)
    {
        _context = context;
        _webCalls = webCalls;
    }

    private ServerOutbox Outbox => _context.Outbox;

    public Refusal? CheckEvent(RoomSender sender, RaiseEvent raise)
    {
        // An undefined receivers value would otherwise fall into the default branch of
        // OnRaiseEvent and be sent to the other players.
        if (!Enum.IsDefined(raise.Receivers) || !Enum.IsDefined(raise.Caching))
        {
            return new Refusal(ErrorCode.InvalidArgument, "unknown receivers or caching option");
        }

        return raise.Caching == EventCaching.AddToRoomCache && sender.Room.IsCacheFull(_context.Options)
            ? new Refusal(ErrorCode.LimitReached, "the room cache is full")
            : null;
    }

    public void OnRaiseEvent(RoomSender sender, RaiseEvent raise)
    {
        var (room, actor) = (sender.Room, sender.Actor);
        // Without a Watch the pattern does not match and the event goes on. A veto returns before
        // anything is cached, relayed or forwarded, and only the sender hears of it.
        if (room.Watch?.EventRequested(actor.Number, raise.Code, raise.Content) is { IsAllowed: false } verdict)
        {
            Outbox.Refuse(sender.Session, ErrorCode.NotAllowed, verdict.Refusal!);
            return;
        }

        var cached = raise.Caching == EventCaching.AddToRoomCache;
        // An event that is not cached carries sequence number 0. A cached one takes the next
        // number here, because the number must be inside the bytes that are stored.
        var message = new EventRaised { Code = raise.Code, Content = raise.Content, SenderActor = actor.Number, CacheSeq = cached ? room.LastCacheSeq + 1 : 0 };
        var bytes = WireCodec.Encode(message);
        if (cached)
        {
            // View id 0 ties the entry to no object, whereas a buffered call is stored under its
            // object's id. Caching does not depend on the receivers: an event sent to the master
            // alone can still be cached.
            room.AddToCache(new CachedMessage(bytes, 0, actor.Number, message.CacheSeq));
        }

        switch (raise.Receivers)
        {
            case EventReceivers.All:
                // Actor number 0 stands for the room, so excluding it leaves out no player and the
                // sender gets its own event back.
                Outbox.BroadcastBytes(room, bytes, except: 0, DeliveryChannel.Reliable);
                break;
            case EventReceivers.MasterClient:
                // Unlike a call, an event aimed at the master is sent back even when the sender is
                // the master.
                SendToMaster(room, bytes);
                break;
            default:
                Outbox.BroadcastBytes(room, bytes, except: actor.Number, DeliveryChannel.Reliable);
                break;
        }

        if (raise.ForwardToWebHook)
        {
            _webCalls.ForwardEvent(room, actor, raise.Code, raise.Content);
        }
    }

    public Refusal? CheckRpc(RoomSender sender, Rpc rpc)
    {
        if (!sender.Room.Objects.ContainsKey(rpc.ViewId))
        {
            return new Refusal(ErrorCode.NoSuchObject, $"no object {rpc.ViewId}");
        }

        if (string.IsNullOrEmpty(rpc.Method) || rpc.Method.Length > 64 || !Enum.IsDefined(rpc.Target))
        {
            return new Refusal(ErrorCode.InvalidArgument, "a call needs a method name (1 to 64 characters) and a known target");
        }

        // Only buffered targets need room in the cache; other calls still pass when it is full.
        return IsBuffered(rpc.Target) && sender.Room.IsCacheFull(_context.Options)
            ? new Refusal(ErrorCode.LimitReached, "the room cache is full")
            : null;
    }

    public void OnRpc(RoomSender sender, Rpc rpc)
    {
        var (room, actor) = (sender.Room, sender.Actor);
        // The Watch can veto a call just as it can an event, before the call is cached or sent.
        if (room.Watch?.CallRequested(actor.Number, rpc.ViewId, rpc.Method!, rpc.Args) is { IsAllowed: false } verdict)
        {
            Outbox.Refuse(sender.Session, ErrorCode.NotAllowed, verdict.Refusal!);
            return;
        }

        var buffered = IsBuffered(rpc.Target);
        var message = new RpcCalled
        {
            ViewId = rpc.ViewId,
            Method = rpc.Method,
            Args = rpc.Args,
            SenderActor = actor.Number,
            ServerTime = _context.Now,
            CacheSeq = buffered ? room.LastCacheSeq + 1 : 0,
        };
        var bytes = WireCodec.Encode(message);
        if (buffered)
        {
            room.AddToCache(new CachedMessage(bytes, rpc.ViewId, actor.Number, message.CacheSeq));
        }

        switch (rpc.Target)
        {
            // Only these two targets return the call to its sender, which therefore receives it
            // through the server like everyone else.
            case RpcTarget.AllViaServer or RpcTarget.AllBufferedViaServer:
                Outbox.BroadcastBytes(room, bytes, except: 0, DeliveryChannel.Reliable);
                break;
            case RpcTarget.MasterClient:
                // The master calls itself without the server.
                if (!sender.IsMaster)
                {
                    SendToMaster(room, bytes);
                }

                break;
            default:
                // AllBuffered lands here together with the targets for others, so its sender gets
                // no copy from the server.
                Outbox.BroadcastBytes(room, bytes, except: actor.Number, DeliveryChannel.Reliable);
                break;
        }
    }

    /// <summary>
    /// A state of an object that is gone passes unrefused (the stream may still be in flight a moment after a destroy)
    /// and is dropped by the handler.
    /// </summary>
    public Refusal? CheckState(RoomSender sender, StateWrite state)
    {
        if (!sender.Room.Objects.TryGetValue(state.ViewId, out var obj))
        {
            return null;
        }

        // The controller is asked of the room and need not be the object's OwnerActor, so do not
        // compare with the owner here.
        if (sender.Room.ControllerOf(obj) != sender.Actor.Number)
        {
            return new Refusal(ErrorCode.NotAllowed, $"state of object {state.ViewId} refused: only its controller writes it");
        }

        // Null values count as zero, and exactly MaxStateValues still passes. A NaN or infinite
        // send time is refused, since it would be relayed to the other players as it came.
        return (state.Values?.Length ?? 0) > _context.Options.MaxStateValues || !double.IsFinite(state.SendTime)
            ? new Refusal(ErrorCode.InvalidArgument, "state refused: too many values or a bad send time")
            : null;
    }

    public void OnStateWrite(RoomSender sender, StateWrite state)
    {
        // CheckState lets a missing object through, so the state is dropped here without a reply.
        if (!sender.Room.Objects.ContainsKey(state.ViewId))
        {
            return;
        }

        var bytes = WireCodec.Encode(new StateRelay { ViewId = state.ViewId, SendTime = state.SendTime, Values = state.Values, SenderActor = sender.Actor.Number });
        // Unreliable and uncached: a lost state is not sent again, and later joiners get no past
        // states from here.
        Outbox.BroadcastBytes(sender.Room, bytes, except: sender.Actor.Number, DeliveryChannel.Unreliable);
        sender.Room.Watch?.StateRelayed(sender.Actor.Number, state.ViewId, state.SendTime, state.Values);
    }

    /// <summary>
    /// Shared by CheckRpc and OnRpc, so the calls tested against the cache limit are the same ones
    /// that get cached.
    /// </summary>
    private static bool IsBuffered(RpcTarget target) =>
        target is RpcTarget.AllBuffered or RpcTarget.OthersBuffered or RpcTarget.AllBufferedViaServer;

    private void SendToMaster(ServerRoom room, byte[] bytes)
    {
        // If the master's actor is missing or has no session, nothing is sent and the sender is
        // not told.
        if (room.Actors.TryGetValue(room.MasterActor, out var master) && master.Session is { } masterSession)
        {
            Outbox.SendBytes(masterSession, bytes, DeliveryChannel.Reliable);
        }
    }
}
