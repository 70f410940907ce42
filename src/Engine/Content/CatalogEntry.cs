using System.Text.Json.Serialization;

namespace Engine.Content;

/// <summary>One entry of catalog.json: a content key and the file behind it.</summary>
public sealed class CatalogEntry
{
    [JsonPropertyName("key")]
    public string Key { get; set; } = string.Empty;

    /// <summary>"sprite", "audio", "text" or "template".</summary>
    [JsonPropertyName("type")]
    public string Type { get; set; } = string.Empty;

    /// <summary>Relative to the content folder, forward slashes.</summary>
    [JsonPropertyName("path")]
    public string Path { get; set; } = string.Empty;

    [JsonPropertyName("pixelsPerUnit")]
    public float PixelsPerUnit { get; set; } = 100f;

    [JsonPropertyName("pivot")]
    public float[]? Pivot { get; set; }

    [JsonPropertyName("labels")]
    public string[]? Labels { get; set; }

    /// <summary>File size in bytes when the catalogue states it (remote content uses it for progress).</summary>
    [JsonPropertyName("size")]
    public long? Size { get; set; }
}
