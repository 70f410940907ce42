namespace Game.Settings;

/// <summary>The wallet connection: which relay carries it and how the game presents itself to wallets.</summary>
public sealed record WalletSettings
{
    /// <summary>The relay's WebSocket URL: our own relay in the game server by default, or a public relay (then with <see cref="ProjectId"/>).</summary>
    public string RelayUrl { get; init; } = "ws://127.0.0.1:5080/relay";

    /// <summary>The project id a public relay asks for; empty for our own relay.</summary>
    public string ProjectId { get; init; } = string.Empty;

    /// <summary>The name, description and address the wallet shows when the game asks to connect.</summary>
    public string AppName { get; init; } = "Dovra Birds";

    public string AppDescription { get; init; } = "Aerial dog-fights between birds";

    public string AppUrl { get; init; } = "http://127.0.0.1:5080/";
}
