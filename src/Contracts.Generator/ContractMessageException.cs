using Microsoft.CodeAnalysis;

namespace Contracts.Generator;

/// <summary>An input the generator cannot turn into messages; becomes the build error <see cref="Descriptor"/>.</summary>
internal sealed class ContractMessageException : Exception
{
    public ContractMessageException(DiagnosticDescriptor descriptor, string detail)
        : base(detail)
    {
        Descriptor = descriptor;
    }

    public DiagnosticDescriptor Descriptor { get; }
}
