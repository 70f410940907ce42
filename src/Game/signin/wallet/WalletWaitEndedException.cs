namespace Game.Signin.Wallet;

/// <summary>A wait for the wallet's person ended without an answer: expired, relay lost, cancelled or failed in the wallet (a refusal is <see cref="WalletDeclinedException"/>).</summary>
public sealed class WalletWaitEndedException(WalletWait wait, WalletWaitEnd end) : Exception(WalletWaitTexts.Ended(wait, end))
{
    public WalletWait Wait { get; } = wait;

    public WalletWaitEnd End { get; } = end;
}
