using Engine;
using Engine.UI;
using Game.Signin.Wallet;

namespace Game.Signin;

/// <summary>Switches the wallet the connect button opens: the desktop wallet app or a phone wallet by QR code.</summary>
public sealed class WalletChoiceButton : Component
{
    public Button? Button { get; set; }

    public Text? Caption { get; set; }

    public void Toggle()
    {
        if (!App.Services.TryGet<IWalletConnection>(out var wallet))
        {
            return;
        }

        var entries = wallet.Wallets;
        var index = wallet.SelectedWallet is null ? -1 : entries.ToList().IndexOf(wallet.SelectedWallet);
        wallet.SelectedWallet = entries.Count == 0 ? null : entries[(index + 1) % entries.Count];
        Refresh();
    }

    protected override void Start()
    {
        Button?.OnClick.AddListener(Toggle);
        Refresh();
    }

    // The selection may change elsewhere (another control, a test): the caption follows it every frame.
    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (Caption is not null && App.Services.TryGet<IWalletConnection>(out var wallet))
        {
            var text = wallet.SelectedWallet?.Kind == WalletEntryKind.PhoneQrCode ? "WALLET: PHONE (QR)" : "WALLET: THIS COMPUTER";
            if (Caption.Content != text)
            {
                Caption.Content = text;
            }
        }
    }
}
