using Game.Client;
using Game.Settings;
using GameServer;
using Utils;

namespace Game.Tests.Menu;

/// <summary>
/// The real game server on a free loopback port with its own SQLite file (the demo account seeded on first start),
/// and the client side of it: settings pointing at it and the game's HTTP client. Menu tests sign in through it
/// as the game does.
/// </summary>
public sealed class RealGameServer : IAsyncDisposable
{
    private readonly string _folder;

    private RealGameServer(GameServerHost host, string folder)
    {
        Host = host;
        _folder = folder;
    }

    public GameServerHost Host { get; }

    public static string DemoAddress => new GameServerSettings().DemoAccountNumber;

    /// <param name="botWallets">The bot wallets the server knows; the match tests' three when none are given.</param>
    /// <param name="clock">The server's clock (quest days, sessions); the system's when none is given.</param>
    public static async Task<RealGameServer> Start(IReadOnlyList<string>? botWallets = null, TimeProvider? clock = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "dovra-menu-gs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var host = await GameServerHost.StartAsync(
            new GameServerOptions
            {
                Database = Path.Combine(folder, "game-server.db"),
                DataFolder = folder,
                Development = true,
                DemoAddress = DemoAddress,
                BotWallets = botWallets ?? MatchBotWallets,
                Clock = clock ?? TimeProvider.System,
                MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            },
            ["http://127.0.0.1:0"]);
        return new RealGameServer(host, folder);
    }

    /// <summary>The bot wallets the server knows (the match tests' bots fly for them).</summary>
    public static IReadOnlyList<string> MatchBotWallets { get; } =
        ["0x89b674320FcEceb8F12e94Eab8327D6b45605465", "0x0Df68055d69633426e4e662FAbc3c2641777F3E4", "0x2595bfB0024cFe11Fa431e54565b314845C506fb"];

    /// <summary>The game's settings pointing at this server (API bases, site pages, the room service's game server).</summary>
    public GameSettings Settings()
    {
        var root = Host.BaseAddress;
        string At(string path) => new Uri(root, path).AbsoluteUri;
        var settings = new GameSettings();
        return settings with
        {
            GameServer = settings.GameServer with { GameServerApiBase = At("api/"), MatchApiBase = At("match/api/") },
            Site = settings.Site with { BaseUrl = root.AbsoluteUri, BirdPageUrl = At("nest/bird/") },
            Rooms = settings.Rooms with { GameServer = root.AbsoluteUri, GameServerKey = Host.RoomsKey },
            Demo = settings.Demo with { Address = DemoAddress },
        };
    }

    /// <summary>The parts of a client pointed at this server (over the client's own real HTTP).</summary>
    public GameClientParts Parts() => new() { Settings = Settings() };

    /// <summary>Signs <paramref name="app"/>'s session in as the demo account.</summary>
    public static void SignInDemo(Engine.App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Services.Get<UserManager>().SetDemoData();
    }

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
