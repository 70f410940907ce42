using Npgsql;

namespace GameServer.Chain;

/// <summary>
/// The lease as a PostgreSQL session advisory lock on a connection of its own: held while that session lives, so
/// an instance that stops, crashes or loses its database connection lets the next one take it at once.
/// </summary>
public sealed class PostgresChainLease : IChainLease
{
    /// <summary>The advisory lock's number (any fixed number no other lock of this database uses).</summary>
    public const long LockKey = 0x0D0F_C4A1;

    private readonly string _connectionString;
    private NpgsqlConnection? _session;
    private bool _held;

    public PostgresChainLease(string connectionString)
    {
        // A session of its own, never handed back to the pool while it holds the lock.
        _connectionString = new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ConnectionString;
    }

    public async Task<bool> HoldAsync(CancellationToken cancellationToken)
    {
        try
        {
            if (_session is null)
            {
                _session = new NpgsqlConnection(_connectionString);
                await _session.OpenAsync(cancellationToken);
            }

            await using var command = new NpgsqlCommand(_held ? "SELECT true" : "SELECT pg_try_advisory_lock(@key)", _session);
            command.Parameters.AddWithValue("key", LockKey);
            _held = (bool)(await command.ExecuteScalarAsync(cancellationToken))!;
            return _held;
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException)
        {
            // The session is gone, and its lock with it: start again next time.
            await DropAsync();
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_held && _session is not null)
        {
            try
            {
                await using var command = new NpgsqlCommand("SELECT pg_advisory_unlock(@key)", _session);
                command.Parameters.AddWithValue("key", LockKey);
                await command.ExecuteScalarAsync();
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException)
            {
                // Closing the session below releases it anyway.
            }
        }

        await DropAsync();
    }

    private async Task DropAsync()
    {
        _held = false;
        if (_session is not null)
        {
            await _session.DisposeAsync();
            _session = null;
        }
    }
}
