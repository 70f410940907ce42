using Game.Chain;
using Game.Menu.Pages;
using Game.Menu.Settings;
using Game.Menu.Shell;
using Game.Server;
using Game.Settings;
using Game.Signin;
using Game.Signin.Wallet;

namespace Game.Client;

/// <summary>
/// The parts a host or a test gives the composition root instead of its own: every one left null is made by
/// <see cref="GameClient.Build"/> from the settings and the client's engine.
/// </summary>
public sealed record GameClientParts
{
    /// <summary>The game's settings (default: the settings file next to the executable).</summary>
    public GameSettings? Settings { get; init; }

    /// <summary>The game-server client's values (default: those of <see cref="Settings"/>).</summary>
    public GameServerSettings? GameServer { get; init; }

    /// <summary>HTTP GET for the game server's reads (default: one HTTP client for the client's life).</summary>
    public IHttpGetClient? Http { get; init; }

    /// <summary>Where analytics go (default: a JSON-lines file in the data folder, or memory without one).</summary>
    public IAnalyticsClient? Analytics { get; init; }

    /// <summary>The protected credential store (default: the user's config folder for the user's data folder).</summary>
    public ProtectedCredentialStore? Credentials { get; init; }

    /// <summary>The session as matchmaking and the pages read it (default: the user session).</summary>
    public IMatchmakingSession? Session { get; init; }

    /// <summary>The room service (default: the one the settings ask for, made when first used).</summary>
    public RelayService? Rooms { get; init; }

    /// <summary>The wallet connection (default: WalletConnect over the settings' relay, made when first used).</summary>
    public IWalletConnection? Wallet { get; init; }

    /// <summary>How a pairing link reaches a wallet app (default: the desktop wallet window).</summary>
    public IWalletLauncher? WalletLauncher { get; init; }

    /// <summary>The clipboard the wallet panels copy to (default: one in memory).</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>The contract manager's context (default: the client's chain status, session, wallets, analytics and log).</summary>
    public ContractManagerContext? ContractContext { get; init; }

    /// <summary>The menu pages read balances and prices from the chain (true) or show none (false, the default).</summary>
    public bool ChainMenus { get; init; }

    /// <summary>The menu's chain answers, given outright (overrides <see cref="ChainMenus"/>).</summary>
    public IMenuContracts? MenuContracts { get; init; }

    /// <summary>The remote content folder to follow (default: none; the client's own content only).</summary>
    public string? RemoteContentFolder { get; init; }

    /// <summary>How the remote content folder is fetched (default: over the network).</summary>
    public HttpMessageHandler? RemoteContentHandler { get; init; }

    /// <summary>What the command line fixed about the display (default: nothing).</summary>
    public DisplayLaunchOverrides? Display { get; init; }

    /// <summary>The build's version, for the update check (default: the game assembly's).</summary>
    public BuildVersion? Version { get; init; }
}
