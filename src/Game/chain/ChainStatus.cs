using Protocol.Chain;

namespace Game.Chain;

/// <summary>
/// The running client's view of its chain: which endpoint reads and wallet requests use (the settings' endpoint,
/// or the local chain the game started itself), whether it is up, and a sentence for the player when it is not.
/// Lives in the client's services; changed only on the client's main thread.
/// </summary>
public sealed class ChainStatus : IChainEndpoint
{
    private bool _noticeTaken;

    public ChainStatus(string rpcUrl)
    {
        RpcUrl = rpcUrl ?? throw new ArgumentNullException(nameof(rpcUrl));
    }

    /// <summary>Raised on the main thread whenever the state, the endpoint or the message changes.</summary>
    public event Action? Changed;

    public ChainState State { get; private set; } = ChainState.Checking;

    /// <summary>The JSON-RPC endpoint every chain read and wallet request of this client uses.</summary>
    public string RpcUrl { get; private set; }

    /// <summary>True while the chain answers.</summary>
    public bool IsOnline => State == ChainState.Online;

    /// <summary>True when the chain is the local one this game process started (it stops with the game).</summary>
    public bool IsEmbedded { get; private set; }

    /// <summary>What the player should know about the chain, in words; empty while there is nothing to say.</summary>
    public string Message { get; private set; } = string.Empty;

    /// <summary>
    /// The offline message, the first time it is asked for while the chain is offline; null otherwise. The menu
    /// calls this to tell the player once per run.
    /// </summary>
    public string? TakeOfflineNotice()
    {
        if (State != ChainState.Offline || _noticeTaken)
        {
            return null;
        }

        _noticeTaken = true;
        return Message;
    }

    /// <summary>Records a new state (main thread).</summary>
    public void Set(ChainState state, string rpcUrl, bool embedded, string message)
    {
        ArgumentNullException.ThrowIfNull(rpcUrl);
        ArgumentNullException.ThrowIfNull(message);
        State = state;
        RpcUrl = rpcUrl;
        IsEmbedded = embedded;
        Message = message;
        Changed?.Invoke();
    }
}
