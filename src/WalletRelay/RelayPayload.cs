using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using WalletConnect.Protocol;

namespace WalletRelay;

/// <summary>
/// A message a client publishes, measured before it is taken: its id (SHA-256 of its UTF-8 bytes, hex) and its
/// length come from the request's own bytes, so a publish the quotas refuse never copies a large message.
/// </summary>
internal sealed class RelayPayload
{
    private readonly Func<string> _text;

    private RelayPayload(string hash, long utf8Length, Func<string> text)
    {
        Hash = hash;
        Utf8Length = utf8Length;
        _text = text;
    }

    public string Hash { get; }

    public long Utf8Length { get; }

    /// <summary>The bytes the message counts against quotas and the relay's budget.</summary>
    public long Charge => Utf8Length + RelayStoredMessage.Overhead;

    public static RelayPayload Of(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        return new RelayPayload(Hex.Encode(SHA256.HashData(bytes)), bytes.Length, () => text);
    }

    /// <summary>The JSON string <paramref name="element"/> (valid while its document is); a string without escapes is read in place.</summary>
    public static RelayPayload Of(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.String)
        {
            throw new FormatException("the message is not a text");
        }

        var raw = JsonMarshal.GetRawUtf8Value(element);
        if (raw.IndexOf((byte)'\\') >= 0)
        {
            return Of(element.GetString()!);
        }

        var value = raw[1..^1];
        return new RelayPayload(Hex.Encode(SHA256.HashData(value)), value.Length, () => element.GetString()!);
    }

    /// <summary>The message itself (made on the first call).</summary>
    public string Text() => _text();
}
