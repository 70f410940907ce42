using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gameplay;

/// <summary>
/// A bot record: the wallet that stands for its owner, its appearance and its power-ups. In JSON
/// the field names are the keys and the power-ups a Base64 text.
/// </summary>
public sealed class BirdAIModel
{
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = false,
        MaxDepth = 8,
    };

    [JsonPropertyName("Address")]
    public string Address { get; set; } = string.Empty;

    [JsonPropertyName("BirdType")]
    public int BirdType { get; set; }

    [JsonPropertyName("Accessory")]
    public string Accessory { get; set; } = string.Empty;

    [JsonPropertyName("Background")]
    public string Background { get; set; } = string.Empty;

    [JsonPropertyName("Beak")]
    public string Beak { get; set; } = string.Empty;

    [JsonPropertyName("Body")]
    public string Body { get; set; } = string.Empty;

    [JsonPropertyName("Eyes")]
    public string Eyes { get; set; } = string.Empty;

    [JsonPropertyName("Head")]
    public string Head { get; set; } = string.Empty;

    [JsonPropertyName("Wings")]
    public string Wings { get; set; } = string.Empty;

    [JsonPropertyName("Cloak")]
    public string? Cloak { get; set; }

    [JsonPropertyName("PowerUps")]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1819", Justification = "The record mirrors its JSON form.")]
    public byte[] PowerUps { get; set; } = [];

    /// <summary>The property table every reader of a bird's properties uses for a bot.</summary>
    public Dictionary<string, object?> GetProperties() => new()
    {
        [PlayerProperties.IsAi] = true,
        [PlayerProperties.BirdType] = BirdType,
        [PlayerProperties.Accessory] = Accessory,
        [PlayerProperties.Background] = Background,
        [PlayerProperties.Beak] = Beak,
        [PlayerProperties.Body] = Body,
        [PlayerProperties.Eyes] = Eyes,
        [PlayerProperties.Head] = Head,
        [PlayerProperties.Wings] = Wings,
        [PlayerProperties.Cloak] = Cloak,
        [PlayerProperties.PowerUps] = PowerUps,
    };

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    public static string ToJsonArray(IEnumerable<BirdAIModel> records) =>
        JsonSerializer.Serialize(records.ToArray(), JsonOptions);

    /// <summary>Reads one record; null for text that is no readable record.</summary>
    public static BirdAIModel? TryFromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }

        try
        {
            var model = JsonSerializer.Deserialize<BirdAIModel>(json, JsonOptions);
            return model is null ? null : model.Normalized();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the "aiBirds" array; null or empty text gives no records. Entries that are no readable
    /// record are skipped. Text that is no array at all is refused (null).
    /// </summary>
    public static List<BirdAIModel>? TryFromJsonArray(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return [];
        }

        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                return null;
            }

            var records = new List<BirdAIModel>();
            foreach (var element in document.RootElement.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.Object)
                {
                    continue;
                }

                try
                {
                    var model = element.Deserialize<BirdAIModel>(JsonOptions);
                    if (model is not null)
                    {
                        records.Add(model.Normalized());
                    }
                }
                catch (JsonException)
                {
                    // One unreadable record costs only that bot.
                }
            }

            return records;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private BirdAIModel Normalized()
    {
        Address ??= string.Empty;
        Accessory ??= string.Empty;
        Background ??= string.Empty;
        Beak ??= string.Empty;
        Body ??= string.Empty;
        Eyes ??= string.Empty;
        Head ??= string.Empty;
        Wings ??= string.Empty;
        PowerUps ??= [];
        return this;
    }
}
