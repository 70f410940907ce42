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

    /// <summary>
    /// What the wallet waits for from its person now: the connection after the link was offered, or a signature or a
    /// transaction the relay has delivered. The machine's part of the road (relay, link) is over by then; the person
    /// takes the time they need, bounded only by the link's or the request's own expiry.
    /// </summary>
    WalletWait WaitingFor { get; }

    /// <summary>Raised on the main thread when a wait for the person ends, with how it ended.</summary>
    event Action<WalletWait, WalletWaitEnd>? WaitEnded;

    /// <summary>
    /// Waits for the person to approve the connection offered by <see cref="OpenWallet"/>: approved, declined, the link
    /// expired, the relay lost or cancelled. Whatever the end, a fresh link is made ready again for the next try.
    /// </summary>
    Task<WalletWaitEnd> WaitForApprovalAsync(CancellationToken cancellationToken = default);

    /// <summary>Ends the current wait as cancelled (the player pressed Cancel); nothing when nothing is waited for.</summary>
    void CancelWait();
}
