using Engine.Logging;
using Game.Server;
using Game.Settings;
using Nethereum.Signer;

namespace GameServer.Tests;

/// <summary>A real game server on a free loopback port with its own SQLite file, and the game's real client of it.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    public static readonly GameServerSettings GameSettings = new();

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

    public static string DemoSignature => GameSettings.DemoSignature;

    public static async Task<TestServer> Start(Func<GameServerOptions, GameServerOptions>? configure = null, string? folder = null, Store store = Store.Sqlite)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "dovra-gs-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var options = new GameServerOptions
        {
            Database = store == Store.Postgres ? await (await PostgresCluster.Instance).CreateDatabaseAsync() : Path.Combine(folder, "game-server.db"),
            DemoAddress = DemoAddress,
            BotWallets = ["0x89b674320FcEceb8F12e94Eab8327D6b45605465", "0x0Df68055d69633426e4e662FAbc3c2641777F3E4", "0x2595bfB0024cFe11Fa431e54565b314845C506fb"],
            DataFolder = folder,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        };
        var host = await GameServerHost.StartAsync(configure?.Invoke(options) ?? options, ["http://127.0.0.1:0"]);
        return new TestServer(host, folder);
    }

    /// <summary>The room server's side of this server: its gateway, with the rooms key.</summary>
    public global::Rooms.Server.GameServerGateway Gateway(TimeSpan? timeout = null) => new(Host.BaseAddress, timeout, Host.RoomsKey);

    /// <summary>A fresh wallet and its signature of the greeting.</summary>
    public static (string Address, string Signature) NewWallet()
    {
        var key = EthECKey.GenerateKey();
        return (key.GetPublicAddress(), new EthereumMessageSigner().EncodeUTF8AndSign("0x Hi Dovra Birds!", key));
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        _http.Dispose();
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
