using System.Data.Common;
using Dapper;

namespace GameServer.Storage;

/// <summary>The sign-in nonces and the sessions a sign-in opens. Times are UTC milliseconds.</summary>
public static class SessionStore
{
    public static Task AddNonce(DbConnection connection, string nonce, string address, long expiresAt) =>
        connection.ExecuteAsync(
            "INSERT INTO sign_in_nonces (nonce, address, expires_at) VALUES (@nonce, @address, @expiresAt)",
            new { nonce, address = UserStore.Normalize(address), expiresAt });

    /// <summary>Takes the nonce if it was issued to the address and has not expired; true only for the one call that took it.</summary>
    public static async Task<bool> TakeNonce(DbConnection connection, string nonce, string address, long now) =>
        await connection.ExecuteAsync(
            "DELETE FROM sign_in_nonces WHERE nonce = @nonce AND address = @address AND expires_at > @now",
            new { nonce, address = UserStore.Normalize(address), now }) == 1;

    public static Task<int> DropExpiredNonces(DbConnection connection, long now) =>
        connection.ExecuteAsync("DELETE FROM sign_in_nonces WHERE expires_at <= @now", new { now });

    public static Task<long> OpenNonces(DbConnection connection, string address, long now) =>
        connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM sign_in_nonces WHERE address = @address AND expires_at > @now", new { address = UserStore.Normalize(address), now });

    public static Task Open(DbConnection connection, DbTransaction? transaction, string id, string userId, string refreshHash, long now, long refreshExpiresAt) =>
        connection.ExecuteAsync(
            "INSERT INTO sessions (id, user_id, refresh_hash, created_at, refresh_expires_at) VALUES (@id, @userId, @refreshHash, @now, @refreshExpiresAt)",
            new { id, userId, refreshHash, now, refreshExpiresAt },
            transaction);

    /// <summary>Swaps a live session's refresh token for a new one; the session's id and user when it held, else null.</summary>
    public static async Task<(string Id, string UserId)?> Rotate(DbConnection connection, string refreshHash, string newHash, long now, long refreshExpiresAt)
    {
        await using var transaction = await connection.BeginTransactionAsync();
        var row = await connection.QuerySingleOrDefaultAsync<(string Id, string UserId)?>(
            "SELECT id, user_id FROM sessions WHERE refresh_hash = @refreshHash AND revoked_at IS NULL AND refresh_expires_at > @now",
            new { refreshHash, now },
            transaction);
        if (row is null)
        {
            return null;
        }

        // The swap is conditional on the old hash, so two refreshes with one token cannot both win.
        var swapped = await connection.ExecuteAsync(
            "UPDATE sessions SET refresh_hash = @newHash, refresh_expires_at = @refreshExpiresAt WHERE id = @id AND refresh_hash = @refreshHash AND revoked_at IS NULL",
            new { newHash, refreshExpiresAt, id = row.Value.Id, refreshHash },
            transaction);
        if (swapped != 1)
        {
            return null;
        }

        await transaction.CommitAsync();
        return row;
    }

    public static async Task<bool> Revoke(DbConnection connection, string id, long now) =>
        await connection.ExecuteAsync("UPDATE sessions SET revoked_at = @now WHERE id = @id AND revoked_at IS NULL", new { id, now }) == 1;

    /// <summary>Whether the session is open (known and not signed out).</summary>
    public static async Task<bool> IsOpen(DbConnection connection, string id) =>
        await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM sessions WHERE id = @id AND revoked_at IS NULL", new { id }) == 1;

    /// <summary>Sessions signed out at or after <paramref name="since"/> (whose tokens may not have expired yet).</summary>
    public static async Task<IReadOnlyList<string>> RevokedSince(DbConnection connection, long since) =>
        [.. await connection.QueryAsync<string>("SELECT id FROM sessions WHERE revoked_at >= @since ORDER BY revoked_at", new { since })];

    public static Task<long> SignUpsSince(DbConnection connection, long since) =>
        connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM users WHERE created_at >= @since", new { since });

    public static Task AddPageCode(DbConnection connection, string codeHash, string sessionId, string userId, long expiresAt) =>
        connection.ExecuteAsync(
            "INSERT INTO page_codes (code_hash, session_id, user_id, expires_at) VALUES (@codeHash, @sessionId, @userId, @expiresAt)",
            new { codeHash, sessionId, userId, expiresAt });

    /// <summary>Takes a live page code once: its session and user, or null when it is unknown, spent or expired.</summary>
    public static async Task<(string SessionId, string UserId)?> TakePageCode(DbConnection connection, string codeHash, long now)
    {
        await using var transaction = await connection.BeginTransactionAsync();
        var row = await connection.QuerySingleOrDefaultAsync<(string SessionId, string UserId)?>(
            "SELECT session_id, user_id FROM page_codes WHERE code_hash = @codeHash AND expires_at > @now", new { codeHash, now }, transaction);
        // Taken by the one call whose delete removed it; expired codes go with it.
        var taken = await connection.ExecuteAsync("DELETE FROM page_codes WHERE code_hash = @codeHash AND expires_at > @now", new { codeHash, now }, transaction);
        await connection.ExecuteAsync("DELETE FROM page_codes WHERE expires_at <= @now", new { now }, transaction);
        await transaction.CommitAsync();
        return taken == 1 ? row : null;
    }
}
