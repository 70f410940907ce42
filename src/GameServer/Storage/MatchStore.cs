/*
 * Reads and writes match results and bots with Dapper on the caller's connection. The writes also
 * take the caller's transaction, so they commit or roll back with its other work. Both inserts
 * skip a row whose key already exists, so a repeated report leaves the first one unchanged. The
 * rate change is written by a separate update, which needs the result row to be there already.
 */
using System.Data.Common;
using Dapper;
using GameServer.Storage.Rows;

namespace GameServer.Storage;

/// <summary>Recorded match results: one row per player and room, and the bots a room's host vouched for.</summary>
public static class MatchStore
{
    /// <summary>
    /// Dapper fills ResultRow by these aliases; a column whose alias matches no property would be
    /// dropped without an error.
    /// </summary>
    private const string Columns =
        "room_name AS RoomName, user_id AS UserId, bird_id AS BirdId, game_type AS GameType, place AS Place, score AS Score, "
        + "kills AS Kills, deaths AS Deaths, hits AS Hits, duration_ms AS DurationMs, rate_diff AS RateDiff, power_ups AS PowerUps, "
        + "created_at AS CreatedAt, flagged AS Flagged";

    /// <summary>Stores the result unless the player already has one for the room; true when it was stored.</summary>
    public static async Task<bool> TryInsert(DbConnection connection, DbTransaction transaction, ResultRow row) =>
        await connection.ExecuteAsync(
            """
            INSERT INTO results (room_name, user_id, bird_id, game_type, place, score, kills, deaths, hits, duration_ms, rate_diff, power_ups, created_at, flagged)
            VALUES (@RoomName, @UserId, @BirdId, @GameType, @Place, @Score, @Kills, @Deaths, @Hits, @DurationMs, @RateDiff, @PowerUps, @CreatedAt, @Flagged)
            ON CONFLICT (room_name, user_id) DO NOTHING
            """,
            row,
            transaction) == 1;

    /// <summary>
    /// With no matching row this changes nothing and raises no error.
    /// </summary>
    public static Task SetRateDiff(DbConnection connection, DbTransaction transaction, string roomName, string userId, long rateDiff) =>
        connection.ExecuteAsync(
            "UPDATE results SET rate_diff = @rateDiff WHERE room_name = @roomName AND user_id = @userId",
            new { roomName, userId, rateDiff },
            transaction);

    /// <summary>
    /// Gives 1 when the bot was stored and 0 when the room already had that wallet, whose first
    /// score then stays.
    /// </summary>
    public static Task<int> InsertBot(DbConnection connection, DbTransaction transaction, string roomName, string wallet, int score, long now) =>
        connection.ExecuteAsync(
            "INSERT INTO match_bots (room_name, wallet, score, created_at) VALUES (@roomName, @wallet, @score, @now) ON CONFLICT (room_name, wallet) DO NOTHING",
            new { roomName, wallet, score, now },
            transaction);

    /// <summary>
    /// The tuple is filled by position, so the query must keep wallet before score.
    /// </summary>
    public static async Task<IReadOnlyList<(string Wallet, long Score)>> Bots(DbConnection connection, string roomName) =>
        (await connection.QueryAsync<(string, long)>("SELECT wallet, score FROM match_bots WHERE room_name = @roomName ORDER BY wallet", new { roomName })).AsList();

    /// <summary>One page of a player's results, newest first, and how many there are in all.</summary>
    public static async Task<(IReadOnlyList<ResultRow> Page, int Total)> History(DbConnection connection, string userId, int page, int limit)
    {
        var total = await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM results WHERE user_id = @userId", new { userId });
        // Pages count from 0: page 2 with limit 20 skips 40 rows. The cast makes the product
        // 64-bit, so a large page cannot overflow, and room_name settles equal times so that the
        // page order is stable.
        var rows = await connection.QueryAsync<ResultRow>(
            $"SELECT {Columns} FROM results WHERE user_id = @userId ORDER BY created_at DESC, room_name DESC LIMIT @limit OFFSET @offset",
            new { userId, limit, offset = (long)page * limit });
        return (rows.AsList(), (int)total);
    }

    /// <summary>The other players' results of the given rooms.</summary>
    public static async Task<IReadOnlyList<ResultRow>> Others(DbConnection connection, string userId, IReadOnlyCollection<string> rooms)
    {
        // Without rooms there is nothing to match, so no query is sent.
        if (rooms.Count == 0)
        {
            return [];
        }

        var parameters = new DynamicParameters();
        parameters.Add("userId", userId);
        var list = SqlList.In("room", rooms, parameters);
        // Rows of different rooms come mixed, ordered by place first; a caller tells them apart by
        // RoomName.
        return (await connection.QueryAsync<ResultRow>(
            $"SELECT {Columns} FROM results WHERE room_name IN {list} AND user_id <> @userId ORDER BY place, user_id", parameters)).AsList();
    }

    /// <summary>
    /// Null when the player has no result in the room.
    /// </summary>
    public static Task<ResultRow?> Find(DbConnection connection, string roomName, string userId) =>
        connection.QuerySingleOrDefaultAsync<ResultRow>(
            $"SELECT {Columns} FROM results WHERE room_name = @roomName AND user_id = @userId", new { roomName, userId });
}
