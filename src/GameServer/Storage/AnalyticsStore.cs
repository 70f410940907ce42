using System.Data.Common;
using Dapper;

namespace GameServer.Storage;

/// <summary>Analytics events the game clients posted.</summary>
public static class AnalyticsStore
{
    public static Task<int> Insert(DbConnection connection, DbTransaction transaction, IEnumerable<AnalyticsEventRow> rows) =>
        connection.ExecuteAsync(
            "INSERT INTO analytics_events (id, user_id, kind, name, fields, client_time, received_at, weight) VALUES (@Id, @UserId, @Kind, @Name, @Fields, @ClientTime, @ReceivedAt, @Weight)",
            rows,
            transaction);

    /// <summary>How many events of the name were sent, sampled ones counted by their weight.</summary>
    public static Task<long> Estimate(DbConnection connection, string name) =>
        connection.ExecuteScalarAsync<long>("SELECT COALESCE(SUM(weight), 0) FROM analytics_events WHERE name = @name", new { name });

    /// <summary>Stored rows of the name.</summary>
    public static Task<long> Count(DbConnection connection, string name) =>
        connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM analytics_events WHERE name = @name", new { name });
}
