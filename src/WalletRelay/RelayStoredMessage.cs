namespace WalletRelay;

/// <summary>A published message the relay keeps until its time-to-live runs out.</summary>
internal sealed record RelayStoredMessage(string Topic, string Message, int Tag, long PublishedAt, DateTimeOffset ExpiresAt, string? PublisherClientId, string Hash);
