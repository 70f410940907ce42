using Engine;
using UI;
using Utils;

namespace Game.Signin;

/// <summary>
/// Initializes its connect button with the sign-in manager as soon as the "CryptoLogic" scene has made one, and
/// again whenever the manager it holds has been destroyed (a second "CryptoLogic" build replaces its sign-in
/// components; a button left on the old one would never hear a state change again).
/// </summary>
public sealed class ConnectButtonBinder : Component
{
    public ConnectButton? Button { get; set; }

    protected override void Update()
    {
        if (Button is null || Button.Manager is { IsDestroyed: false })
        {
            return;
        }

        var manager = WalletAuthenticationManager.Instance
            ?? GameObject.FindObjectsOfType<WalletAuthenticationManager>().FirstOrDefault(m => !m.IsDestroyed);
        if (manager is not null)
        {
            Button.Initialize(manager);
        }
    }
}
