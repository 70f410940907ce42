using Nethereum.RPC.Eth.DTOs;

namespace Game.Chain;

/// <summary>
/// The one seam between the game and whatever wallet holds the player's keys: the WalletConnect
/// session to the player's wallet app, or an in-process signer with a local key (tests, the devnet).
/// The sign-in components, the contract operations and the menus see only this; the game never holds
/// a key itself. Every member is called on the client's main thread; the tasks complete there too.
/// </summary>
public interface IWalletClient
{
    /// <summary>The chain the wallet is asked for (Polygon, 137).</summary>
    int ChainId { get; set; }

    /// <summary>True while a session with the wallet is established and usable.</summary>
    bool IsConnected { get; }

    /// <summary>The connected session's accounts, "0x" addresses, first entry is the player's; empty when not connected.</summary>
    IReadOnlyList<string> Accounts { get; }

    /// <summary>Raised on the main thread when a session with the wallet becomes established.</summary>
    event Action? SessionConnected;

    /// <summary>Raised on the main thread when the session ends (closed by either side or expired).</summary>
    event Action? SessionDisconnected;

    /// <summary>Starts a fresh session and completes when the wallet approved it (true) or refused or gave up (false).</summary>
    Task<bool> ConnectAsync(CancellationToken cancellationToken = default);

    /// <summary>Closes the current session without waiting for a new one.</summary>
    Task CloseAsync();

    /// <summary>
    /// "personal_sign" of <paramref name="message"/> by <paramref name="address"/>. A message that is not
    /// already hexadecimal goes out as "0x" + the lowercase hex of its UTF-8 bytes; the parameters are
    /// data, address and an empty password. Returns the "0x…" signature; throws when the wallet refuses.
    /// </summary>
    Task<string> PersonalSignAsync(string message, string address, CancellationToken cancellationToken = default);

    /// <summary>
    /// "eth_sendTransaction" of a filled-in transaction (from, to, data, value, gas, fees): the wallet
    /// shows it, signs it and broadcasts it. Returns the transaction hash; throws when the wallet refuses.
    /// </summary>
    Task<string> SendTransactionAsync(TransactionInput transaction, CancellationToken cancellationToken = default);
}
