namespace Contracts.Generator;

/// <summary>One generated source: a message type and its base type, named after the message.</summary>
internal sealed record GeneratedMessage(string Namespace, string TypeName, string Source)
{
    public string HintName => $"{Namespace}.{TypeName}.g.cs";
}
