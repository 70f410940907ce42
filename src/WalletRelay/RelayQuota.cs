namespace WalletRelay;

/// <summary>What kept messages may hold in one scope: distinct topics, messages and bytes (0 topics or messages: no limit).</summary>
public sealed record RelayQuota(int Topics, int Messages, long Bytes)
{
    /// <summary>The refusal a client reads when <paramref name="scope"/> ("this address", ...) is at this quota's <paramref name="limit"/>.</summary>
    internal static string Refusal(string scope, RelayLimit limit) => limit switch
    {
        RelayLimit.Topics => $"{scope} holds messages on too many topics",
        RelayLimit.Messages => $"{scope} holds too many messages",
        _ => $"{scope} holds too many bytes of messages",
    };
}
