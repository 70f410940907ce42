/*
 * Carries one power-up activation as JSON: only the id has an explicit name, "_id", so the other
 * properties follow the serializer's naming options, and Id, UserId and Value may be null.
 */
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
}
