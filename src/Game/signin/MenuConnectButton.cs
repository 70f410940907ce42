using Engine;
using Engine.UI;

namespace UI;

/// <summary>
/// The menu's connect control: the connect button while signed out; signed in, the disconnect button
/// with the shortened wallet address beside it.
/// </summary>
public sealed class MenuConnectButton : ConnectButton
{
    /// <summary>Shown while signed out (designer-set).</summary>
    public GameObject? ConnectButtonObject { get; set; }

    /// <summary>Shown while signed in (designer-set).</summary>
    public GameObject? DisconnectButtonObject { get; set; }

    /// <summary>The shortened address while signed in (designer-set).</summary>
    public Text? WalletText { get; set; }

    public void EnableConnectState()
    {
        ConnectButtonObject?.SetActive(true);
        DisconnectButtonObject?.SetActive(false);
    }

    public void DisableConnectState()
    {
        ConnectButtonObject?.SetActive(false);
        DisconnectButtonObject?.SetActive(true);
    }

    protected override void OnAuthenticated(string formattedText)
    {
        DisableConnectState();
        if (WalletText is not null)
        {
            WalletText.Content = formattedText;
        }
    }

    protected override void OnDefault()
    {
        base.OnDefault();
        EnableConnectState();
    }

    protected override void OnNotReadyToConnect()
    {
        base.OnNotReadyToConnect();
        EnableConnectState();
    }

    protected override void OnReadyToConnect()
    {
        base.OnReadyToConnect();
        EnableConnectState();
    }
}
