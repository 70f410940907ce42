namespace Utils;

/// <summary>
/// Deployment values of the game-server client. The defaults fit the embedded setup, where the
/// game server runs inside the client's own process; the settings file, command line and
/// environment override them.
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
    public string ContentLoaderStackMarker { get; init; } = "Engine.Content";

    /// <summary>Wallet address of the demo account.</summary>
    public string DemoAccountNumber { get; init; } = "0x2Cd40eE72eEf77C49AcE261E93e8df4f305a3552";

    /// <summary>The demo account's signature of the sign-in greeting.</summary>
    public string DemoSignature { get; init; } =
        "0x9e69863b6af64e2aa8a36dd184d059dd8b642250777ceef65e908dec54f91336244efd394b8b14ac1de3c5b010f994e1729f598ffa27c3bc782951ed08b587371b";
}
