namespace WalletConnect.Wallet;

/// <summary>What the wallet asks its user about.</summary>
public enum WalletPromptKind
{
    Connection,
    Message,
    Transaction,
}
