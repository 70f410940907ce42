/*
 * Holds one goggles row, filled by name from the aliases in InventoryStore.Goggles.
 */
namespace GameServer.Storage.Rows;

public sealed class GogglesRow
{
    public string Id { get; set; } = "";

    public long Tier { get; set; }

    public long DailyAttempts { get; set; }

    public long TotalAttempts { get; set; }
}
