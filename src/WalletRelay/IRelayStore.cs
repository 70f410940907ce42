namespace WalletRelay;

/// <summary>
/// Where the relay keeps its messages and counts its deployment-wide quotas: in this process, or in Redis so that
/// several instances share topics, messages and deliveries. Every member may be called from any thread; failures
/// of a shared store come as <see cref="RelayStoreException"/>.
/// </summary>
internal interface IRelayStore : IAsyncDisposable
{
    /// <summary>
    /// Starts hearing what other instances publish: <paramref name="published"/> for each of their messages,
    /// <paramref name="resync"/> when deliveries may have been missed (the link to the store came back).
    /// </summary>
    Task StartAsync(Action<RelayStoredMessage> published, Action resync, CancellationToken cancellationToken);

    /// <summary>
    /// Keeps <paramref name="message"/> for its time-to-live (shorter on a topic nobody subscribed to, and never past
    /// the longest retention), charged to <paramref name="address"/> and the relay's budget.
    /// <paramref name="subscribedHere"/>: this instance has subscribers on the topic now.
    /// </summary>
    Task<RelayKeepResult> KeepAsync(RelayStoredMessage message, long ttlSeconds, string address, bool subscribedHere, DateTimeOffset now);

    /// <summary>Hands the message to the other instances' subscribers (this instance delivers to its own).</summary>
    Task AnnounceAsync(RelayStoredMessage message);

    /// <summary>The messages kept on <paramref name="topic"/> at <paramref name="now"/>, oldest first.</summary>
    Task<IReadOnlyList<RelayStoredMessage>> ReadAsync(string topic, DateTimeOffset now);

    /// <summary>Notes that someone subscribed to each topic, for a while (renewed by the sweep while they stay).</summary>
    Task MarkSubscribedAsync(IReadOnlyCollection<string> topics, DateTimeOffset now);

    Task<RelayUsage> UsageAsync(DateTimeOffset now);

    /// <summary>Drops what expired by <paramref name="now"/>.</summary>
    Task SweepAsync(DateTimeOffset now);
}
