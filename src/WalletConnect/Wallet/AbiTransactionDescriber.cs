/*
 * Builds a lookup from contract address to parsed ABI when constructed, then uses it to put a
 * transaction's call data into readable lines. The constructor joins two name-keyed maps,
 * addresses and ABI JSON, and keeps the pairs whose ABI parses. ReadFolder can supply the second
 * map from disk, so it runs before construction. Describe only reads the lookup, and bad input
 * there leads to a shorter description instead of an exception.
 */
using System.Globalization;
using System.Text.Json;
using Nethereum.ABI.ABIDeserialisation;
using Nethereum.ABI.FunctionEncoding;
using Nethereum.ABI.Model;
using WalletConnect.Protocol;

namespace WalletConnect.Wallet;

/// <summary>
/// Describes calls to known contracts from their ABIs: the contract's name (from the address book), the function
/// and its arguments by name. ABIs come as JSON files (an ABI array, or an object with an "abi" member).
/// </summary>
public sealed class AbiTransactionDescriber : ITransactionDescriber
{
    /// <summary>
    /// Keys ignore case, so a checksummed address and its lower-case form find the same contract.
    /// </summary>
    private readonly Dictionary<string, (string Name, ContractABI Abi)> _byAddress = new(StringComparer.OrdinalIgnoreCase);

    /// <param name="addresses">Contract name to address (for example "Items" → "0x…").</param>
    /// <param name="abis">Contract name to ABI JSON.</param>
    public AbiTransactionDescriber(IReadOnlyDictionary<string, string> addresses, IReadOnlyDictionary<string, string> abis)
    {
        ArgumentNullException.ThrowIfNull(addresses);
        ArgumentNullException.ThrowIfNull(abis);
        foreach (var (name, address) in addresses)
        {
            // The scan ignores case whatever comparer the caller's dictionary uses. With no match
            // the default pair has a null Value, and the contract is left out.
            var abiJson = abis.FirstOrDefault(a => string.Equals(a.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
            if (abiJson is not null && TryRead(abiJson) is { } abi)
            {
                _byAddress[address] = (name, abi);
            }
        }
    }

    public int KnownContracts => _byAddress.Count;

    /// <summary>Reads every ABI file of a folder (and below), named after the file.</summary>
    public static Dictionary<string, string> ReadFolder(string folder)
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (!Directory.Exists(folder))
        {
            return result;
        }

        foreach (var file in Directory.EnumerateFiles(folder, "*.*", SearchOption.AllDirectories).Where(f => f.EndsWith(".abi", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".json", StringComparison.OrdinalIgnoreCase)))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // A double extension needs a second cut: "Items.abi.json" first becomes "Items.abi",
            // then "Items", which can match the name in the address map.
            name = name.EndsWith(".abi", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name;
            try
            {
                if (new FileInfo(file).Length < 4_000_000)
                {
                    // The first file found for a name wins; a later one with the same name, even
                    // in another subfolder, is ignored.
                    result.TryAdd(name, File.ReadAllText(file));
                }
            }
            catch (IOException)
            {
                // An unreadable file is one contract less described.
            }
        }

        return result;
    }

    public IReadOnlyList<string> Describe(string? to, string? data)
    {
        if (to is null || !_byAddress.TryGetValue(to, out var contract))
        {
            return [];
        }

        var lines = new List<string> { $"Contract: {contract.Name} ({to})" };
        // Ten characters are "0x" plus the eight hex digits of a function selector, the least that
        // can name a function.
        if (data is null || data.Length < 10 || !Hex.IsHex(data))
        {
            lines.Add("Call: (no function: a plain transfer)");
            return lines;
        }

        // For "0xa9059cbb0000…" this takes "a9059cbb", the digits after the prefix.
        var selector = data[2..10].ToLowerInvariant();
        var function = contract.Abi.Functions.FirstOrDefault(f => f.Sha3Signature.Equals(selector, StringComparison.OrdinalIgnoreCase));
        if (function is null)
        {
            lines.Add($"Call: unknown function 0x{selector}");
            return lines;
        }

        try
        {
            var decoded = new FunctionCallDecoder().DecodeFunctionInput(function.Sha3Signature, data, function.InputParameters);
            // An unnamed parameter is shown by its type, so the value still has a label, as in
            // "uint256 3".
            var arguments = decoded.Select(p => $"{(string.IsNullOrEmpty(p.Parameter.Name) ? p.Parameter.Type : p.Parameter.Name)} {Format(p.Result)}");
            lines.Add($"Call: {function.Name}({string.Join(", ", arguments)})");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            lines.Add($"Call: {function.Name}(…) with arguments that do not decode");
        }

        return lines;
    }

    /// <summary>
    /// The order of the arms matters: byte[] is also enumerable and must be caught first to print
    /// as hex. Strings are kept out of the list arm, which would split them into characters, and
    /// nested arrays recurse.
    /// </summary>
    private static string Format(object? value) => value switch
    {
        null => "null",
        byte[] bytes => "0x" + Convert.ToHexStringLower(bytes),
        System.Collections.IEnumerable list and not string => "[" + string.Join(", ", list.Cast<object?>().Select(Format)) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    private static ContractABI? TryRead(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            // An object without "abi" falls through as itself, fails the array test below and
            // gives null.
            var abi = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("abi", out var inner) ? inner : root;
            return abi.ValueKind == JsonValueKind.Array ? new ABIJsonDeserialiser().DeserialiseContract(abi.GetRawText()) : null;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }
}
