namespace Rooms.Server;

/// <summary>
/// The hook's watch over one room: asked before a raised event, a call or a property write is carried out (a refusal
/// is answered to the sender and nothing is relayed or changed), told of every state relayed and of players leaving,
/// and asked for what it vouches for beside a web call of a player. Runs on the room's worker thread.
/// </summary>
public interface IRoomWatch
{
    HookVerdict EventRequested(int actor, byte code, object? content);

    HookVerdict CallRequested(int actor, int viewId, string method, object?[]? args);

    /// <summary>A write of room properties (<paramref name="targetActor"/> 0) or of a player's properties.</summary>
    HookVerdict PropertiesRequested(int actor, int targetActor, IReadOnlyDictionary<string, object?> changes);

    void StateRelayed(int actor, int viewId, double sendTime, object?[]? values);

    /// <summary>A player left the room, for good or (<paramref name="inactive"/>) for its time-to-live.</summary>
    void PlayerLeft(int actor, bool inactive);

    /// <summary>What the hook vouches for about <paramref name="actor"/>, sent to the game server beside its web call; null for nothing.</summary>
    Dictionary<string, object?>? WebCallForwarded(int actor, string name, object? payload);

    void RoomRemoved();
}
