using Contracts;
using Engine;
using Engine.Logging;
using Game.Appearance;
using Game.Chain;
using Game.Match.Input;
using Game.Menu.Pages;
using Game.Menu.Shell;
using Game.Ranked;
using Game.Server;
using Game.Settings;
using Game.Signin;
using Game.Signin.Wallet;
using Game.Util.Observer;
using UI.Pages.Quests;
using Utils;

namespace Game.Client;

/// <summary>
/// The composition root of one game client: every service the client's scenes and components use is made here,
/// once, in the order below, from the client's settings and engine and the parts its host gave
/// (<see cref="GameClientParts"/>). Each is published in the client's <see cref="App.Services"/>, where the
/// process-wide accessors (<c>UserManager.Instance</c>, <c>ContractManager.Instance</c>, <c>TraitsCache</c>, ...) read
/// it; nothing else makes a service. A part whose making starts something (the session, which narrows the log;
/// the room service; the wallet connection; the contract manager) is made when first read, by the factory written here.
/// </summary>
public sealed class GameClient
{
    private GameClient(App app, GameSettings settings)
    {
        App = app;
        Settings = settings;
    }

    public App App { get; }

    public GameSettings Settings { get; }

    public UserManager UserManager => App.Services.Get<UserManager>();

    public IMatchmakingSession Session => App.Services.Get<IMatchmakingSession>();

    public RelayService Rooms => App.Services.Get<RelayService>();

    public ChainStatus Chain => App.Services.Get<ChainStatus>();

    public ContractManager Contracts => App.Services.Get<ContractManager>();

    public IWalletConnection Wallet => App.Services.Get<IWalletConnection>();

    public AutoStartManager AutoStart => App.Services.Get<AutoStartManager>();

    /// <summary>Builds the client's services on <paramref name="app"/> and publishes them there, on the client's main thread.</summary>
    /// <exception cref="InvalidOperationException">The client's services are built already: a client has one root.</exception>
    public static GameClient Build(App app, GameClientParts? parts = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        parts ??= new GameClientParts();
        var services = app.Services;
        if (services.Contains<GameClient>())
        {
            throw new InvalidOperationException($"The services of client '{app.Name}' are built already.");
        }

        var settings = parts.Settings ?? GameSettings.Load([], null);
        if (parts.GameServer is { } given)
        {
            settings = settings with { GameServer = given };
        }

        var client = new GameClient(app, settings);
        services.Set(client);
        services.Set(settings);
        services.Set(settings.GameServer);
        if (parts.Display is { } display)
        {
            services.Set(display);
        }

        if (parts.Version is { } version)
        {
            services.Set(version);
        }

        BuildSharedState(app, parts);
        var (analytics, credentials) = BuildGameServerClient(app, parts, settings);
        BuildChain(app, parts, settings, analytics, credentials);
        BuildRooms(app, parts, settings);
        return client;
    }

    /// <summary>Per-client state of the shared utilities, the trait catalogue, the league table and the match's input.</summary>
    private static void BuildSharedState(App app, GameClientParts parts)
    {
        var services = app.Services;
        services.Set(new ObserverChannels());
        services.Set(new TraitCatalog());
        services.Set(new RankedServiceState());
        services.Set(new AutoStartManager());
        services.Set(new CurrentPowerUps());
        services.Set(new QuestChangeState());
        services.Set(new LevelLoaderState());
        services.Set(new GameplayArt());
        services.Set(new TouchControls(app.Input));
        services.Set(parts.Clipboard ?? new MemoryClipboard());
    }

    /// <summary>The game-server client: transport, analytics, credentials, preferences, then the session over them.</summary>
    private static (IAnalyticsClient Analytics, ProtectedCredentialStore Credentials) BuildGameServerClient(App app, GameClientParts parts, GameSettings settings)
    {
        var services = app.Services;
        var http = parts.Http ?? OwnHttp(app);
        services.Set(http);
        var server = new GameServerClient(settings.GameServer, http, app.Log);
        services.Set(server);
        var analytics = parts.Analytics ?? (app.Options.DataFolder is { } folder
            ? new JsonLinesAnalyticsClient(Path.Combine(folder, JsonLinesAnalyticsClient.DefaultFileName))
            : (IAnalyticsClient)new MemoryAnalyticsClient());
        services.Set(analytics);
        var credentials = parts.Credentials ?? new ProtectedCredentialStore(ClientFolders.CredentialFolder(app.Options.DataFolder), app.Log);
        services.Set(credentials);
        IPreferences preferences = new EnginePreferences(app.Preferences);
        services.Set(preferences);
        services.SetFactory(() =>
        {
            // The session is created on first use, and from then on ordinary lines are dropped: the game's log
            // shows warnings and worse once a player's session exists.
            app.Log.FilterLevel = LogLevel.Warning;
            return new UserManager(settings.GameServer, server, preferences, credentials, analytics, app.Log, () => (float)app.Time.Time);
        });
        services.SetFactory<BaseUserManager>(services.Get<UserManager>);
        services.SetFactory<IMatchmakingSession>(parts.Session is { } session ? () => session : () => new UserSession(services.Get<UserManager>()));
        services.SetFactory<ISignInStatus>(() => SessionSignInStatus.Create(app));
        if (parts.RemoteContentFolder is { } remote && RemoteContent.Create(app, remote, parts.RemoteContentHandler) is { } content)
        {
            services.Set(content);
        }

        return (analytics, credentials);
    }

