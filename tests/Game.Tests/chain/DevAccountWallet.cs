using Game.Chain;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Signer;
using Nethereum.Web3;
using Nethereum.Web3.Accounts;

namespace Game.Tests.Chain;

/// <summary>
/// An in-process wallet over one local-chain development key: it signs what the game asks and broadcasts it to the
/// chain, as the player's wallet app would. It records every request, and can be told to refuse them.
/// </summary>
internal sealed class DevAccountWallet : IWalletClient
{
    private readonly string _privateKey;
    private readonly string _rpcUrl;
    private readonly List<TransactionInput> _requests = [];
    private readonly List<string> _hashes = [];

    public DevAccountWallet(string privateKey, string rpcUrl, bool connected = true)
    {
        _privateKey = privateKey;
        _rpcUrl = rpcUrl;
        Address = new EthECKey(privateKey).GetPublicAddress();
        IsConnected = connected;
    }

    public event Action? SessionConnected;

    public event Action? SessionDisconnected;

    public string Address { get; }

    public int ChainId { get; set; } = 137;

    public bool IsConnected { get; private set; }

    public IReadOnlyList<string> Accounts => IsConnected ? [Address] : [];

    /// <summary>Every transaction the game asked for, as it arrived (fees and gas filled in).</summary>
    public IReadOnlyList<TransactionInput> Requests => _requests;

    /// <summary>The hashes of the transactions it broadcast, in order.</summary>
    public IReadOnlyList<string> Hashes => _hashes;

    public int ConnectCalls { get; private set; }

    /// <summary>The managed thread of each transaction request, in order.</summary>
    public List<int> RequestThreads { get; } = [];

    /// <summary>When true the player turns every transaction down.</summary>
    public bool RejectRequests { get; set; }

    public Task<bool> ConnectAsync(CancellationToken cancellationToken = default)
    {
        ConnectCalls++;
        IsConnected = true;
        SessionConnected?.Invoke();
        return Task.FromResult(true);
    }

    public Task CloseAsync()
    {
        IsConnected = false;
        SessionDisconnected?.Invoke();
        return Task.CompletedTask;
    }

    public Task<string> PersonalSignAsync(string message, string address, CancellationToken cancellationToken = default) =>
        Task.FromResult(new EthereumMessageSigner().EncodeUTF8AndSign(message, new EthECKey(_privateKey)));

    public async Task<string> SendTransactionAsync(TransactionInput transaction, CancellationToken cancellationToken = default)
    {
        RequestThreads.Add(Environment.CurrentManagedThreadId);
        _requests.Add(new TransactionInput
        {
            From = transaction.From,
            To = transaction.To,
            Data = transaction.Data,
            Gas = transaction.Gas,
            MaxFeePerGas = transaction.MaxFeePerGas,
            MaxPriorityFeePerGas = transaction.MaxPriorityFeePerGas,
            Value = transaction.Value,
        });
        if (RejectRequests)
        {
            throw new InvalidOperationException("User rejected the request.");
        }

        var web3 = new Web3(new Account(_privateKey, ChainId), _rpcUrl);
        var signed = await web3.TransactionManager.SignTransactionAsync(transaction);
        var hash = await web3.Eth.Transactions.SendRawTransaction.SendRequestAsync(signed);
        _hashes.Add(hash);
        return hash;
    }

    /// <summary>A wallet-side value: the number in hex as the node wants it.</summary>
    public static HexBigInteger Gwei(long gwei) => new(new System.Numerics.BigInteger(gwei) * 1_000_000_000);
}
