/*
 * Assembles a room in memory and reports one player's result from it through a real
 * GameServerGateway. The constructor and the chained Human and Bot calls fill the room's
 * properties, objects and actors, and SetStats wraps them in a snapshot and sends it. The room's
 * scores and the reported score are given separately, so a test can make them disagree.
 */
using Gameplay;
using Rooms.Server;

namespace GameServer.Tests;

/// <summary>Builds what the room server's gateway sends: a room snapshot and a "set-stats" report.</summary>
internal sealed class RoomCalls
{
    private readonly Dictionary<string, object?> _properties = new(StringComparer.Ordinal);
    private readonly List<RoomObjectSnapshot> _objects = [];
    private readonly Dictionary<int, Dictionary<string, object?>> _actors = [];

    public RoomCalls(string roomName, bool ranked = false, int master = 1)
    {
        RoomName = roomName;
        Master = master;
        _properties["mode"] = "ffa";
        _properties["ranked"] = ranked ? "true" : "false";
        _properties["startGameplay"] = 1000.0;
    }

    public string RoomName { get; }

    public int Master { get; set; }

    /// <summary>
    /// With startGameplay at 1000, the default makes a game 180 seconds long, which the match
    /// history shows as 180,000 ms.
    /// </summary>
    public double Clock { get; set; } = 1180.0;

    /// <summary>A human avatar of <paramref name="actor"/> with its score; its player flies <paramref name="birdId"/>.</summary>
    public RoomCalls Human(int actor, int viewId, int score, string? birdId, long scoreTime = 1, bool isDefault = false)
    {
        _objects.Add(new RoomObjectSnapshot(viewId, actor, "Bird", [false, null]));
        _properties["score_" + viewId] = score;
        _properties["score_change_time_" + viewId] = scoreTime;
        _actors[actor] = new Dictionary<string, object?> { ["BirdId"] = birdId, ["isDefault"] = isDefault };
        return this;
    }

    /// <summary>
    /// The object belongs to actor 0, so to no player, and no actor entry is added for it.
    /// </summary>
    public RoomCalls Bot(int viewId, string wallet, int score)
    {
        _objects.Add(new RoomObjectSnapshot(viewId, 0, "Bird", [true, "{\"Address\":\"" + wallet + "\",\"BirdType\":1}"]));
        _properties["score_" + viewId] = score;
        _properties["score_change_time_" + viewId] = 5L;
        return this;
    }

    /// <summary>
    /// An actor that Human never added gets empty properties. The default stats appear in the match
    /// history as 12 hits, 3 deaths and 5 kills, in that order from index 1.
    /// </summary>
    public Task<WebRpcResult> SetStats(GameServerGateway gateway, int actor, string userId, int score, int[]? stats = null,
        string[]? powerUps = null, Dictionary<string, int>? bots = null, string? reportedRoom = null)
    {
        var payload = new SetStatsPayload(reportedRoom ?? RoomName, stats ?? [1, 12, 3, 5, 80, 0, 0], score, powerUps ?? [], bots ?? []).ToPayload();
        var context = new WebHookContext(RoomName, actor, userId, "0.1")
        {
            Room = new RoomSnapshot(_properties, _actors.GetValueOrDefault(actor) ?? [], Master, _objects, Clock),
        };
        return gateway.WebRpcAsync(context, "set-stats", payload, CancellationToken.None);
    }
}
