namespace WalletConnect.Sign;

/// <summary>The wallet's side: which relay, how the wallet presents itself, where it keeps its sessions.</summary>
public sealed class WalletResponderOptions
{
    public required string RelayUrl { get; init; }

    public string? ProjectId { get; init; }

    public required PeerMetadata Metadata { get; init; }

    public required ISecretStore Store { get; init; }

    public string StoreKey { get; init; } = "walletconnect_wallet";

    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>Approve with the relay's one-call session method (current SDKs do); false publishes the answer and the settlement one by one.</summary>
    public bool UseApproveSessionCall { get; init; } = true;

    public IReadOnlyList<string> Methods { get; init; } = ["personal_sign", "eth_sendTransaction"];
}
