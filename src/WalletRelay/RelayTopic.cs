namespace WalletRelay;

/// <summary>One topic: its subscribers and the messages kept for peers that subscribe later.</summary>
internal sealed class RelayTopic(string name)
{
    public string Name { get; } = name;

    public HashSet<RelayConnection> Subscribers { get; } = [];

    public List<RelayStoredMessage> Messages { get; } = [];

    public bool IsEmpty => Subscribers.Count == 0 && Messages.Count == 0;

    public void Prune(DateTimeOffset now) => Messages.RemoveAll(m => m.ExpiresAt <= now);
}
