using System.Data.Common;
using System.Text.Json;
using Gameplay;
using GameServer.Chain;
using GameServer.Rooms;
using GameServer.Storage;
using GameServer.Storage.Rows;
using Microsoft.Extensions.Logging;
using Protocol.Ranked;
using Utils;
using Utils.Models.Responses;

namespace GameServer.Matches;

/// <summary>
/// Records the end-of-match reports that reach the game server through the room server. One result per player
/// and room, credited only with what the room's referee counted (score, kills, deaths, hits, place, the match's
/// length, the power-ups the room recorded at the start, the host's bots); the client's own report only names the
/// room. A recorded result writes, in one transaction: the history entry, the best score, quest progress and
/// rewards, the use of the power-ups and, in ranked rooms, the rating. A result the referee flagged (or one whose
/// power-ups the player did not hold) is recorded as flagged with each rule broken: it earns no rating, reward,
/// quest progress or best score.
/// </summary>
public sealed class MatchService
{
    /// <summary>A match lasts 180 seconds from "startGameplay".</summary>
    public const long MatchMs = (long)(MatchClock.MatchDuration * 1000);

    /// <summary>Leaderboard place of a player with no ranked game yet (never the top league).</summary>
    public const int UnplacedPlace = 9999;

    /// <summary>
    /// The scores a match can give: a point a kill and one off a crash, over 180 seconds with a respawn pause of two,
    /// stays far inside these; a report outside them is refused, so no sum of scores can overflow.
    /// </summary>
    public const int MinScore = -1_000;

    public const int MaxScore = 1_000;

    /// <summary>The most any of a report's counters (kills, deaths, hits, pickups, shots) can be in one match.</summary>
    public const int MaxCounter = 100_000;

    /// <summary>The rating a player can reach, up or down; a change that would cross it stops at it.</summary>
    public const int MinRating = -1_000_000_000;

    public const int MaxRating = 1_000_000_000;

    private readonly GameServerServices _services;
    private readonly ILogger _log;

    public MatchService(GameServerServices services, ILogger log)
    {
        _services = services;
        _log = log;
    }

