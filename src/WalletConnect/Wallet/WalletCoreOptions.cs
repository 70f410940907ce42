namespace WalletConnect.Wallet;

/// <summary>The chain the wallet signs for and broadcasts to.</summary>
public sealed class WalletCoreOptions
{
    public int ChainId { get; init; } = 137;

    /// <summary>Where approved transactions are sent (the chain's JSON-RPC URL).</summary>
    public string? RpcUrl { get; init; }

    /// <summary>The account (index into the unlocked keys) offered to apps; the others stay private.</summary>
    public int AccountIndex { get; init; }

    public ITransactionDescriber? Describer { get; init; }

    /// <summary>The clock a sign-in message's expiry is judged by.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
