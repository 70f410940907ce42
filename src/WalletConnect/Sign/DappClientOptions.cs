namespace WalletConnect.Sign;

/// <summary>The app's side: which relay, how the app presents itself, and where it keeps its sessions.</summary>
public sealed class DappClientOptions
{
    public required string RelayUrl { get; init; }

    public string? ProjectId { get; init; }

    public required PeerMetadata Metadata { get; init; }

    public required ISecretStore Store { get; init; }

    /// <summary>The name of the store entry that holds this client's identity, session and pending pairing.</summary>
    public string StoreKey { get; init; } = "walletconnect_app";

    /// <summary>Sends the proposal with the relay's wc_proposeSession call instead of a plain publish.</summary>
    public bool UseProposeSessionCall { get; init; }

    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>The methods and events the app asks the wallet for.</summary>
    public IReadOnlyList<string> Methods { get; init; } = ["personal_sign", "eth_sendTransaction"];

    public IReadOnlyList<string> Events { get; init; } = ["chainChanged", "accountsChanged"];
}
