namespace Contracts.Generator;

/// <summary>One entry of a compiled ABI: a function, an event, the constructor, an error, fallback or receive.</summary>
/// <param name="Kind">"function", "event", "constructor", "error", "fallback" or "receive".</param>
internal sealed record AbiEntry(string Kind, string Name, IReadOnlyList<AbiParameter> Inputs, IReadOnlyList<AbiParameter> Outputs, string StateMutability)
{
    /// <summary>The canonical signature, e.g. "balanceOf(address,uint256)": what the selector or topic hashes.</summary>
    public string Signature => Name + "(" + string.Join(",", Inputs.Select(i => i.CanonicalType)) + ")";

    /// <summary>Whether the function only reads: it is called as a query and its outputs are decoded.</summary>
    public bool IsQuery => StateMutability is "view" or "pure";

    public static AbiEntry Read(object? value, string where)
    {
        var entry = JsonFields.Object(value, where);
        var name = JsonFields.OptionalString(entry, "name", where);
        where = name.Length > 0 ? $"{where} ({name})" : where;
        var kind = JsonFields.String(entry, "type", where);
        return new AbiEntry(
            kind,
            name,
            Parameters(entry, "inputs", where),
            Parameters(entry, "outputs", where),
            JsonFields.OptionalString(entry, "stateMutability", where));
    }

    private static List<AbiParameter> Parameters(Dictionary<string, object?> entry, string key, string where) =>
        entry.ContainsKey(key)
            ? JsonFields.Array(entry, key, where).Select((p, i) => AbiParameter.Read(p, $"{where}, {key} {i + 1}")).ToList()
            : [];
}
