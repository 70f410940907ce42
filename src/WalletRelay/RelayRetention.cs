namespace WalletRelay;

/// <summary>How long the relay keeps a message, and the names its refusals give the scopes of its quotas.</summary>
internal static class RelayRetention
{
    public const string ConnectionScope = "this connection";
    public const string AddressScope = "this address";
    public const string RelayScope = "the relay";
    public const string UnsubscribedScope = "the relay's share for topics nobody subscribed to";

    /// <summary>The asked time-to-live, cut to the longest retention, or to the short one on a topic nobody subscribed to.</summary>
    public static TimeSpan Of(WalletRelayOptions options, long ttlSeconds, bool subscribed)
    {
        var asked = TimeSpan.FromSeconds(ttlSeconds);
        var most = subscribed ? options.MaxRetention : options.UnsubscribedRetention;
        return asked < most ? asked : most;
    }

    /// <summary>How long a subscription counts after it was last noted: three sweeps, so one late sweep loses nothing.</summary>
    public static TimeSpan SubscriptionLease(WalletRelayOptions options) => options.SweepInterval * 3;
}
