/*
 * Holds one shared descriptor for each kind of failure the generator reports. Code that meets a
 * fault throws a ContractMessageException with a descriptor and a detail;
 * ContractMessagesGenerator.Generate then reports that descriptor with the detail in place of {0}.
 */
using Microsoft.CodeAnalysis;

namespace Contracts.Generator;

/// <summary>The build errors of the contract-message generator.</summary>
internal static class GeneratorDiagnostics
{
    private const string Category = "ContractMessages";

    public static readonly DiagnosticDescriptor InvalidFile = Error("CMG001", "Cannot read {0}");

    public static readonly DiagnosticDescriptor MissingArtifact = Error("CMG002", "Missing compiled contract: {0}");

    public static readonly DiagnosticDescriptor Unsupported = Error("CMG003", "No message can be generated for {0}");

    public static readonly DiagnosticDescriptor StaleTableEntry = Error("CMG004", "The message table's entry \"{0}\" names nothing in the compiled contracts; remove or correct it");

    /// <summary>
    /// The format adds no words of its own, so the code that throws writes the whole sentence.
    /// </summary>
    public static readonly DiagnosticDescriptor DuplicateMessage = Error("CMG005", "{0}");

    private static DiagnosticDescriptor Error(string id, string format) =>
        new(id, "Contract messages cannot be generated", format, Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
