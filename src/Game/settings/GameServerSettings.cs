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

    /// <summary>The demo account's signature of the sign-in greeting.</summary>
    public string DemoSignature { get; init; } =
        "0xe302649d50db3ef6f8ed8a9163fc1705172d43fbfc10d1cab648e8f1eb3bd7490891dbb53043201ff2652206089c4f4c9320c05b67e3c6bdc7fea9b2ea39684b1b";
}
