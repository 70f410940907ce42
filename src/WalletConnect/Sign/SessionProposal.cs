namespace WalletConnect.Sign;

/// <summary>An app's proposal as the wallet shows it: who asks, for which chains and methods, until when.</summary>
public sealed record SessionProposal(long Id, string PairingTopic, string ProposerPublicKey, PeerMetadata Proposer, IReadOnlyList<string> Chains, IReadOnlyList<string> Methods, IReadOnlyList<string> Events, long Expiry);
