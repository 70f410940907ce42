/*
 * Maps a Solidity type name to C# source text: a field type and its initialiser. The public Of
 * hands the parameter's type to the private one, which peels array suffixes recursively, then
 * tries the fixed names and lastly the sized bytes. Whatever is left raises a
 * ContractMessageException whose text begins with where.
 */
namespace Contracts.Generator;

/// <summary>The C# field type of each Solidity type the messages carry, with the value a new message starts with.</summary>
internal static class SolidityType
{
    /// <summary>The field type and its initialiser (empty for a value type) for <paramref name="parameter"/>.</summary>
    public static (string Type, string Initializer) Of(AbiParameter parameter, string where) => Of(parameter.Type, parameter, where);

    private static (string Type, string Initializer) Of(string type, AbiParameter parameter, string where)
    {
        // Peels one suffix per call, so uint256[][] becomes a List of List of BigInteger. A
        // fixed-size array such as uint256[3] lacks this ending and is rejected below.
        if (type.EndsWith("[]", StringComparison.Ordinal))
        {
            var element = Of(type.Substring(0, type.Length - 2), parameter, where);
            return ($"global::System.Collections.Generic.List<{element.Type}>", "[]");
        }

        switch (type)
        {
            case "address":
            case "string":
                return ("string", "string.Empty");
            case "bool":
                return ("bool", string.Empty);
            case "uint8":
                return ("byte", string.Empty);
            case "uint256":
                return ("global::System.Numerics.BigInteger", string.Empty);
            case "bytes":
                return ("byte[]", "[]");
            case "tuple":
                if (parameter.StructName.Length == 0)
                {
                    throw new ContractMessageException(GeneratorDiagnostics.Unsupported, $"{where}: a tuple without a struct name");
                }

                return (parameter.StructName, "new()");
        }

        // Plain bytes has matched above, so a number must follow: bytes4 parses to 4 and passes,
        // bytes33 fails the range.
        if (type.StartsWith("bytes", StringComparison.Ordinal) && int.TryParse(type.Substring(5), out var size) && size is >= 1 and <= 32)
        {
            return ("byte[]", "[]");
        }

        throw new ContractMessageException(GeneratorDiagnostics.Unsupported, $"{where}: the Solidity type {type} has no field type here (address, bool, string, bytes, bytes1 to bytes32, uint8, uint256, tuples and their arrays)");
    }
}
