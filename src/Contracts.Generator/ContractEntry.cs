namespace Contracts.Generator;

/// <summary>
/// One contract of the message table: the artifact its messages come from and the namespace they live in.
/// <paramref name="BehindProxy"/>: deployed behind the upgradeable proxy, so the namespace also holds the proxy's
/// administration messages, and the deployment message describes the proxy's construction (no bytecode of its own).
/// </summary>
internal sealed record ContractEntry(string Artifact, string Namespace, bool BehindProxy);
