/*
 * Checks a client's web call, hands it to the web hook sink and sends the outcome back to the same
 * session as a WebRpcAnswer. A call has to pass Check before OnWebRpc, which relies on the name
 * being present; Refuse answers one that did not pass. The pending count on the session ties these
 * together: OnWebRpc raises it, its completion lowers it, and Check compares it with the limit.
 * Forwarded events and property changes take a simpler path, with no answer and no count, and only
 * their faults are logged.
 */
using System.Text.RegularExpressions;
using Rooms.Wire;

namespace Rooms.Server;

/// <summary>
/// The room server's traffic with the game server: web calls by name (answered to the caller when the game server
/// answers, with a snapshot of the caller's room the game server can trust), and flagged events and player
/// properties forwarded to the web hook.
/// </summary>
internal sealed partial class WebCalls
{
    private const string NameRule = "a web call name is 1 to 64 letters, digits, '-' or '_'";

    private readonly ServerContext _context;
    private readonly IWebHookSink _webHooks;
    private readonly ServerSessions _sessions;

    public WebCalls(ServerContext context, IWebHookSink webHooks, ServerSessions sessions)
    {
        _context = context;
        _webHooks = webHooks;
        _sessions = sessions;
    }

    /// <summary>
    /// A null name is matched as an empty string and so refused. With a limit of 4, a call made
    /// while 4 are pending is refused, and one made while 3 are pending passes.
    /// </summary>
    public Refusal? Check(ServerSession session, WebRpc webRpc)
    {
        if (!WebRpcName().IsMatch(webRpc.Name ?? ""))
        {
            return new Refusal(ErrorCode.InvalidArgument, NameRule);
        }

        return session.PendingWebCalls >= _context.Options.MaxPendingWebCalls
            ? new Refusal(ErrorCode.RateLimited, "too many web calls pending")
            : null;
    }

    /// <summary>
    /// A refused call is answered as a call (besides the error), so a caller waiting for its answer is never left
    /// waiting; the answer is not subject to the throttle on error replies.
    /// </summary>
    public void Refuse(ServerSession session, WebRpc webRpc, Refusal refusal)
    {
        _context.Outbox.Refuse(session, refusal.Code, refusal.Message);
        _context.Outbox.TrySend(session, new WebRpcAnswer { Name = webRpc.Name ?? "", ReturnCode = -1, DebugMessage = "refused: " + refusal.Message });
    }

    public void OnWebRpc(ServerSession session, WebRpc webRpc)
    {
        // Raised before the call starts, so calls still in flight count towards the limit in
        // Check.
        session.PendingWebCalls++;
        var name = webRpc.Name!;
        // Outside a room the context carries an empty room name, actor number 0 and a null
        // snapshot.
        var context = new WebHookContext(session.Room?.Name ?? "", session.Actor?.Number ?? 0, session.UserId, session.AppVersion)
        {
            Room = session.Room is { } room ? Snapshot(room, session.Actor) with
            {
                Report = session.Actor is { } caller ? room.Watch?.WebCallForwarded(caller.Number, name, webRpc.Payload) : null,
            } : null,
        };
        _context.Completions.Await(
            () => _webHooks.WebRpcAsync(context, name, webRpc.Payload, _context.Shutdown),
            task =>
            {
                // Lowered before any early return, so success, failure and a closed session all
                // release the slot.
                session.PendingWebCalls--;
                if (!_sessions.IsOpen(session))
                {
                    return;
                }

                if (!task.IsCompletedSuccessfully)
                {
                    _context.Log($"web call {name} failed: {task.Exception?.GetBaseException().Message}");
                }

                // Result is read only after success, since reading it on a failed task would
                // throw. The caller can tell -2 (call failed or cancelled) from -1 (refused by
                // Refuse).
                _context.Outbox.TrySend(session, task.IsCompletedSuccessfully
                    ? new WebRpcAnswer { Name = name, ReturnCode = task.Result.ReturnCode, DebugMessage = task.Result.DebugMessage, Data = task.Result.Data }
                    : new WebRpcAnswer { Name = name, ReturnCode = -2, DebugMessage = "the game server did not answer" });
            },
            runIfDone: false);
    }

    public void ForwardEvent(ServerRoom room, ServerActor actor, byte code, object? content) =>
        Forward(_webHooks.ForwardEventAsync(Context(room, actor), code, content, _context.Shutdown));

    public void ForwardPlayerProperties(ServerRoom room, ServerActor actor, int targetActor, Dictionary<string, object?> changes) =>
        Forward(_webHooks.ForwardPlayerPropertiesAsync(Context(room, actor), targetActor, changes, _context.Shutdown));

    private static WebHookContext Context(ServerRoom room, ServerActor actor) =>
        new(room.Name, actor.Number, actor.UserId, room.AppVersion);

    /// <summary>
    /// NameRule states this pattern in words for the client, so change both together.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex WebRpcName();

    /// <summary>
    /// Nothing waits for the task; the continuation may log from a pool thread, and a cancelled
    /// task logs nothing.
    /// </summary>
    private void Forward(Task task) =>
        _ = task.ContinueWith(
            t => _context.Log($"web hook failed: {t.Exception?.GetBaseException().Message}"),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);

    /// <summary>
    /// The dictionaries and object list are copied because the room can change while the web call
    /// is running. The copies are shallow: property values and object data are still shared with
    /// the room.
    /// </summary>
    private RoomSnapshot Snapshot(ServerRoom room, ServerActor? actor) => new(
        new Dictionary<string, object?>(room.Properties, StringComparer.Ordinal),
        actor is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(actor.Properties, StringComparer.Ordinal),
        room.MasterActor,
        [.. room.Objects.Values.Select(o => new RoomObjectSnapshot(o.ViewId, o.OwnerActor, o.TemplateName, o.Data))],
        _context.Now);
}
