using System.Reflection;
using System.Text.Json;

namespace Game.Chain.Devnet;

/// <summary>
/// One compiled contract of contracts/ (its ABI and creation bytecode), as the contract build wrote it and the
/// game embeds it. Used to deploy the local chain; the typed messages carry their own descriptors.
/// </summary>
public sealed record ContractArtifact(string Name, string Abi, string Bytecode)
{
    /// <summary>The embedded artifact of the contract <paramref name="name"/>, e.g. "ItemsContract".</summary>
    public static ContractArtifact Load(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        using var stream = typeof(ContractArtifact).Assembly.GetManifestResourceStream($"Contracts.{name}.json")
            ?? throw new InvalidOperationException($"No compiled contract named {name} is embedded in the game.");
        using var document = JsonDocument.Parse(stream);
        var root = document.RootElement;
        var bytecode = root.GetProperty("bytecode").GetString() ?? string.Empty;
        if (!bytecode.StartsWith("0x", StringComparison.Ordinal) || bytecode.Length < 4)
        {
            throw new InvalidOperationException($"The compiled contract {name} has no bytecode.");
        }

        return new ContractArtifact(name, root.GetProperty("abi").GetRawText(), bytecode);
    }

    /// <summary>The names of every embedded artifact.</summary>
    public static IReadOnlyList<string> Names() =>
        [.. typeof(ContractArtifact).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("Contracts.", StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Select(n => n["Contracts.".Length..^".json".Length])
            .Order(StringComparer.Ordinal)];

    internal static Assembly Assembly => typeof(ContractArtifact).Assembly;
}
