namespace Game.Signin.Wallet;

/// <summary>What the wallet waits for from its person: nothing, approving the connection, a signature, a transaction.</summary>
public enum WalletWait
{
    None = 0,
    Connection = 1,
    Signature = 2,
    Transaction = 3,
}
