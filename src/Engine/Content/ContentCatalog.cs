using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Content;

/// <summary>The catalogue file (catalog.json) of a content folder.</summary>
public sealed class ContentCatalog
{
    public const string FileName = "catalog.json";

    [JsonPropertyName("version")]
    public int Version { get; set; } = 1;

    [JsonPropertyName("entries")]
    public List<CatalogEntry> Entries { get; set; } = [];

    /// <summary>Parses a catalogue; entries without a key, a type or a safe relative path are dropped and reported.</summary>
    public static ContentCatalog Parse(string json, out IReadOnlyList<string> problems)
    {
        var found = new List<string>();
        var catalog = JsonSerializer.Deserialize<ContentCatalog>(json) ?? throw new JsonException("The catalogue is empty.");
        catalog.Entries ??= [];
        catalog.Entries.RemoveAll(e =>
        {
            if (e is null || string.IsNullOrEmpty(e.Key) || string.IsNullOrEmpty(e.Type) || !IsSafeRelativePath(e.Path))
            {
                found.Add($"Catalogue entry '{e?.Key}' dropped: it needs a key, a type and a relative path inside the folder.");
                return true;
            }

            return false;
        });
        problems = found;
        return catalog;
    }

    public string ToJson() => JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true });

    /// <summary>A forward-slash path that stays inside its folder (no rooted path, no "..", no backslash).</summary>
    public static bool IsSafeRelativePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\', StringComparison.Ordinal) || path.Contains(':', StringComparison.Ordinal) || path.StartsWith('/'))
        {
            return false;
        }

        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return false;
            }
        }

        return true;
    }
}
