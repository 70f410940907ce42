using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;

namespace Game.Chain.Devnet;

/// <summary>
/// A wallet for the local chain only: anvil signs for its unlocked development accounts and for any account it is
/// told to impersonate (such as the demo account, whose key nobody holds), so transactions go out with
/// "eth_sendTransaction" to the node itself. Operator tools use it to act as a player on the devnet; it refuses any
/// endpoint that is not on this machine.
/// </summary>
public sealed class DevnetWallet : IWalletClient
{
    private readonly Web3 _web3;
    private bool _connected;

    public DevnetWallet(string rpcUrl, string address)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        if (!Uri.TryCreate(rpcUrl, UriKind.Absolute, out var uri) || !uri.IsLoopback)
        {
            throw new ArgumentException($"The devnet wallet works only with a local chain; {rpcUrl} is not on this machine.", nameof(rpcUrl));
        }

        _web3 = new Web3(rpcUrl);
        Address = address;
    }

    public event Action? SessionConnected;

    public event Action? SessionDisconnected;

    /// <summary>The account this wallet acts for.</summary>
    public string Address { get; }

    public int ChainId { get; set; } = LocalDevnet.ChainId;

    public bool IsConnected => _connected;

    public IReadOnlyList<string> Accounts => _connected ? [Address] : [];

    /// <summary>The development accounts the node unlocked, in its order (account 0 first).</summary>
    public static async Task<IReadOnlyList<string>> DevelopmentAccountsAsync(string rpcUrl) =>
        await new Web3(rpcUrl).Eth.Accounts.SendRequestAsync().ConfigureAwait(false);

    /// <summary>Checks the node is a chain with id 137 and lets it sign for <see cref="Address"/>.</summary>
    public async Task<bool> ConnectAsync(CancellationToken cancellationToken = default)
    {
        var chainId = await _web3.Eth.ChainId.SendRequestAsync().ConfigureAwait(false);
        if (chainId.Value != ChainId)
        {
            throw new InvalidOperationException($"The chain answers id {chainId.Value}, not {ChainId}.");
        }

        await _web3.Client.SendRequestAsync<object>("anvil_impersonateAccount", null, Address).ConfigureAwait(false);
        _connected = true;
        SessionConnected?.Invoke();
        return true;
    }

    public async Task CloseAsync()
    {
        if (!_connected)
        {
            return;
        }

        _connected = false;
        await _web3.Client.SendRequestAsync<object>("anvil_stopImpersonatingAccount", null, Address).ConfigureAwait(false);
        SessionDisconnected?.Invoke();
    }

    public Task<string> PersonalSignAsync(string message, string address, CancellationToken cancellationToken = default) =>
        throw new NotSupportedException("The devnet wallet sends transactions; it signs no messages.");

    public Task<string> SendTransactionAsync(TransactionInput transaction, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        if (!_connected)
        {
            throw new InvalidOperationException("The devnet wallet is not connected.");
        }

        if (!string.Equals(transaction.From, Address, StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidOperationException($"The devnet wallet acts for {Address}, not {transaction.From}.");
        }

        return _web3.Eth.Transactions.SendTransaction.SendRequestAsync(transaction);
    }
}
