namespace Game.Signin.Wallet;

/// <summary>The words the game shows while the wallet waits for its person, and when such a wait ends.</summary>
public static class WalletWaitTexts
{
    public const string ApproveConnection = "Approve the connection in your wallet";
    public const string SignGreeting = "Sign the sign-in message in your wallet";
    public const string ConfirmTransaction = "Confirm the transaction in your wallet";
    public const string RelayUnreachable = "The wallet relay cannot be reached. Try again in a moment.";
    public const string OtherAccount = "The wallet connected another account than the one signed in. Disconnect and sign in with it.";

    /// <summary>What the game says while it waits, or null when it does not wait.</summary>
    public static string? Waiting(WalletWait wait) => wait switch
    {
        WalletWait.Connection => ApproveConnection,
        WalletWait.Signature => SignGreeting,
        WalletWait.Transaction => ConfirmTransaction,
        _ => null,
    };

    /// <summary>What the game says when a wait ends, or null when there is nothing to say (approved, cancelled).</summary>
    public static string? Ended(WalletWait wait, WalletWaitEnd end) => (wait, end) switch
    {
        (_, WalletWaitEnd.Approved or WalletWaitEnd.Cancelled) => null,
        (WalletWait.Connection, WalletWaitEnd.Declined) => "The wallet declined the connection.",
        (WalletWait.Signature, WalletWaitEnd.Declined) => "The wallet declined to sign the sign-in message.",
        (_, WalletWaitEnd.Declined) => "The wallet declined the transaction.",
        (WalletWait.Connection, WalletWaitEnd.Expired) => "The connection request expired in the wallet. Press Connect to try again.",
        (_, WalletWaitEnd.Expired) => "The wallet did not answer in time.",
        (_, WalletWaitEnd.RelayLost) => "The connection to the wallet relay was lost.",
        (WalletWait.Transaction, WalletWaitEnd.Failed) => "The wallet could not send the transaction.",
        (_, WalletWaitEnd.Failed) => "The wallet could not carry out the request.",
        _ => null,
    };
}
