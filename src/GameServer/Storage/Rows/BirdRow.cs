/*
 * Carries a bird or egg between BirdStore and its callers; Dapper fills the properties from the
 * column aliases there, so names must change together.
 */
namespace GameServer.Storage.Rows;

/// <summary>One bird or egg as stored; flags are 0/1 and times UTC milliseconds.</summary>
public sealed class BirdRow
{
    public string Id { get; set; } = "";

    public string OwnerId { get; set; } = "";

    /// <summary>
    /// Read through the join with users; BirdStore.Insert doesn't store it.
    /// </summary>
    public string OwnerWallet { get; set; } = "";

    /// <summary>
    /// BirdStore.Insert overwrites it with the next number for the BirdType.
    /// </summary>
    public long TokenId { get; set; }

    public long BirdType { get; set; }

    public string Name { get; set; } = "";

    public string Bio { get; set; } = "";

    public string Image { get; set; } = "";

    public long IsMutated { get; set; }

    public long IsLegendary { get; set; }

    public long IsFullSet { get; set; }

    public long Season { get; set; }

    public long IsEgg { get; set; }

    public long? EggType { get; set; }

    public string Attributes { get; set; } = "{}";

    public long SatietyEnd { get; set; }

    public long CreatedAt { get; set; }
}
