using System.Text.Json.Serialization;

namespace Utils.Models.Responses;

/// <summary>One of the player's active power-ups.</summary>
public class ActivePowerUpsResponse
{
    /// <summary>The activation's server id.</summary>
    [JsonPropertyName("_id")]
    public string? Id { get; set; }

    public string? UserId { get; set; }

    public PowerUpType PowerUpType { get; set; }

    public double? Value { get; set; }

    public PowerUpStackingType StackingType { get; set; }

    public PowerUpStackingGroup StackingGroup { get; set; }

    public DateTime ActivatedAt { get; set; }

    public DateTime DisabledAt { get; set; }

    /// <summary>The item of <see cref="PowerUpType"/>; not in the JSON. Empty for a type this client
    /// does not know (a newer server), so such an entry is skipped rather than misread.</summary>
    [JsonIgnore]
    public Items? Item => PowerUpTypeToItemMap.Items.TryGetValue(PowerUpType, out var item) ? item : null;
}
