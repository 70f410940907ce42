using Gameplay;
using Rooms.Server;

namespace GameServer.Tests;

/// <summary>
/// Builds what the room server's gateway sends: a room snapshot, the room referee's report on the caller (its tally:
/// the room's score of the caller's avatar, the counts given, the place the scores give, the match's length) and the
/// client's own "set-stats" report.
/// </summary>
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

    /// <summary>Kills, deaths and hits the referee counted for the caller.</summary>
    public (int Kills, int Deaths, int Hits) Counted { get; set; } = (5, 3, 12);

    /// <summary>The score the referee counted for the caller, when it is not the room's score property (one the caller wrote itself).</summary>
    public int? TalliedScore { get; set; }

    /// <summary>Each rule the referee saw the caller break ("rule: what was seen").</summary>
    public string[] Flags { get; set; } = [];

    /// <summary>Whether the room sends the referee's report at all.</summary>
    public bool Refereed { get; set; } = true;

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

    /// <param name="items">The "powerUps" the room recorded for the caller at the start (the referee's report).</param>
    public Task<WebRpcResult> SetStats(GameServerGateway gateway, int actor, string userId, int score, int[]? stats = null,
        string[]? powerUps = null, Dictionary<string, int>? bots = null, string? reportedRoom = null, byte[]? items = null)
    {
        var payload = new SetStatsPayload(reportedRoom ?? RoomName, stats ?? [1, 12, 3, 5, 80, 0, 0], score, powerUps ?? [], bots ?? []).ToPayload();
        var context = new WebHookContext(RoomName, actor, userId, "0.1")
        {
            Room = new RoomSnapshot(_properties, _actors.GetValueOrDefault(actor) ?? [], Master, _objects, Clock)
            {
                Report = Refereed ? Report(actor, items ?? []) : null,
            },
        };
        return gateway.WebRpcAsync(context, "set-stats", payload, CancellationToken.None);
    }

    private Dictionary<string, object?> Report(int actor, byte[] items)
    {
        var own = _objects.FirstOrDefault(o => o.OwnerActor == actor && o.Data is [false, ..]);
        int ScoreOf(RoomObjectSnapshot o) => (int)_properties["score_" + o.ViewId]!;
        long TimeOf(RoomObjectSnapshot o) => (long)_properties["score_change_time_" + o.ViewId]!;
        var place = own is null ? 0 : 1 + _objects.Count(o => o != own && (ScoreOf(o) > ScoreOf(own) || (ScoreOf(o) == ScoreOf(own) && TimeOf(o) < TimeOf(own))));
        var report = new Dictionary<string, object?>
        {
            [RefereeReportKeys.ViewId] = own?.ViewId ?? 0,
            [RefereeReportKeys.Score] = own is null ? 0 : TalliedScore ?? ScoreOf(own),
            [RefereeReportKeys.Kills] = Counted.Kills,
            [RefereeReportKeys.Deaths] = Counted.Deaths,
            [RefereeReportKeys.Hits] = Counted.Hits,
            [RefereeReportKeys.Place] = place,
            [RefereeReportKeys.DurationMs] = (long)Math.Clamp((Clock - (double)_properties["startGameplay"]!) * 1000, 0, 180_000),
            [RefereeReportKeys.Completed] = true,
            [RefereeReportKeys.Ranked] = (string)_properties["ranked"]! == "true",
            [RefereeReportKeys.Players] = _actors.Count,
            [RefereeReportKeys.PowerUps] = items,
            [RefereeReportKeys.Flags] = Flags,
        };
        if (actor == Master)
        {
            report[RefereeReportKeys.Bots] = _objects.Where(o => o.Data is [true, string])
                .ToDictionary(o => ((string)o.Data![1]!).Split('"')[3], o => (object?)ScoreOf(o));
        }

        return report;
    }
}
