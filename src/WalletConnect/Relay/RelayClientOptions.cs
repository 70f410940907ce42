namespace WalletConnect.Relay;

/// <summary>Where and as whom a client connects to the relay.</summary>
public sealed class RelayClientOptions
{
    /// <summary>The relay's WebSocket URL (ws:// or wss://).</summary>
    public required string RelayUrl { get; init; }

    /// <summary>The project id a public relay asks for; empty for our own relay.</summary>
    public string? ProjectId { get; init; }

    /// <summary>The client's Ed25519 identity seed (32 bytes); its did:key signs the relay token.</summary>
    public required byte[] AuthSeed { get; init; }

    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>How long a request to the relay may take before it fails.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The first and the longest wait between reconnection attempts.</summary>
    public TimeSpan ReconnectDelay { get; init; } = TimeSpan.FromMilliseconds(500);

    public TimeSpan MaxReconnectDelay { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How often the client pings the relay, and how long it waits for the pong before it takes the socket as dead.</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(15);

    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(20);
}
