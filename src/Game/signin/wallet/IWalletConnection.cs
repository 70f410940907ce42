using Game.Chain;
namespace Game.Signin.Wallet;

/// <summary>
/// What the wallet sign-in needs beyond <see cref="IWalletClient"/>: the state of the current session
/// before a wallet has approved it (relay reached, a pairing link ready to offer), the wallet entry the
/// player chose, and opening that wallet with the link. Main thread only, like the client it extends.
/// </summary>
public interface IWalletConnection : IWalletClient
{
    /// <summary>The connection to the relay is open.</summary>
    bool IsTransportConnected { get; }

    /// <summary>A fresh pairing link is prepared and can be offered to a wallet (button "Connect" is live).</summary>
    bool IsReadyForUserPrompt { get; }

    /// <summary>The link a wallet opens or scans, while one is prepared.</summary>
    string? PairingUri { get; }

    /// <summary>The wallets the player can pick from, and the one picked (none: the link goes to whatever app handles it).</summary>
    IReadOnlyList<WalletEntry> Wallets { get; }

    WalletEntry? SelectedWallet { get; set; }

    /// <summary>Raised on the main thread when a new pairing link is ready (the QR panel redraws).</summary>
    event Action<string>? PairingUriChanged;

    /// <summary>Makes sure a fresh session is prepared for a prompt; completes when it is (false when the relay cannot be reached).</summary>
    Task<bool> PrepareAsync(CancellationToken cancellationToken = default);

    /// <summary>Opens the wallet app with the pairing link, for the entry given or for whatever app handles the link.</summary>
    void OpenWallet(WalletEntry? entry);
}
