using System.Text;
using System.Text.Json;

namespace Protocol.SignIn;

/// <summary>
/// The keys whose session tokens are taken, by id: what a game server publishes as its JSON Web Key Set
/// ({"keys": [...]}) and what a room server checks tokens with, offline.
/// </summary>
public sealed class SessionKeySet
{
    /// <summary>More keys than any deployment has instances; a longer set is refused.</summary>
    public const int MaxKeys = 64;

    private readonly Dictionary<string, SessionKey> _keys;

    public SessionKeySet(IEnumerable<SessionKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = new Dictionary<string, SessionKey>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            _keys[key.KeyId] = key;
        }
    }

    public IReadOnlyCollection<SessionKey> Keys => _keys.Values;

    public int Count => _keys.Count;

    public SessionKey? Find(string keyId) => _keys.GetValueOrDefault(keyId);

    /// <summary>A key set from JSON: a JWK Set ({"keys": [...]}) or one JWK.</summary>
    /// <exception cref="FormatException">Not a key set of P-256 keys.</exception>
    public static SessionKeySet Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new FormatException("The key set is not JSON: " + e.Message, e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("keys", out var keys))
            {
                if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() > MaxKeys)
                {
                    throw new FormatException($"\"keys\" is not a list of at most {MaxKeys} keys.");
                }

                return new SessionKeySet(keys.EnumerateArray().Select(SessionKey.FromJwk).ToList());
            }

            return new SessionKeySet([SessionKey.FromJwk(root)]);
        }
    }

    /// <summary>The set as a JWK Set.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("keys");
            foreach (var key in _keys.Values.OrderBy(k => k.KeyId, StringComparer.Ordinal))
            {
                key.WriteJwk(writer);
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
