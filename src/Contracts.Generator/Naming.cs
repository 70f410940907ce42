namespace Contracts.Generator;

/// <summary>How the ABI's names become the messages' C# names.</summary>
internal static class Naming
{
    /// <summary>
    /// The type name of a function or event: the Solidity name with its first letter upper-cased ("payForTournament"
    /// gives "PayForTournament", "sDVXToken" "SDVXToken"); a constant-style name in capitals has its words
    /// capitalised ("DEFAULT_ADMIN_ROLE" gives "DefaultAdminRole", "URI" "Uri").
    /// </summary>
    public static string TypeName(string solidityName)
    {
        Check(solidityName);
        if (solidityName.Any(char.IsLetter) && !solidityName.Any(char.IsLower))
        {
            return string.Concat(solidityName.Split(['_'], StringSplitOptions.RemoveEmptyEntries)
                .Select(w => char.ToUpperInvariant(w[0]) + w.Substring(1).ToLowerInvariant()));
        }

        return char.ToUpperInvariant(solidityName[0]) + solidityName.Substring(1);
    }

    /// <summary>
    /// The field name of a parameter: its Solidity name without leading underscores and with the first letter
    /// upper-cased ("_sDVXToken" gives "SDVXToken"); an unnamed one is "ReturnValue" and its position from 1.
    /// </summary>
    public static string FieldName(string solidityName, int position)
    {
        var name = solidityName.TrimStart('_');
        if (name.Length == 0)
        {
            return "ReturnValue" + position;
        }

        Check(name);
        return char.ToUpperInvariant(name[0]) + name.Substring(1);
    }

    private static void Check(string name)
    {
        if (name.Length == 0 || !(char.IsLetter(name[0]) || name[0] == '_') || name.Any(c => !(char.IsLetterOrDigit(c) || c == '_')))
        {
            throw new ContractMessageException(GeneratorDiagnostics.Unsupported, $"the name \"{name}\": a message name is letters, digits and underscores");
        }
    }
}
