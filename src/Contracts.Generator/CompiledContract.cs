namespace Contracts.Generator;

/// <summary>One artifact of the contract build: a contract's ABI and creation bytecode.</summary>
/// <param name="Name">The artifact's name, e.g. "ItemsContract" for ItemsContract.json.</param>
/// <param name="Bytecode">The creation code as "0x" and hexadecimal digits.</param>
internal sealed record CompiledContract(string Name, IReadOnlyList<AbiEntry> Entries, string Bytecode)
{
    public AbiEntry? Constructor => Entries.FirstOrDefault(e => e.Kind == "constructor");

    public static CompiledContract Parse(string name, string text)
    {
        const string where = "the artifact";
        var root = JsonFields.Object(JsonReader.Parse(text), where);
        var entries = JsonFields.Array(root, "abi", where).Select((e, i) => AbiEntry.Read(e, $"ABI entry {i + 1}")).ToList();
        var bytecode = JsonFields.String(root, "bytecode", where);
        if (!bytecode.StartsWith("0x", StringComparison.Ordinal) || bytecode.Skip(2).Any(c => !Uri.IsHexDigit(c)))
        {
            throw new FormatException($"\"bytecode\" must be \"0x\" followed by hexadecimal digits");
        }

        return new CompiledContract(name, entries, bytecode);
    }
}
