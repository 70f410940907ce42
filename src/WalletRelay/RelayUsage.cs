namespace WalletRelay;

/// <summary>What the relay keeps now across all its instances: messages, their bytes (as charged) and the topics they are on.</summary>
public sealed record RelayUsage(long Messages, long Bytes, long Topics);
