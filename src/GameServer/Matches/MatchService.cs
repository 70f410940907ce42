using System.Data.Common;
using System.Text.Json;
using Gameplay;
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
/// and room; the score must be the room's own score of the player's avatar, bots count only from the room's
/// host and only as the room scored them. A recorded result writes, in one transaction: the history entry, the
/// best score, quest progress and rewards, the use of the power-ups it names and, in ranked rooms, the rating.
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

        if (report.Score is < MinScore or > MaxScore)
        {
            _log.LogWarning("Refused a result in room {Room}: score {Score} is outside what a match can give", roomName, report.Score);
            return MatchOutcome.NotRecorded($"the score is outside what a match can give ({MinScore} to {MaxScore})");
        }

        if (report.PlayerStats.Any(counter => counter > MaxCounter))
        {
            return MatchOutcome.NotRecorded($"a match counter is above what a match can give ({MaxCounter})");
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

        var avatar = room.Objects.FirstOrDefault(o => o.OwnerActor == actor && !o.IsBot && room.IsScored(o.ViewId))
            ?? room.Objects.FirstOrDefault(o => o.OwnerActor == actor && !o.IsBot);
        if (avatar is null)
        {
            return MatchOutcome.NotRecorded("the player had no bird in the room");
        }

        var score = room.ScoreOf(avatar.ViewId);
        if (score != report.Score)
        {
            _log.LogWarning("Refused a result in room {Room}: reported score {Reported}, the room says {Score}", roomName, report.Score, score);
            return MatchOutcome.NotRecorded("the score does not match the room's");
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

        var place = PlaceOf(room, avatar);
        var duration = RoomFacts.Double(room.Properties, RoomProperties.StartGameplay) is { } start
            ? Math.Clamp((long)((room.Clock - start) * 1000), 0, MatchMs)
            : 0;

        return await _services.Database.WriteAsync((connection, transaction) =>
            Write(connection, transaction, new CheckedResult(roomName, userId, actor, birdId, room, report, score, place, duration)),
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
        var used = await ConsumePowerUps(connection, transaction, user.Id, r.Report.PowerUps, now);
        var ranked = r.Room.IsRanked;
        var result = new ResultRow
        {
            RoomName = r.RoomName,
            UserId = user.Id,
            BirdId = bird.Id,
            GameType = (long)(ranked ? GameType.Ranked : GameType.Ordinal),
            Place = r.Place,
            Score = r.Score,
            Kills = r.Report.PlayerStats[(int)StatsType.Kill],
            Deaths = r.Report.PlayerStats[(int)StatsType.Death],
            Hits = r.Report.PlayerStats[(int)StatsType.Hit],
            DurationMs = r.DurationMs,
            PowerUps = JsonSerializer.Serialize(used, JsonSettings.Api),
            CreatedAt = now,
        };
        if (!await MatchStore.TryInsert(connection, transaction, result))
        {
            return MatchOutcome.NotRecorded("the player's result of this room is already recorded");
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
            await RecordBots(connection, transaction, r.RoomName, r.Room, r.Report, now);
        }

        return new MatchOutcome(true, "recorded", r.Place, rateDiff, reward);
    }

    /// <summary>A stored rating as the 32-bit number the game's replies and league table use.</summary>
    public static int ClampToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>1 + the avatars ahead: a higher score, or the same score reached earlier (as the scoreboard orders them).</summary>
    private static int PlaceOf(RoomFacts room, RoomObjectFact avatar)
    {
        var score = room.ScoreOf(avatar.ViewId);
        var time = room.ScoreTimeOf(avatar.ViewId);
        var ahead = 0;
        foreach (var other in room.Objects)
        {
            if (other.ViewId == avatar.ViewId || !room.IsScored(other.ViewId))
            {
                continue;
            }

            var s = room.ScoreOf(other.ViewId);
            if (s > score || (s == score && room.ScoreTimeOf(other.ViewId) < time))
            {
                ahead++;
            }
        }

        return ahead + 1;
    }

    /// <summary>The named power-ups that are the player's and active lose one use each; answers what was used.</summary>
    private static async Task<PowerUpData[]> ConsumePowerUps(DbConnection connection, DbTransaction transaction, string userId, string[] ids, long now)
    {
        if (ids.Length == 0)
        {
            return [];
        }

        var active = await InventoryStore.ActivePowerUps(connection, userId, now, transaction);
        var used = new List<PowerUpData>();
        foreach (var powerUp in active.Where(p => ids.Contains(p.Id, StringComparer.Ordinal)))
        {
            await InventoryStore.ConsumeUse(connection, transaction, powerUp.Id, now);
            used.Add(new PowerUpData { PowerUpType = (PowerUpType)powerUp.PowerUpType, Value = 1 });
        }

        return [.. used];
    }

    /// <summary>The host's bots, each only when a bot avatar of the room carries that wallet and the room gave it that score.</summary>
    private async Task RecordBots(DbConnection connection, DbTransaction transaction, string roomName, RoomFacts room, SetStatsReport report, long now)
    {
        foreach (var (wallet, claimed) in report.Bots)
        {
            var avatar = room.Objects.FirstOrDefault(o => o.IsBot && o.OwnerActor == 0 && string.Equals(o.BotAddress, wallet, StringComparison.OrdinalIgnoreCase));
            if (avatar is null || room.ScoreOf(avatar.ViewId) != claimed)
            {
                _log.LogWarning("Ignored a bot result in room {Room}: the room does not vouch for it", roomName);
                continue;
            }

            await MatchStore.InsertBot(connection, transaction, roomName, UserStore.Normalize(wallet), claimed, now);
        }
    }
}
