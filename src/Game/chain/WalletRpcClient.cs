/*
 * Splits JSON-RPC traffic by method name between a wallet and a chain endpoint. The four
 * SendRequestAsync forms pass a wallet transaction to SendToWalletAsync, which checks the
 * parameters and the result type, and from there to OnWalletThreadAsync, which picks the thread.
 * Batches and raw messages have no wallet path and are refused if they carry a transaction. The
 * object must be constructed on the client's main thread, because the thread's context is captured
 * then.
 */
using Nethereum.JsonRpc.Client;
using Nethereum.JsonRpc.Client.RpcMessages;
using Nethereum.RPC.Eth.DTOs;

namespace Game.Chain;

/// <summary>
/// The JSON-RPC client of a wallet-path operation: "eth_sendTransaction" goes to the wallet (which shows, signs and
/// broadcasts it); every other request (calls, gas estimates, fee history, receipts) goes to the chain endpoint.
/// The wallet is always called on the thread that made this client (the client's main thread), even when the
/// library sends from a continuation elsewhere.
/// </summary>
public sealed class WalletRpcClient : IClient
{
    private const string SendTransaction = "eth_sendTransaction";

    private readonly IWalletClient _wallet;
    private readonly IClient _endpoint;
    /// <summary>
    /// Read once, during construction. Null when the constructing thread has no context; the wallet
    /// is then called on whichever thread sends.
    /// </summary>
    private readonly SynchronizationContext? _walletContext = SynchronizationContext.Current;

    public WalletRpcClient(IWalletClient wallet, IClient endpoint)
    {
        _wallet = wallet ?? throw new ArgumentNullException(nameof(wallet));
        _endpoint = endpoint ?? throw new ArgumentNullException(nameof(endpoint));
    }

    /// <summary>
    /// Held by the endpoint itself, so transactions that go to the wallet bypass it.
    /// </summary>
    public RequestInterceptor? OverridingRequestInterceptor
    {
        get => _endpoint.OverridingRequestInterceptor;
        set => _endpoint.OverridingRequestInterceptor = value;
    }

    public T DecodeResult<T>(RpcResponseMessage rpcResponseMessage) => _endpoint.DecodeResult<T>(rpcResponseMessage);

    /// <summary>
    /// The wallet's hash is dropped here, so the caller learns only of completion or failure. The
    /// type argument is string because that is what the wallet returns.
    /// </summary>
    public Task SendRequestAsync(RpcRequest request, string? route = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.Method == SendTransaction ? SendToWalletAsync<string>(request.RawParameters) : _endpoint.SendRequestAsync(request, route);
    }

    public Task SendRequestAsync(string method, string? route = null, params object[] paramList) =>
        method == SendTransaction ? SendToWalletAsync<string>(paramList) : _endpoint.SendRequestAsync(method, route, paramList);

    public Task<T> SendRequestAsync<T>(RpcRequest request, string? route = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.Method == SendTransaction
            ? SendToWalletAsync<T>(request.RawParameters)
            : _endpoint.SendRequestAsync<T>(request, route);
    }

    public Task<T> SendRequestAsync<T>(string method, string? route = null, params object[] paramList) =>
        method == SendTransaction ? SendToWalletAsync<T>(paramList) : _endpoint.SendRequestAsync<T>(method, route, paramList);

    public Task<RpcRequestResponseBatch> SendBatchRequestAsync(RpcRequestResponseBatch rpcRequestResponseBatch)
    {
        ArgumentNullException.ThrowIfNull(rpcRequestResponseBatch);
        // One wallet transaction refuses the whole batch before any of it is sent.
        if (rpcRequestResponseBatch.GetRpcRequests().Any(r => r.Method == SendTransaction))
        {
            throw new NotSupportedException("A wallet transaction cannot travel in a batch.");
        }

        return _endpoint.SendBatchRequestAsync(rpcRequestResponseBatch);
    }

    public Task<RpcResponseMessage> SendAsync(RpcRequestMessage rpcRequestMessage, string? route = null)
    {
        ArgumentNullException.ThrowIfNull(rpcRequestMessage);
        // This form must return a whole response message, while the wallet gives only a hash.
        if (rpcRequestMessage.Method == SendTransaction)
        {
            throw new NotSupportedException("A wallet transaction must be sent as a typed request.");
        }

        return _endpoint.SendAsync(rpcRequestMessage, route);
    }

    private async Task<T> SendToWalletAsync<T>(object[]? parameters)
    {
        // Matches exactly one element of type TransactionInput; null, an empty list or a second
        // parameter throws before the wallet is asked.
        if (parameters is not [TransactionInput transaction])
        {
            throw new ArgumentException("eth_sendTransaction takes one transaction.", nameof(parameters));
        }

        var hash = await OnWalletThreadAsync(transaction).ConfigureAwait(false);
        // T may be string or a type a string converts to by reference, such as object. The check
        // runs after the wallet has answered, so this exception does not mean that nothing was
        // sent.
        return hash is T result ? result : throw new InvalidOperationException($"eth_sendTransaction answers a hash, not {typeof(T).Name}.");
    }

    private Task<string> OnWalletThreadAsync(TransactionInput transaction)
    {
        // Already on the wallet's context, or none to return to: call directly, without a post.
        if (_walletContext is null || SynchronizationContext.Current == _walletContext)
        {
            return _wallet.SendTransactionAsync(transaction);
        }

        // Runs the awaiting code asynchronously instead of inside the callback posted to the main
        // thread.
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        _walletContext.Post(
            async _ =>
            {
                // The posted lambda is async void, so an escaping exception would never reach the
                // caller; a refusal by the wallet travels through the task instead.
                try
                {
                    done.SetResult(await _wallet.SendTransactionAsync(transaction).ConfigureAwait(true));
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            },
            null);
        return done.Task;
    }
}
