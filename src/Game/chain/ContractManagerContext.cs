using Contracts;
using Engine.Logging;
using Game.Server;

namespace Game.Chain;

/// <summary>
/// What <see cref="ContractManager"/> needs from the rest of the client: the chain endpoint in use, the signed-in
/// wallet address, the wallet, the wallet panel's connect action, analytics and the log.
/// </summary>
public sealed class ContractManagerContext
{
    /// <summary>The JSON-RPC endpoint of reads and of the wallet client's other requests.</summary>
    public required Func<string> RpcUrl { get; init; }

    /// <summary>The signed-in wallet address (the user's account number): sender of writes, owner of balances.</summary>
    public required Func<string> WalletAddress { get; init; }

    /// <summary>The wallet client, or null when there is none (no wallet panel, unusable client).</summary>
    public required Func<IWalletClient?> Wallet { get; init; }

    /// <summary>Connects the wallet before a write: true once a session of the signed-in account is live; null when nothing can connect it.</summary>
    public Func<Task<bool>>? ConnectToWallet { get; init; }

    public required IAnalyticsClient Analytics { get; init; }

    public required Log Log { get; init; }

    /// <summary>How often a sent transaction's receipt is asked for.</summary>
    public TimeSpan ReceiptPollInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long a write may take from the wallet request to the mined receipt before it counts as failed.</summary>
    public TimeSpan WriteTimeout { get; init; } = TimeSpan.FromMinutes(10);
}
