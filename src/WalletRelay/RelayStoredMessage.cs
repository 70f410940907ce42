namespace WalletRelay;

/// <summary>A published message as the relay keeps and delivers it; <see cref="Hash"/> (SHA-256 of the message, hex) is its id.</summary>
internal sealed record RelayStoredMessage(string Topic, string Message, int Tag, long PublishedAt, string? PublisherClientId, string Hash)
{
    /// <summary>Fixed bytes every kept message is charged beside its own length (topic, id, times, bookkeeping).</summary>
    public const int Overhead = 256;

    /// <summary>What the message counts against quotas and the relay's byte budget.</summary>
    public long Charge => System.Text.Encoding.UTF8.GetByteCount(Message) + Overhead;
}