    /// <summary>The chain: its status, the wallet that signs, the contract manager, the menu's answers.</summary>
    private static void BuildChain(App app, GameClientParts parts, GameSettings settings, IAnalyticsClient analytics, ProtectedCredentialStore credentials)
    {
        var services = app.Services;
        var chain = new ChainStatus(settings.Chain.RpcUrl);
        services.Set(chain);
        services.Set(parts.WalletLauncher ?? new DesktopWalletLauncher(app.Log, settings.Wallet.RelayUrl, () => chain.RpcUrl));
        if (parts.Wallet is { } wallet)
        {
            PublishWallet(services, wallet);
        }
        else
        {
            services.SetFactory(() => PublishWallet(services, WalletConnectClient.Create(app, settings.Wallet, credentials, services.Get<IWalletLauncher>())));
        }

        services.SetFactory(() => new ContractManager(settings.Chain, parts.ContractContext ?? new ContractManagerContext
        {
            RpcUrl = () => chain.RpcUrl,
            WalletAddress = () => services.Get<BaseUserManager>().AccountNumber,
            Wallet = () => ContractManager.SigningWallet(app),
            ConnectToWallet = () => ConnectBeforeWrite(app, services),
            Analytics = analytics,
            Log = app.Log,
        }));
        if (parts.MenuContracts is { } menuContracts)
        {
            services.Set(menuContracts);
        }
        else
        {
            services.SetFactory<IMenuContracts>(parts.ChainMenus ? () => new ChainMenuContracts(services.Get<ContractManager>()) : () => new NoChainContracts());
        }

        if (parts.ChainMenus)
        {
            // The demo account's wallet on a local chain signs only while the demo account is signed in.
            DemoChainWallet.Attach(app, chain, settings.Demo.Address, connected => services.Set(connected));
        }
    }

    /// <summary>The room service (the one given, or the one the settings ask for, made when first read) and the matchmaker over it.</summary>
    private static void BuildRooms(App app, GameClientParts parts, GameSettings settings)
    {
        var services = app.Services;
        RelayService Start(RelayService service)
        {
            services.Set(service);
            services.Set(RelayService.Start(app, service));
            return service;
        }

        if (parts.Rooms is { } rooms)
        {
            Start(rooms);
        }
        else
        {
            services.SetFactory(() => Start(RelayService.Create(app, settings.Rooms)));
        }

        services.SetFactory(() => new Matchmaker(
            services.Get<RelayService>().Client,
            services.Get<IMatchmakingSession>(),
            () => ItemsMapper.ToBytes(services.Get<CurrentPowerUps>().GetCurrentItems()),
            app.Log));
    }

    private static IHttpGetClient OwnHttp(App app)
    {
        var http = new HttpClientGetClient();
        app.Quitting += http.Dispose;
        return http;
    }

    /// <summary>
    /// Before a write with no live wallet session: connects the signed-in player's wallet through the live wallet panel
    /// of the sign-in scene; false without one.
    /// </summary>
    private static Task<bool> ConnectBeforeWrite(App app, ServiceRegistry services)
    {
        if (WalletConnectionManager.Instance is not { } panel)
        {
            app.Log.Error("WalletConnectionManager instance os null");
            return Task.FromResult(false);
        }

        return panel.ConnectForWrite(services.Get<BaseUserManager>().AccountNumber);
    }

    private static IWalletConnection PublishWallet(ServiceRegistry services, IWalletConnection wallet)
    {
        services.Set(wallet);
        if (wallet is IWalletClient signer)
        {
            services.Set(signer);
        }

        return wallet;
    }
}
