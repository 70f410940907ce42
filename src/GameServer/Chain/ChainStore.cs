using System.Data.Common;
using Dapper;
using GameServer.Storage.Rows;

namespace GameServer.Chain;

/// <summary>The follower's rows: the read cursor of each chain and contract, and the events already applied.</summary>
public static class ChainStore
{
    /// <summary>The next block to read, or null when this chain and contract were never read.</summary>
    public static Task<long?> Cursor(DbConnection connection, string chain, string contract) =>
        connection.ExecuteScalarAsync<long?>(
            "SELECT next_block FROM chain_cursors WHERE chain = @chain AND contract = @contract", new { chain, contract });

    /// <summary>Moves the cursor forward (never back: another instance may have read further).</summary>
    public static async Task SaveCursor(DbConnection connection, string chain, string contract, long nextBlock, long now)
    {
        await connection.ExecuteAsync(
            """
            INSERT INTO chain_cursors (chain, contract, next_block, updated_at) VALUES (@chain, @contract, @nextBlock, @now)
            ON CONFLICT (chain, contract) DO UPDATE SET next_block = excluded.next_block, updated_at = excluded.updated_at
            WHERE chain_cursors.next_block < excluded.next_block
            """,
            new { chain, contract, nextBlock, now });
    }

    /// <summary>Claims an event for this transaction; false when it was applied before.</summary>
    public static async Task<bool> TryClaim(
        DbConnection connection, DbTransaction transaction, string chain, string txHash, long logIndex, long block, string kind, string wallet, long now) =>
        await connection.ExecuteAsync(
            """
            INSERT INTO chain_events (chain, tx_hash, log_index, block_number, kind, wallet, outcome, processed_at)
            VALUES (@chain, @txHash, @logIndex, @block, @kind, @wallet, '', @now)
            ON CONFLICT (chain, tx_hash, log_index) DO NOTHING
            """,
            new { chain, txHash, logIndex, block, kind, wallet, now },
            transaction) == 1;

    public static Task SetOutcome(DbConnection connection, DbTransaction transaction, string chain, string txHash, long logIndex, string outcome) =>
        connection.ExecuteAsync(
            "UPDATE chain_events SET outcome = @outcome WHERE chain = @chain AND tx_hash = @txHash AND log_index = @logIndex",
            new { chain, txHash, logIndex, outcome },
            transaction);

    /// <summary>How many events of <paramref name="chain"/> were applied (all chains when null).</summary>
    public static Task<long> EventCount(DbConnection connection, string? chain = null) =>
        connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM chain_events WHERE @chain IS NULL OR chain = @chain", new { chain });

    /// <summary>The active power-up of one type of a player, the one a new activation stacks onto.</summary>
    public static Task<PowerUpRow?> ActiveOfType(DbConnection connection, DbTransaction transaction, string ownerId, long type, long now) =>
        connection.QueryFirstOrDefaultAsync<PowerUpRow>(
            """
            SELECT id AS Id, owner_id AS OwnerId, power_up_type AS PowerUpType, uses_left AS UsesLeft, stacking_type AS StackingType,
                   stacking_group AS StackingGroup, activated_at AS ActivatedAt, disabled_at AS DisabledAt
            FROM power_ups
            WHERE owner_id = @ownerId AND power_up_type = @type AND disabled_at > @now AND (uses_left IS NULL OR uses_left > 0)
            ORDER BY activated_at, id
            """,
            new { ownerId, type, now },
            transaction);

    public static Task UpdatePowerUp(DbConnection connection, DbTransaction transaction, string id, long? usesLeft, long activatedAt, long disabledAt) =>
        connection.ExecuteAsync(
            "UPDATE power_ups SET uses_left = @usesLeft, activated_at = @activatedAt, disabled_at = @disabledAt WHERE id = @id",
            new { id, usesLeft, activatedAt, disabledAt },
            transaction);

    /// <summary>The server id of the bird with a collection and token id, or null.</summary>
    public static Task<string?> BirdByToken(DbConnection connection, DbTransaction transaction, long collection, long tokenId) =>
        connection.ExecuteScalarAsync<string?>(
            "SELECT id FROM birds WHERE bird_type = @collection AND token_id = @tokenId", new { collection, tokenId }, transaction);
}