    /// <summary>Handles the body of a "rooms/rpc/set-stats" call: {roomName, actorNumber, userId, data, room}.</summary>
    public async Task<MatchOutcome> Record(JsonElement body)
    {
        if (body.ValueKind != JsonValueKind.Object)
        {
            return MatchOutcome.NotRecorded("the call body is not an object");
        }

        var roomName = body.TryGetProperty("roomName", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString()! : "";
        var userId = body.TryGetProperty("userId", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString()! : "";
        var actor = body.TryGetProperty("actorNumber", out var a) && JsonNumbers.TryInt(a, out var number) ? number : 0;
        if (userId.Length == 0 || userId.StartsWith(RoomEndpoints.GuestPrefix, StringComparison.Ordinal))
        {
            return MatchOutcome.NotRecorded("guest games are not recorded");
        }

        if (roomName.Length == 0 || roomName.Length > 200 || actor <= 0)
        {
            return MatchOutcome.NotRecorded("the report was not sent from inside a room");
        }

        var report = body.TryGetProperty("data", out var data) ? SetStatsReport.Parse(data) : null;
        if (report is null)
        {
            return MatchOutcome.NotRecorded("the report is not of the set-stats form");
        }

        var room = RoomFacts.Parse(body);
        if (room is null)
        {
            return MatchOutcome.NotRecorded("the room server sent no facts about the room");
        }

        if (report.RoomName != roomName)
        {
            return MatchOutcome.NotRecorded("the report names another room");
        }

        var referee = RefereeReport.Parse(body);
        if (referee is null)
        {
            return MatchOutcome.NotRecorded("the room server sent no referee's report");
        }

        if (referee.ViewId == 0 || !room.Objects.Any(o => o.ViewId == referee.ViewId && o.OwnerActor == actor && !o.IsBot))
        {
            return MatchOutcome.NotRecorded("the player had no bird in the room");
        }

        if (referee.Score is < MinScore or > MaxScore)
        {
            _log.LogWarning("Refused a result in room {Room}: score {Score} is outside what a match can give", roomName, referee.Score);
            return MatchOutcome.NotRecorded($"the score is outside what a match can give ({MinScore} to {MaxScore})");
        }

        if (new[] { referee.Kills, referee.Deaths, referee.Hits }.Any(counter => counter is < 0 or > MaxCounter))
        {
            return MatchOutcome.NotRecorded($"a match counter is outside what a match can give (0 to {MaxCounter})");
        }

        var score = referee.Score;
        if (score != report.Score)
        {
            _log.LogWarning("Result in room {Room} credited with the referee's score {Score}, not the reported {Reported}", roomName, score, report.Score);
        }

        if (RoomFacts.Flag(room.ActorProperties, PlayerProperties.IsDefault))
        {
            return MatchOutcome.NotRecorded("games with the default bird are not recorded");
        }

        var birdId = RoomFacts.Text(room.ActorProperties, PlayerProperties.BirdId);
        if (birdId is null || !Ids.IsWellFormed(birdId))
        {
            return MatchOutcome.NotRecorded("the player flew no bird of theirs");
        }

        var place = Math.Max(referee.Place, 1);
        var duration = Math.Clamp(referee.DurationMs, 0, MatchMs);

        return await _services.Database.WriteAsync((connection, transaction) =>
            Write(connection, transaction, new CheckedResult(roomName, userId, actor, birdId, room, referee, score, place, duration)),
            keep: outcome => outcome.Recorded);
    }

    /// <summary>
    /// The result's writes, in one transaction that first locks the player's row: concurrent results of one player
    /// are applied one after the other, each on the rating, quests and power-ups the one before left. A result not
    /// recorded is rolled back whole (the power-ups it would have used stay).
    /// </summary>
    private async Task<MatchOutcome> Write(DbConnection connection, DbTransaction transaction, CheckedResult r)
    {
        var user = await UserStore.Lock(connection, transaction, r.UserId);
        var bird = await BirdStore.Find(connection, r.BirdId, transaction);
        if (user is null || bird is null || bird.OwnerId != user.Id || bird.IsEgg != 0)
        {
            return MatchOutcome.NotRecorded("the bird flown is not the player's");
        }

        var now = _services.NowMs;
        var (used, missing) = await ConsumePowerUps(connection, transaction, user.Id, r.Referee.PowerUps, now);
        var flags = r.Referee.Flags.Select(ParseFlag).ToList();
        if (missing.Count > 0)
        {
            flags.Add(("power-ups", $"started with {string.Join(", ", missing)} without holding them"));
        }

        var flagged = flags.Count > 0;
        var ranked = r.Referee.Ranked && r.Room.IsRanked;
        var result = new ResultRow
        {
            RoomName = r.RoomName,
            UserId = user.Id,
            BirdId = bird.Id,
            GameType = (long)(ranked ? GameType.Ranked : GameType.Ordinal),
            Place = r.Place,
            Score = r.Score,
            Kills = r.Referee.Kills,
            Deaths = r.Referee.Deaths,
            Hits = r.Referee.Hits,
            DurationMs = r.DurationMs,
            PowerUps = JsonSerializer.Serialize(used, JsonSettings.Api),
            CreatedAt = now,
            Flagged = flagged ? 1 : 0,
        };
        if (!await MatchStore.TryInsert(connection, transaction, result))
        {
            return MatchOutcome.NotRecorded("the player's result of this room is already recorded");
        }

        if (flagged)
        {
            foreach (var (rule, detail) in flags)
            {
                await FlagStore.Insert(connection, transaction, new FlagRow { RoomName = r.RoomName, UserId = user.Id, Rule = rule, Detail = detail, CreatedAt = now });
            }

            _log.LogWarning("Result of {User} in room {Room} recorded as flagged: {Flags}", user.Id, r.RoomName, string.Join("; ", flags.Select(f => f.Rule + ": " + f.Detail)));
            if (r.Actor == r.Room.MasterActor)
            {
                await RecordBots(connection, transaction, r.RoomName, r.Room, r.Referee, now);
            }

            return new MatchOutcome(true, "recorded as flagged: it earns nothing", r.Place, 0, 0);
        }

        await UserStore.RaiseBestScore(connection, transaction, user.Id, r.Score, now);
        var reward = await _services.Quests.Apply(connection, transaction, bird.Id, bird.IsMutated != 0, r.Score, r.DurationMs / 1000);
        if (reward > 0)
        {
            await UserStore.AddRewards(connection, transaction, user.Id, reward);
        }

        var rateDiff = 0;
        if (ranked && _services.Leagues.Config is { } leagues)
        {
            var leaderboardPlace = user.RankedGames > 0 ? await UserStore.PlaceOf(connection, user, transaction) : UnplacedPlace;
            var league = leagues.GetLeagueByRating(ClampToInt(user.Rating), leaderboardPlace);
            var rating = Math.Clamp(user.Rating + RankedRating.GetMmrData(league, r.Place, r.Score).PointsDifference, MinRating, MaxRating);
            rateDiff = checked((int)(rating - user.Rating));
            await UserStore.SetRating(connection, transaction, user.Id, rating, bird.Id, now);
            await MatchStore.SetRateDiff(connection, transaction, r.RoomName, user.Id, rateDiff);
            _services.Cache.DropTopPlayers();
        }

        if (r.Actor == r.Room.MasterActor)
        {
            await RecordBots(connection, transaction, r.RoomName, r.Room, r.Referee, now);
        }

        return new MatchOutcome(true, "recorded", r.Place, rateDiff, reward);
    }

    /// <summary>A stored rating as the 32-bit number the game's replies and league table use.</summary>
    public static int ClampToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>
    /// The player's active power-ups of the kinds the room recorded at the start lose one use each. Answers what was
    /// used, and the recorded kinds the player held no active power-up of (an in-match effect it had no right to).
    /// </summary>
    private static async Task<(PowerUpData[] Used, List<string> Missing)> ConsumePowerUps(DbConnection connection, DbTransaction transaction,
        string userId, byte[] items, long now)
    {
        var missing = new List<string>();
        if (items.Length == 0)
        {
            return ([], missing);
        }

        var active = await InventoryStore.ActivePowerUps(connection, userId, now, transaction);
        var used = new List<PowerUpData>();
        foreach (var item in items.Distinct())
        {
            var rule = PowerUpRule.For(item);
            var held = rule is null ? null : active.FirstOrDefault(p => p.PowerUpType == (long)rule.Type);
            if (held is null)
            {
                missing.Add(rule?.Item.ToString() ?? $"item {item}");
                continue;
            }

            await InventoryStore.ConsumeUse(connection, transaction, held.Id, now);
            used.Add(new PowerUpData { PowerUpType = rule!.Type, Value = 1 });
        }

        return ([.. used], missing);
    }

    // "rule: what was seen", as the referee writes each flag.
    private static (string Rule, string Detail) ParseFlag(string flag)
    {
        var colon = flag.IndexOf(':', StringComparison.Ordinal);
        var (rule, detail) = colon > 0 ? (flag[..colon].Trim(), flag[(colon + 1)..].Trim()) : ("referee", flag);
        return (rule.Length > 64 ? rule[..64] : rule, detail.Length > 500 ? detail[..500] : detail);
    }

    /// <summary>The host's bots as the referee scored them, each only when a bot avatar of the room carries that wallet.</summary>
    private async Task RecordBots(DbConnection connection, DbTransaction transaction, string roomName, RoomFacts room, RefereeReport referee, long now)
    {
        foreach (var (wallet, score) in referee.Bots)
        {
            if (!room.Objects.Any(o => o.IsBot && o.OwnerActor == 0 && string.Equals(o.BotAddress, wallet, StringComparison.OrdinalIgnoreCase)))
            {
                _log.LogWarning("Ignored a bot result in room {Room}: the room holds no such bot", roomName);
                continue;
            }

            await MatchStore.InsertBot(connection, transaction, roomName, UserStore.Normalize(wallet), score, now);
        }
    }
}
