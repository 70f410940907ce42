/*
 * Plays the wallet's side of a sign-in without relay or network. A test sets the flags and reads
 * the recorded calls, while the code under test uses the interface: PrepareAsync announces the
 * link, OpenWallet can approve at once, and CloseAsync ends a live session. Calls finish
 * synchronously unless the Sign delegate returns a pending task.
 */
using Game.Signin.Wallet;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Signer;

namespace Game.Tests.Signin.Wallet;

/// <summary>A wallet client under the test's control: whether the relay is up, a link ready, the wallet approving, what it signs.</summary>
internal sealed class ScriptedWallet : IWalletConnection
{
    public EthECKey Key { get; } = EthECKey.GenerateKey();

    public int ChainId { get; set; }

    public bool IsConnected { get; set; }

    public bool IsTransportConnected { get; set; } = true;

    public bool IsReadyForUserPrompt { get; set; } = true;

    public string? PairingUri { get; set; } = "wc:00@2?relay-protocol=irn&symKey=00";

    /// <summary>Opening the wallet connects it (after the number of frames the test lets pass).</summary>
    public bool ApproveOnOpen { get; set; } = true;

    /// <summary>What signing does: sign, refuse, hang.</summary>
    public Func<string, string, Task<string>>? Sign { get; set; }

    public List<string> Opened { get; } = [];

    public List<string> SignRequests { get; } = [];

    public int Closes { get; private set; }

    public int Prepares { get; private set; }

    /// <summary>
    /// The address comes from the generated key and is listed only while connected, so reading the
    /// first account before approval fails.
    /// </summary>
    public IReadOnlyList<string> Accounts => IsConnected ? [Key.GetPublicAddress()] : [];

    public IReadOnlyList<WalletEntry> Wallets { get; } = [WalletEntry.Desktop, WalletEntry.Phone];

    public WalletEntry? SelectedWallet { get; set; } = WalletEntry.Desktop;

    public event Action? SessionConnected;

    public event Action? SessionDisconnected;

    public event Action<string>? PairingUriChanged;

    public void Approve()
    {
        // The flags change before the event is raised, so handlers already see a connected wallet.
        IsConnected = true;
        IsReadyForUserPrompt = false;
        SessionConnected?.Invoke();
    }

    public void EndSession()
    {
        // Readiness for a prompt is not restored here; PrepareAsync does that when it is next
        // called with the transport up.
        IsConnected = false;
        SessionDisconnected?.Invoke();
    }

    public Task<bool> PrepareAsync(CancellationToken cancellationToken = default)
    {
        Prepares++;
        // A connected wallet gets no new link, yet the result is still true, because it reports
        // only the transport.
        if (!IsConnected && IsTransportConnected)
        {
            IsReadyForUserPrompt = true;
            PairingUriChanged?.Invoke(PairingUri!);
        }

        return Task.FromResult(IsTransportConnected);
    }

    public void OpenWallet(WalletEntry? entry)
    {
        Opened.Add(entry?.Name ?? "(any)");
        // Approval happens inside this call, so SessionConnected is raised before OpenWallet
        // returns.
        if (ApproveOnOpen)
        {
            Approve();
        }
    }

    public Task<bool> ConnectAsync(CancellationToken cancellationToken = default) => Task.FromResult(IsConnected);

    public Task CloseAsync()
    {
        Closes++;
        // Closing twice counts two closes but raises SessionDisconnected once.
        if (IsConnected)
        {
            EndSession();
        }

        return Task.CompletedTask;
    }

    public Task<string> PersonalSignAsync(string message, string address, CancellationToken cancellationToken = default)
    {
        // The request is recorded before signing, so a refused or hanging one is listed too.
        SignRequests.Add(PersonalSignEncoding.Encode(message));
        // Without a Sign delegate the message is really signed with Key, so the signer recovered
        // from it is the address in Accounts.
        return Sign?.Invoke(message, address) ?? Task.FromResult(new EthereumMessageSigner().EncodeUTF8AndSign(message, Key));
    }

    public Task<string> SendTransactionAsync(TransactionInput transaction, CancellationToken cancellationToken = default) =>
        throw new NotSupportedException();
}
