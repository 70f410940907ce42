/*
 * Carries a peer's name and icons to and from the JSON of proposals and settlements, reading
 * leniently because the other side wrote it.
 */
using System.Text.Json.Nodes;

namespace WalletConnect.Sign;

/// <summary>How an app or a wallet presents itself to the other side.</summary>
public sealed record PeerMetadata(string Name, string Description, string Url, IReadOnlyList<string> Icons)
{
    public JsonObject ToJson() => new()
    {
        ["name"] = Name,
        ["description"] = Description,
        ["url"] = Url,
        ["icons"] = new JsonArray([.. Icons.Select(i => JsonValue.Create(i))]),
    };

    /// <summary>
    /// A null node gives empty texts and no icons; icons ["a", 5] become "a" and an empty text.
    /// </summary>
    public static PeerMetadata FromJson(JsonNode? node) => new(
        Text(node?["name"]),
        Text(node?["description"]),
        Text(node?["url"]),
        node?["icons"] is JsonArray icons ? [.. icons.Select(Text)] : []);

    private static string Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : string.Empty;
}
