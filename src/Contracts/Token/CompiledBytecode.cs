using System.Text.Json;

namespace Contracts;

/// <summary>Creation code of a compiled contract embedded in this assembly (contracts/build).</summary>
internal static class CompiledBytecode
{
    public static string Of(string name)
    {
        using var stream = typeof(CompiledBytecode).Assembly.GetManifestResourceStream($"Contracts.{name}.json")
            ?? throw new InvalidOperationException($"No compiled contract named {name} is embedded.");
        using var document = JsonDocument.Parse(stream);
        return document.RootElement.GetProperty("bytecode").GetString() ?? string.Empty;
    }
}
