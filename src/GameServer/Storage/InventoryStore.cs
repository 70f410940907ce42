/*
 * Reads and writes what a player owns beside birds: goggles, and power-ups that run out by time,
 * by uses or by both. AddPowerUp stores an activation, ActivePowerUps filters on disabled_at and
 * uses_left, and ConsumeUse counts down. A null uses_left means uncounted, so ConsumeUse leaves
 * that row alone. When uses_left goes from 1 to 0, disabled_at becomes now, and the strict
 * disabled_at > now test drops the power-up at once.
 */
using System.Data.Common;
using Dapper;
using GameServer.Storage.Rows;

namespace GameServer.Storage;

/// <summary>Goggles and active power-ups of a player.</summary>
public static class InventoryStore
{
    /// <summary>
    /// Each alias must equal a PowerUpRow property name, because Dapper fills properties by column
    /// name.
    /// </summary>
    private const string PowerUpColumns =
        "id AS Id, owner_id AS OwnerId, power_up_type AS PowerUpType, uses_left AS UsesLeft, stacking_type AS StackingType, "
        + "stacking_group AS StackingGroup, activated_at AS ActivatedAt, disabled_at AS DisabledAt";

    /// <summary>
    /// The id settles equal creation times, so the order is the same on every read.
    /// </summary>
    public static async Task<IReadOnlyList<GogglesRow>> Goggles(DbConnection connection, string ownerId) =>
        (await connection.QueryAsync<GogglesRow>(
            "SELECT id AS Id, tier AS Tier, daily_attempts AS DailyAttempts, total_attempts AS TotalAttempts FROM goggles WHERE owner_id = @ownerId ORDER BY created_at, id",
            new { ownerId })).AsList();

    /// <summary>
    /// Every call adds a new pair under a fresh id, with total_attempts starting at 0; repeating a
    /// call gives the player a second pair.
    /// </summary>
    public static Task AddGoggles(DbConnection connection, DbTransaction transaction, string ownerId, int tier, int dailyAttempts, long now) =>
        connection.ExecuteAsync(
            "INSERT INTO goggles (id, owner_id, tier, daily_attempts, total_attempts, created_at) VALUES (@id, @ownerId, @tier, @dailyAttempts, 0, @now)",
            new { id = Ids.New(), ownerId, tier, dailyAttempts, now },
            transaction);

    /// <summary>Power-ups that are active at <paramref name="now"/>: not yet disabled and, when counted, with uses left.</summary>
    public static async Task<IReadOnlyList<PowerUpRow>> ActivePowerUps(DbConnection connection, string ownerId, long now, DbTransaction? transaction = null) =>
        (await connection.QueryAsync<PowerUpRow>(
            $"SELECT {PowerUpColumns} FROM power_ups WHERE owner_id = @ownerId AND disabled_at > @now AND (uses_left IS NULL OR uses_left > 0) ORDER BY activated_at, id",
            new { ownerId, now },
            transaction)).AsList();

    /// <summary>
    /// The caller fills in the whole row, Id included, as none is generated here. A null UsesLeft
    /// is stored as NULL and leaves disabled_at as the only limit.
    /// </summary>
    public static Task AddPowerUp(DbConnection connection, DbTransaction transaction, PowerUpRow row) =>
        connection.ExecuteAsync(
            """
            INSERT INTO power_ups (id, owner_id, power_up_type, uses_left, stacking_type, stacking_group, activated_at, disabled_at)
            VALUES (@Id, @OwnerId, @PowerUpType, @UsesLeft, @StackingType, @StackingGroup, @ActivatedAt, @DisabledAt)
            """,
            row,
            transaction);

    /// <summary>One match used the power-up: a counted one loses a use, and is disabled when none is left.</summary>
    public static Task ConsumeUse(DbConnection connection, DbTransaction transaction, string id, long now) =>
        connection.ExecuteAsync(
            """
            UPDATE power_ups SET uses_left = uses_left - 1,
                                 disabled_at = CASE WHEN uses_left <= 1 THEN @now ELSE disabled_at END
            WHERE id = @id AND uses_left IS NOT NULL AND uses_left > 0
            """,
            new { id, now },
            transaction);
}
