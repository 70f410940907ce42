namespace WalletRelay;

internal enum RelayKeepOutcome
{
    /// <summary>Kept until its expiry and charged to its address and the relay.</summary>
    Kept,

    /// <summary>The topic holds this very message from the same client already (a publish repeated after a reconnect).</summary>
    Repeated,

    /// <summary>The topic holds this very message from another client (who published it first).</summary>
    Duplicate,

    /// <summary>A quota or the byte budget is reached; nothing was kept.</summary>
    Refused,
}
