using System.Text.Json.Serialization;

namespace Utils.Models.Responses;

public class Goggles : ListItemData
{
    [JsonPropertyName("_id")]
    public string? Id { get; set; }

    public GogglesType Type { get; set; }

    public int DailyAttempts { get; set; }

    public int TotalAttempts { get; set; }

    /// <summary>Name and picture of the goggles' tier; only the first tier is defined so far.</summary>
    public GogglesViewData GetViewData()
    {
        return Type switch
        {
            GogglesType.Tier1 => new GogglesViewData { Name = "D-Ray level 1", ImageName = "Tier1" },
            _ => throw new ArgumentOutOfRangeException(nameof(Type), Type, "No view data for this goggles tier."),
        };
    }
}
