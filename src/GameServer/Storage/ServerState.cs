using System.Data.Common;
using Dapper;

namespace GameServer.Storage;

/// <summary>Named facts about the database itself (such as: the demo account was seeded).</summary>
public static class ServerState
{
    /// <summary>Sets the fact unless it is set; true when this call set it.</summary>
    public static async Task<bool> TrySet(DbConnection connection, DbTransaction transaction, string name, string value) =>
        await connection.ExecuteAsync(
            "INSERT INTO server_state (name, value) VALUES (@name, @value) ON CONFLICT (name) DO NOTHING", new { name, value }, transaction) == 1;

    /// <summary>The fact's value, or null when it is not set.</summary>
    public static Task<string?> Get(DbConnection connection, string name, DbTransaction? transaction = null) =>
        connection.QuerySingleOrDefaultAsync<string?>("SELECT value FROM server_state WHERE name = @name", new { name }, transaction);
}
