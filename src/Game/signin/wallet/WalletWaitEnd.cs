namespace Game.Signin.Wallet;

/// <summary>How a wait for the wallet's person ended.</summary>
public enum WalletWaitEnd
{
    /// <summary>The person approved (the session settled, the request was answered).</summary>
    Approved = 0,

    /// <summary>The person refused in the wallet.</summary>
    Declined = 1,

    /// <summary>The link or the request ran out of time in the wallet.</summary>
    Expired = 2,

    /// <summary>The connection to the relay was lost while waiting.</summary>
    RelayLost = 3,

    /// <summary>The player pressed Cancel in the game.</summary>
    Cancelled = 4,

    /// <summary>The person approved, but the wallet could not carry the request out (a transaction it could not broadcast).</summary>
    Failed = 5,
}
