using System.Data.Common;
using Dapper;

namespace GameServer.Storage;

/// <summary>Named sequences (token ids), safe under concurrent writers: the row is locked by the update.</summary>
public static class Counters
{
    public static async Task<long> Next(DbConnection connection, DbTransaction transaction, string name)
    {
        await connection.ExecuteAsync("INSERT INTO counters (name, value) VALUES (@name, 0) ON CONFLICT (name) DO NOTHING", new { name }, transaction);
        return await connection.ExecuteScalarAsync<long>("UPDATE counters SET value = value + 1 WHERE name = @name RETURNING value", new { name }, transaction);
    }
}
