namespace GameServer.Chain;

/// <summary>Where an event was logged: its chain (the hash of the chain's first block), transaction, log index and block.</summary>
public sealed record ChainEventId(string Chain, string TxHash, long LogIndex, long Block);
