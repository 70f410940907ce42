using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Contracts.Generator;

/// <summary>
/// Generates the typed contract messages from the compiled contracts among the project's additional files
/// (contracts/build/*.json) as the message table (ContractMessages.json, also an additional file) directs. A file
/// that cannot be read or a table entry that no longer matches the ABI is a build error, never a silent gap.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ContractMessagesGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var files = context.AdditionalTextsProvider
            .Where(file => file.Path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            .Select((file, cancel) => new KeyValuePair<string, string?>(Path.GetFileNameWithoutExtension(file.Path), file.GetText(cancel)?.ToString()))
            .Collect();
        context.RegisterSourceOutput(files, Generate);
    }

    private static void Generate(SourceProductionContext context, ImmutableArray<KeyValuePair<string, string?>> files)
    {
        try
        {
            foreach (var message in Messages(files))
            {
                context.AddSource(message.HintName, SourceText.From(message.Source, System.Text.Encoding.UTF8));
            }
        }
        catch (ContractMessageException e)
        {
            context.ReportDiagnostic(Diagnostic.Create(e.Descriptor, Location.None, e.Message));
        }
    }

    /// <summary>The messages of the named JSON files (name without ".json", text); none without the table.</summary>
    internal static IReadOnlyList<GeneratedMessage> Messages(IEnumerable<KeyValuePair<string, string?>> files)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (texts.ContainsKey(file.Key))
            {
                throw new ContractMessageException(GeneratorDiagnostics.InvalidFile, $"{file.Key}.json: two additional files have this name");
            }

            texts[file.Key] = file.Value ?? throw new ContractMessageException(GeneratorDiagnostics.InvalidFile, $"{file.Key}.json: the file cannot be read");
        }

        if (!texts.TryGetValue(MessageTable.FileName, out var tableText))
        {
            return [];
        }

        var table = Read(MessageTable.FileName, () => MessageTable.Parse(tableText));
        var artifacts = new Dictionary<string, CompiledContract>(StringComparer.Ordinal);
        foreach (var name in table.Contracts.Select(c => c.Artifact).Append(table.Proxy).Where(n => n.Length > 0).Distinct())
        {
            if (!texts.TryGetValue(name, out var text))
            {
                var there = string.Join(", ", texts.Keys.Where(k => k != MessageTable.FileName).OrderBy(k => k, StringComparer.Ordinal));
                throw new ContractMessageException(GeneratorDiagnostics.MissingArtifact, $"{name}.json is not among the additional files (there: {there})");
            }

            artifacts[name] = Read(name, () => CompiledContract.Parse(name, text));
        }

        return MessagePlanner.Plan(table, artifacts);
    }

    private static T Read<T>(string name, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (FormatException e)
        {
            throw new ContractMessageException(GeneratorDiagnostics.InvalidFile, $"{name}.json: {e.Message}");
        }
    }
}
