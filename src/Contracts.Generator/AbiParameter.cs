namespace Contracts.Generator;

/// <summary>One input or output of an ABI entry, or one member of a tuple.</summary>
/// <param name="Name">The Solidity name; empty for an unnamed parameter.</param>
/// <param name="Type">The ABI type, e.g. "uint256", "address[]", "tuple", "tuple[]".</param>
/// <param name="InternalType">The compiler's own type name, e.g. "struct PriceProvider.Prices"; names the struct of a tuple.</param>
/// <param name="Indexed">Whether an event parameter is a log topic.</param>
/// <param name="Components">The members of a tuple, in order; empty for every other type.</param>
internal sealed record AbiParameter(string Name, string Type, string InternalType, bool Indexed, IReadOnlyList<AbiParameter> Components)
{
    /// <summary>The type as a canonical signature writes it: a tuple as its member types in parentheses.</summary>
    public string CanonicalType =>
        Type.StartsWith("tuple", StringComparison.Ordinal)
            ? "(" + string.Join(",", Components.Select(c => c.CanonicalType)) + ")" + Type.Substring("tuple".Length)
            : Type;

    /// <summary>The struct name of a tuple: the last part of its internal type, without array brackets.</summary>
    public string StructName
    {
        get
        {
            var name = InternalType.StartsWith("struct ", StringComparison.Ordinal) ? InternalType.Substring("struct ".Length) : string.Empty;
            var bracket = name.IndexOf('[');
            name = bracket >= 0 ? name.Substring(0, bracket) : name;
            return name.Substring(name.LastIndexOf('.') + 1);
        }
    }

    public static AbiParameter Read(object? value, string where)
    {
        var member = JsonFields.Object(value, where);
        var name = JsonFields.OptionalString(member, "name", where);
        var type = JsonFields.String(member, "type", where);
        var components = member.ContainsKey("components")
            ? JsonFields.Array(member, "components", where).Select((c, i) => Read(c, $"{where}, member {i + 1}")).ToList()
            : [];
        return new AbiParameter(
            name,
            type,
            JsonFields.OptionalString(member, "internalType", where),
            JsonFields.OptionalBool(member, "indexed", where),
            components);
    }
}
