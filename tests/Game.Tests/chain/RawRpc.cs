/*
 * Posts single JSON-RPC requests and converts between .NET values and the 32-byte hex words of
 * contract calls. Tests build call data with Word, send it with CallAsync and split the reply with
 * Words.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Numerics;
using System.Text.Json;

namespace Game.Tests.Chain;

/// <summary>Plain JSON-RPC over HTTP, to check the chain without the client library under test.</summary>
internal static class RawRpc
{
    private static readonly HttpClient Http = new();

    public static async Task<JsonElement> CallAsync(string url, string method, params object[] parameters)
    {
        using var response = await Http.PostAsJsonAsync(url, new { jsonrpc = "2.0", id = 1, method, @params = parameters });
        response.EnsureSuccessStatusCode();
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        if (document.RootElement.TryGetProperty("error", out var error))
        {
            throw new InvalidOperationException($"{method}: {error}");
        }

        // The clone outlives the document, which is disposed on return.
        return document.RootElement.GetProperty("result").Clone();
    }

    /// <summary>
    /// BigInteger adds a leading zero when the top bit is set, so 2^255 gives 65 digits; the slice
    /// keeps the last 64.
    /// </summary>
    public static string Word(BigInteger value) => value.ToString("x64", CultureInfo.InvariantCulture)[^64..];

    public static string Word(string address) => address[2..].ToLowerInvariant().PadLeft(64, '0');

    public static IReadOnlyList<BigInteger> Words(string hex)
    {
        var data = hex.StartsWith("0x", StringComparison.Ordinal) ? hex[2..] : hex;
        var words = new List<BigInteger>();
        for (var i = 0; i + 64 <= data.Length; i += 64)
        {
            // Without the added "0", a word starting with 8 to f would parse as negative.
            words.Add(BigInteger.Parse("0" + data.Substring(i, 64), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        }

        return words;
    }
}
