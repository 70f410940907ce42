using Engine;
using Utils;

namespace UI;

/// <summary>Initializes its connect button with the sign-in manager as soon as the "CryptoLogic" scene has made one.</summary>
public sealed class ConnectButtonBinder : Component
{
    public ConnectButton? Button { get; set; }

    protected override void Update()
    {
        if (Button is null || Button.Manager is not null)
        {
            return;
        }

        var manager = GameObject.FindObjectOfType<WalletAuthenticationManager>();
        if (manager is not null)
        {
            Button.Initialize(manager);
        }
    }
}
