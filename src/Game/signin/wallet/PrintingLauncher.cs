namespace Game.Signin.Wallet;

/// <summary>The deep link of a headless client: the link goes to the operator (printed), who hands it to a wallet.</summary>
public sealed class PrintingLauncher(Action<string> print) : IWalletLauncher
{
    public void Open(string pairingUri, WalletEntry? entry) => print(pairingUri);
}
