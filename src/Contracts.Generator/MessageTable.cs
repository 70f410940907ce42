namespace Contracts.Generator;

/// <summary>
/// The message table (ContractMessages.json): which compiled contracts get messages and in which namespace, which
/// ABI entries get none, and where a parameter keeps another name than the ABI gives it. A key of "omit" or
/// "parameterNames" is an entry's canonical signature, optionally after "Artifact." to hold for that contract only;
/// a parameter key adds ".parameterName".
/// </summary>
internal sealed class MessageTable
{
    public const string FileName = "ContractMessages";

    private MessageTable(string proxy, IReadOnlyList<ContractEntry> contracts, IReadOnlyDictionary<string, string> omit, IReadOnlyDictionary<string, string> parameterNames)
    {
        Proxy = proxy;
        Contracts = contracts;
        Omit = omit;
        ParameterNames = parameterNames;
    }

    /// <summary>The artifact of the upgradeable proxy whose functions and events join every contract behind it.</summary>
    public string Proxy { get; }

    public IReadOnlyList<ContractEntry> Contracts { get; }

    /// <summary>Entries that get no message, with the reason.</summary>
    public IReadOnlyDictionary<string, string> Omit { get; }

    /// <summary>Parameter name the messages keep, by "signature.parameter".</summary>
    public IReadOnlyDictionary<string, string> ParameterNames { get; }

    public static MessageTable Parse(string text)
    {
        const string where = "the table";
        var root = JsonFields.Object(JsonReader.Parse(text), where);
        JsonFields.OnlyKnown(root, where, "about", "proxy", "contracts", "omit", "parameterNames");
        var contracts = new List<ContractEntry>();
        foreach (var item in JsonFields.Array(root, "contracts", where))
        {
            var place = $"contract {contracts.Count + 1}";
            var contract = JsonFields.Object(item, place);
            JsonFields.OnlyKnown(contract, place, "artifact", "namespace", "behindProxy");
            contracts.Add(new ContractEntry(
                JsonFields.String(contract, "artifact", place),
                JsonFields.String(contract, "namespace", place),
                JsonFields.OptionalBool(contract, "behindProxy", place)));
        }

        return new MessageTable(
            JsonFields.OptionalString(root, "proxy", where),
            contracts,
            Texts(root, "omit", where),
            Texts(root, "parameterNames", where));
    }

    /// <summary>Whether <paramref name="key"/> ("signature" or "Artifact.signature") names <paramref name="entry"/> of <paramref name="artifact"/>.</summary>
    public static bool Names(string key, string artifact, string signature)
    {
        var open = key.IndexOf('(');
        var dot = open < 0 ? -1 : key.LastIndexOf('.', open);
        return dot < 0
            ? key == signature
            : key.Substring(0, dot) == artifact && key.Substring(dot + 1) == signature;
    }

    private static Dictionary<string, string> Texts(Dictionary<string, object?> root, string key, string where)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!root.TryGetValue(key, out var value))
        {
            return texts;
        }

        foreach (var member in JsonFields.Object(value, $"{where}: \"{key}\""))
        {
            texts[member.Key] = member.Value as string ?? throw new FormatException($"{where}: \"{key}\".\"{member.Key}\" must be a string");
        }

        return texts;
    }
}
