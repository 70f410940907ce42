using Engine.Logging;
using Game.Server;
using Game.Settings;
using Nethereum.Signer;

namespace GameServer.Tests;

/// <summary>A real game server on a free loopback port with its own SQLite file, and the game's real client of it.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    public static readonly GameServerSettings GameSettings = new();

    /// <summary>
    /// Carries the traffic of Client and is owned here, apart from the Http property, so
    /// DisposeAsync has to close both.
    /// </summary>
    private readonly HttpClientGetClient _http = new();

    private TestServer(GameServerHost host, string folder)
    {
        Host = host;
        Folder = folder;
        Client = new GameServerClient(
            new GameServerSettings
            {
                GameServerApiBase = new Uri(host.BaseAddress, "api/").AbsoluteUri,
                MatchApiBase = new Uri(host.BaseAddress, "match/api/").AbsoluteUri,
            },
            _http,
            new Log());
        Http = new HttpClient { BaseAddress = host.BaseAddress };
    }

    public GameServerHost Host { get; }

    public string Folder { get; }

    public GameServerClient Client { get; }

    public HttpClient Http { get; }

    public static string DemoAddress => GameSettings.DemoAccountNumber;

    /// <summary>The demo account's throwaway key (a development server takes its sign-ins).</summary>
    public static EthECKey DemoKey { get; } = DemoAccountSettings.KeyOf(GameSettings.DemoKeySeed);

    /// <summary>A session token of the demo account, signed in by challenge when the server started (empty without a demo account).</summary>
    public string DemoToken { get; private set; } = "";

    public static async Task<TestServer> Start(Func<GameServerOptions, GameServerOptions>? configure = null, string? folder = null, Store store = Store.Sqlite)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "dovra-gs-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var options = new GameServerOptions
        {
            Database = store == Store.Postgres ? await (await PostgresCluster.Instance).CreateDatabaseAsync() : Path.Combine(folder, "game-server.db"),
            DemoAddress = DemoAddress,
            Development = true,
            BotWallets = ["0x89b674320FcEceb8F12e94Eab8327D6b45605465", "0x0Df68055d69633426e4e662FAbc3c2641777F3E4", "0x2595bfB0024cFe11Fa431e54565b314845C506fb"],
            DataFolder = folder,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        };
        options = configure?.Invoke(options) ?? options;
        var host = await GameServerHost.StartAsync(options, ["http://127.0.0.1:0"]);
        var server = new TestServer(host, folder);
        if (options.Development && options.DemoAddress.Length > 0)
        {
            server.DemoToken = (await server.SignIn(DemoKey)).Token;
        }

        return server;
    }

    /// <summary>Signs the key's wallet in by challenge, as the game does: nonce, personal_sign of the message, session.</summary>
    public Task<Protocol.SignIn.SessionGrant> SignIn(EthECKey key) => SignIn(Client, key);

    /// <summary>Signs the key's wallet in by challenge at the game server <paramref name="root"/> (a server process).</summary>
    public static async Task<string> SignIn(Uri root, EthECKey key)
    {
        using var http = new HttpClientGetClient();
        var client = new GameServerClient(
            new GameServerSettings { GameServerApiBase = new Uri(root, "api/").AbsoluteUri, MatchApiBase = new Uri(root, "match/api/").AbsoluteUri }, http, new Log());
        return (await SignIn(client, key)).Token;
    }

    private static async Task<Protocol.SignIn.SessionGrant> SignIn(GameServerClient client, EthECKey key)
    {
        var message = (await client.GetSignInChallenge(key.GetPublicAddress())).Data?.Message
            ?? throw new InvalidOperationException("The server gave no sign-in message.");
        return (await client.PostSignIn(message, new EthereumMessageSigner().EncodeUTF8AndSign(message, key))).Data
            ?? throw new InvalidOperationException("The server refused the sign-in.");
    }

    /// <summary>A fresh wallet, signed in (and so signed up): its address and session token.</summary>
    public async Task<(string Address, string Token)> NewPlayer()
    {
        var key = EthECKey.GenerateKey();
        return (key.GetPublicAddress(), (await SignIn(key)).Token);
    }

    /// <summary>The room server's side of this server: its gateway, with the rooms key.</summary>
    public global::Rooms.Server.GameServerGateway Gateway(TimeSpan? timeout = null) => new(Host.BaseAddress, timeout, Host.RoomsKey);

    /// <summary>A fresh wallet's address, never signed in.</summary>
    public static string NewAddress() => EthECKey.GenerateKey().GetPublicAddress();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        _http.Dispose();
        // The host must be down before the folder goes, since it works on the database file
        // inside. If deleting still fails with an IOException the folder is left behind and the
        // test does not fail for it.
        await Host.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
