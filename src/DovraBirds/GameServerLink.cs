using Game.Client;
using Game.Server;
using Game.Settings;
using GameServer;
using Utils;

namespace DovraBirds;

/// <summary>
/// Which game server the game talks to. By default the game hosts one in its own process (a free loopback port,
/// a SQLite file in the user data folder, the built content folder) and points every setting that names the
/// game server at it: the two API bases, the content folder URL, the site pages, the embedded room service's
/// authentication and the wallet relay. With a URL it points them at that server instead.
/// </summary>
internal sealed class GameServerLink : IAsyncDisposable
{
    private GameServerLink(GameSettings settings, Uri root, GameServerHost? embedded)
    {
        Settings = settings;
        Root = root;
        Embedded = embedded;
    }

    /// <summary>The settings with every game-server address pointing at the server in use.</summary>
    public GameSettings Settings { get; }

    /// <summary>The server's base URL, ending in "/".</summary>
    public Uri Root { get; }

    public GameServerHost? Embedded { get; }

    /// <exception cref="ArgumentException"><paramref name="externalUrl"/> is not an absolute http(s) URL.</exception>
    /// <exception cref="InvalidOperationException">The embedded server could not start (its database could not be opened).</exception>
    public static async Task<GameServerLink> AttachAsync(
        GameSettings settings, string? externalUrl, string dataFolder, string? contentFolder, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (externalUrl is not null)
        {
            var root = ParseRoot(externalUrl);
            var pointed = PointAt(settings, root);
            if (pointed.Rooms.GameServerKey.Length == 0 && GameServer.Rooms.RoomsKeyFile.Read(Path.Combine(dataFolder, GameServer.Rooms.RoomsKeyFile.DefaultFileName)) is { } key)
            {
                // A game server of this machine and account: the embedded room service sends the key it keeps.
                pointed = pointed with { Rooms = pointed.Rooms with { GameServerKey = key } };
            }

            return new GameServerLink(pointed, root, null);
        }

        var host = await GameServerHost.StartAsync(
            new GameServerOptions
            {
                Database = Path.Combine(dataFolder, "game-server.db"),
                DataFolder = dataFolder,
                ContentFolder = contentFolder is not null && File.Exists(Path.Combine(contentFolder, "catalog.json")) ? contentFolder : null,
                Development = true,
                DemoAddress = settings.Demo.Address,
                BotWallets = settings.Bots.BirdAddresses,
                RoomsApplicationId = settings.Rooms.ApplicationId,
                MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,

                // The endpoint comes once the game's chain is known (see AttachTo).
                Chain = new GameServer.Chain.ChainFollowerOptions { PowerUpActivatorAddress = settings.Chain.PowerUpActivatorContractAddress },
            },
            ["http://127.0.0.1:0"],
            cancellationToken);
        var embedded = PointAt(settings, host.BaseAddress);
        return new GameServerLink(embedded with { Rooms = embedded.Rooms with { GameServerKey = host.RoomsKey } }, host.BaseAddress, host);
    }

    /// <exception cref="ArgumentException">Not an absolute http(s) URL.</exception>
    public static Uri ParseRoot(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"The game server \"{url}\" is not an http:// or https:// URL (for example http://127.0.0.1:5080).");
        }

        return uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }

    /// <summary>The wallet relay the game server hosts: its WebSocket endpoint "relay" under the server's base URL.</summary>
    public static string RelayUrl(Uri root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var relay = new UriBuilder(new Uri(root, "relay")) { Scheme = root.Scheme == Uri.UriSchemeHttps ? "wss" : "ws" };
        return relay.Uri.AbsoluteUri;
    }

    /// <summary>
    /// The settings pointed at the server at <paramref name="root"/> (the address wallets show for the game is its
    /// site). The wallet relay follows too, unless a project id is set: then the settings name a public relay, and it stays.
    /// </summary>
    public static GameSettings PointAt(GameSettings settings, Uri root)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(root);
        string At(string path) => new Uri(root, path).AbsoluteUri;
        return settings with
        {
            GameServer = settings.GameServer with { GameServerApiBase = At("api/"), MatchApiBase = At("match/api/") },
            Content = settings.Content with { ContentFolderUrl = At("DovraDoruve/") },
            Site = settings.Site with { BaseUrl = root.AbsoluteUri, BirdPageUrl = At("nest/bird/") },
            Rooms = settings.Rooms with { GameServer = root.AbsoluteUri },
            Wallet = settings.Wallet.ProjectId.Length > 0
                ? settings.Wallet with { AppUrl = root.AbsoluteUri }
                : settings.Wallet with { RelayUrl = RelayUrl(root), AppUrl = root.AbsoluteUri },
        };
    }

    /// <summary>
    /// The parts of a client that talk to the server, for its composition root: its analytics go to the server in
    /// batches (the file in the data folder when it cannot be reached), and the server's content folder joins the
    /// client's content store when the server is an external one (it may hold newer art than this build; the
    /// embedded server serves this build's own files, so there is nothing to fetch).
    /// </summary>
    public GameClientParts Parts(Engine.App app, GameClientParts parts)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(parts);
        IAnalyticsClient offline = app.Options.DataFolder is { } folder
            ? new JsonLinesAnalyticsClient(Path.Combine(folder, JsonLinesAnalyticsClient.DefaultFileName))
            : new MemoryAnalyticsClient();
        var analytics = new ServerAnalyticsClient(
            new Uri(Root, "api/v1/analytics"),
            offline,
            // An expired token would get the batch refused: such events are sent as a guest's rather than lost.
            () => app.Services.TryGet<UserManager>(out var session) ? session.LiveToken : null);
        app.Quitting += analytics.Dispose;
        return parts with { Settings = Settings, Analytics = analytics, RemoteContentFolder = Embedded is null ? Settings.Content.ContentFolderUrl : null };
    }

    /// <summary>The embedded server follows the chain <paramref name="client"/> uses, its local one included.</summary>
    public void Follow(GameClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        Embedded?.Chain.Follow(client.Chain);
    }

    public async ValueTask DisposeAsync()
    {
        if (Embedded is not null)
        {
            await Embedded.DisposeAsync();
        }
    }
}
