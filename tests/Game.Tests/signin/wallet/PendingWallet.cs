using Game.Signin.Wallet;

namespace Game.Tests.Signin.Wallet;

/// <summary>Stands in until the rig's setup installs the real client (the rig wants one at construction).</summary>
internal sealed class PendingWallet : IWalletConnection
{
    public int ChainId { get; set; }

    public bool IsConnected => false;

    public IReadOnlyList<string> Accounts => [];

    public bool IsTransportConnected => false;

    public bool IsReadyForUserPrompt => false;

    public string? PairingUri => null;

    public IReadOnlyList<WalletEntry> Wallets => [];

    public WalletEntry? SelectedWallet { get; set; }

    public event Action? SessionConnected { add { } remove { } }

    public event Action? SessionDisconnected { add { } remove { } }

    public event Action<string>? PairingUriChanged { add { } remove { } }

    public Task<bool> PrepareAsync(CancellationToken cancellationToken = default) => Task.FromResult(false);

    public void OpenWallet(WalletEntry? entry)
    {
    }

    public Task<bool> ConnectAsync(CancellationToken cancellationToken = default) => Task.FromResult(false);

    public Task CloseAsync() => Task.CompletedTask;

    public Task<string> PersonalSignAsync(string message, string address, CancellationToken cancellationToken = default) => throw new NotSupportedException();

    public Task<string> SendTransactionAsync(Nethereum.RPC.Eth.DTOs.TransactionInput transaction, CancellationToken cancellationToken = default) => throw new NotSupportedException();

    public WalletWait WaitingFor => WalletWait.None;

    public event Action<WalletWait, WalletWaitEnd>? WaitEnded { add { } remove { } }

    public Task<WalletWaitEnd> WaitForApprovalAsync(CancellationToken cancellationToken = default) => Task.FromResult(WalletWaitEnd.Expired);

    public void CancelWait()
    {
    }
}
