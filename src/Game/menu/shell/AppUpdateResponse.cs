using System.Text.Json;
using System.Text.Json.Serialization;

namespace UI;

/// <summary>The update manifest "versions.json": one entry per platform build; the desktop game reads Android's.</summary>
public sealed class AppUpdateResponse
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public ApplicationVersions? Android { get; set; }

    [JsonPropertyName("IOS")]
    public ApplicationVersions? IOS { get; set; }

    /// <summary>The manifest in <paramref name="text"/>, or null when it is not one.</summary>
    public static AppUpdateResponse? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<AppUpdateResponse>(text, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
