/*
 * Appends batches of client events inside the caller's transaction and counts stored events by
 * name.
 */
using System.Data.Common;
using Dapper;

namespace GameServer.Storage;

/// <summary>Analytics events the game clients posted.</summary>
public static class AnalyticsStore
{
    /// <summary>
    /// Dapper runs the statement once per row and sums the affected rows, so an empty sequence
    /// writes nothing and gives 0.
    /// </summary>
    public static Task<int> Insert(DbConnection connection, DbTransaction transaction, IEnumerable<AnalyticsEventRow> rows) =>
        connection.ExecuteAsync(
            "INSERT INTO analytics_events (id, user_id, kind, name, fields, client_time, received_at) VALUES (@Id, @UserId, @Kind, @Name, @Fields, @ClientTime, @ReceivedAt)",
            rows,
            transaction);

    public static Task<long> Count(DbConnection connection, string name) =>
        connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM analytics_events WHERE name = @name", new { name });
}
