using System.Text.Json.Serialization;

namespace Utils.Models.Responses;

/// <summary>One bird as the game server describes it.</summary>
public class BirdModel : ListItemData
{
    /// <summary>The bird's server id, its key everywhere in the client.</summary>
    [JsonPropertyName("_id")]
    public string? Id { get; set; }

    /// <summary>Token id within the bird's collection.</summary>
    public long BirdId { get; set; }

    /// <summary>The bird's collection (art generation).</summary>
    public int BirdType { get; set; }

    public string? Name { get; set; }

    public string? Bio { get; set; }

    public string? Image { get; set; }

    public bool IsMutated { get; set; }

    public bool IsLegendary { get; set; }

    public bool IsFullSet { get; set; }

    public int Season { get; set; }

    /// <summary>An egg is owned but cannot be flown.</summary>
    public bool IsEgg { get; set; }

    public BirdAttributes? Attributes { get; set; }

    /// <summary>Owner.</summary>
    public string? User { get; set; }

    public EggType? EggTypeByParent { get; set; }

    public string? Renter { get; set; }

    public string? CurrentRent { get; set; }

    /// <summary>End of the bird's fed state.</summary>
    public DateTimeOffset SatietyEndDate { get; set; }

    /// <summary>Set by the client on the built-in bird it makes for a free game.</summary>
    public bool IsDefault { get; set; }

    /// <summary>Set by the renderers for a bot's bird.</summary>
    public bool IsAi { get; set; }
}
