namespace Game.Settings;

/// <summary>
/// Deployment values of the game-server client. The defaults fit the embedded setup, where the
/// game server runs inside the client's own process; the settings file, command line and
/// environment override them (the settings file's GameServer section, with the demo account and
/// the stack markers of its Demo and Diagnostics sections).
/// </summary>
public sealed record GameServerSettings
{
    /// <summary>Base URL of the main REST service (configuration, users, birds, quests, goggles,
    /// power-ups, rating points). Ends in "api/"; endpoint paths are appended without a separator.</summary>
    public string GameServerApiBase { get; init; } = "http://127.0.0.1:5080/api/";

    /// <summary>Base URL of the match REST service (top players, current place, history). Ends in "api/".</summary>
    public string MatchApiBase { get; init; } = "http://127.0.0.1:5080/match/api/";

    /// <summary>Namespace of our wallet-connection client: an error logged from inside it is shown as a wallet error.</summary>
    public string WalletClientStackMarker { get; init; } = "Game.Signin.Wallet";

    /// <summary>Namespace of the engine's content store, which also downloads remote content: an error
    /// logged from inside it is shown as a network error.</summary>
    public string ContentLoaderStackMarker { get; init; } = "Engine.Content.RemoteContentSource";

    /// <summary>Wallet address of the demo account.</summary>
    public string DemoAccountNumber { get; init; } = "0x79868d30D93AF40c08e65dE914d5B08Aa1D2153A";

    /// <summary>The public seed text the demo account's throwaway key is derived from (Keccak-256 of its UTF-8 bytes).</summary>
    public string DemoKeySeed { get; init; } = DemoAccountSettings.DefaultKeySeed;
}
