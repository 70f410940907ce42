namespace Game.Signin.Wallet;

/// <summary>Opens a wallet app with a pairing link ("wc:…"): the deep link of the platform.</summary>
public interface IWalletLauncher
{
    void Open(string pairingUri, WalletEntry? entry);
}
