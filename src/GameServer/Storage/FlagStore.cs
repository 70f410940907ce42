using System.Data.Common;
using Dapper;
using GameServer.Storage.Rows;

namespace GameServer.Storage;

/// <summary>The rules players broke, one row per player, room and rule, for the operator to list.</summary>
public static class FlagStore
{
    public static Task<int> Insert(DbConnection connection, DbTransaction transaction, FlagRow row) =>
        connection.ExecuteAsync(
            """
            INSERT INTO flags (room_name, user_id, rule, detail, created_at) VALUES (@RoomName, @UserId, @Rule, @Detail, @CreatedAt)
            ON CONFLICT (room_name, user_id, rule) DO NOTHING
            """,
            row,
            transaction);

    /// <summary>The newest flags first, at most <paramref name="limit"/>.</summary>
    public static async Task<IReadOnlyList<FlagRow>> Newest(DbConnection connection, int limit) =>
        (await connection.QueryAsync<FlagRow>(
            "SELECT room_name AS RoomName, user_id AS UserId, rule AS Rule, detail AS Detail, created_at AS CreatedAt "
            + "FROM flags ORDER BY created_at DESC, room_name, user_id, rule LIMIT @limit",
            new { limit })).AsList();
}
